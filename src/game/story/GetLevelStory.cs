using System.Collections;
using System.Globalization;
using System.Text;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Reveals the story line of the sub-level word by word on the story panel, then puts the panel away and lets the
/// sub-level start: it is what moves the game from <see cref="State.intro"/> to <see cref="State.start"/>. A tap
/// skips it. The story panel is the object four levels above <see cref="text"/>; it carries the animator with the
/// states "level-story-show" and "level-story-hide". The scene's game controller must be created before this object.
/// </summary>
/// <remarks>
/// Timings, in game time: 1.5 s after "level-story-show" the first word appears, each further word 0.05 s after
/// the previous one, 1.5 s after the last step "level-story-hide" plays, and 1 s later the panel goes and play
/// starts, so a line of n words takes 4 + 0.05·n s. A sub-level without a line, or a level without a story
/// resource (one log line), starts at once.
/// </remarks>
public sealed partial class GetLevelStory : Behaviour
{
    public const string SHOW_STATE = "level-story-show";
    public const string HIDE_STATE = "level-story-hide";
    public const float WAIT_BEFORE_WORDS = 1.5f;
    public const float WAIT_PER_WORD = 0.05f;
    public const float WAIT_AFTER_WORDS = 1.5f;
    public const float WAIT_FOR_HIDE = 1f;

    /// <summary>The label the story is revealed in; its fourth ancestor is the story panel.</summary>
    public Label? text;
    /// <summary>Deactivated while the story runs, activated afterwards.</summary>
    public GameObject? objectivePanel;
    public GameObject? uiPanel;
    public GameObject? tutorialPanel;
    /// <summary>No story is read or shown; the sub-level starts at once.</summary>
    public bool debug;

    private string[] story = [];
    private Animator? anim;
    private GameObject? panel;
    // Stands in for the game state when a scene runs without a game controller.
    private bool revealing;

    /// <summary>The lines of the level's story text, one per sub-level.</summary>
    public IReadOnlyList<string> lines => story;

    protected override void OnCreate()
    {
        panel = StoryPanel();
        anim = panel?.GetComponent<Animator>();
        if (debug)
        {
            SetState(State.start);
            anim?.Play(HIDE_STATE);
            return;
        }
        readData();
        if (text is not null) text.Text = "";
        SetState(State.intro);
        revealing = true;
        SetPanels(false);
        StartCoroutine(showText());
    }

    /// <summary>A tap that begins while the story runs ends it at once; so do Enter, Space and the gamepad's A.</summary>
    protected override void LateUpdate()
    {
        if (currentState != State.intro) return;
        if ((Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began)
            || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.PadA))
        {
            Log.Info("Ssss");
            _stop();
        }
    }

    /// <summary>Loads the story text of the selected level in the player's language.</summary>
    public void readData()
    {
        var path = StoryPath();
        var content = Resources.LoadText(path);
        if (content is null)
        {
            Log.Warn($"story text {path} is missing; the sub-level starts without a story");
            story = [];
            return;
        }
        story = content.Split('\n');
    }

    /// <summary>"settings/languages/L/level-story/N": L is the "Language" preference when above 1, else 1.</summary>
    public static string StoryPath()
    {
        var language = Prefs.GetInt("Language");
        if (language <= 1) language = 1;
        var level = Selection().level + 1;
        return "settings/languages/" + language.ToString(CultureInfo.InvariantCulture) + "/level-story/" + level.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The level and sub-level (from 0) the menus chose. A sub-level scene opened straight by name, with no level
    /// manager in the run (the --scene switch, screenshots), tells its own story: "2_3" is level 1, sub-level 2.
    /// </summary>
    private static (int level, int subLevel) Selection()
    {
        if (LevelManager.s is { } manager) return (manager.selectedLevel, manager.selected?.selectedSubLevel ?? 0);
        var name = Runtime.Current.Scenes.Active.Name;
        var cut = name.IndexOf('_');
        if (cut > 0
            && int.TryParse(name.AsSpan(0, cut), NumberStyles.None, CultureInfo.InvariantCulture, out var level) && level >= 1
            && int.TryParse(name.AsSpan(cut + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var sub) && sub >= 1)
            return (level - 1, sub - 1);
        return (0, 0);
    }

    /// <summary>The reveal: show the panel, the words one by one, hide the panel, start the sub-level.</summary>
    public IEnumerator showText()
    {
        var index = Selection().subLevel;
        if (index < 0 || index >= story.Length || text is null)
        {
            Finish();
            yield break;
        }
        anim?.Play(SHOW_STATE);
        var words = story[index].Split(' ');
        var shown = new StringBuilder();
        yield return new WaitForSeconds(WAIT_BEFORE_WORDS);
        foreach (var word in words)
        {
            shown.Append(word).Append(' ');
            text.Text = shown.ToString();
            yield return new WaitForSeconds(WAIT_PER_WORD);
        }
        yield return new WaitForSeconds(WAIT_AFTER_WORDS);
        anim?.Play(HIDE_STATE);
        yield return new WaitForSeconds(WAIT_FOR_HIDE);
        Finish();
    }

    /// <summary>Ends the story at once, without the hide animation, and starts the sub-level.</summary>
    public void _stop()
    {
        panel?.SetActive(false);
        StopAllCoroutines();
        SetPanels(true);
        SetState(State.start);
        revealing = false;
    }

    private void Finish()
    {
        panel?.SetActive(false);
        SetPanels(true);
        SetState(State.start);
        revealing = false;
    }
}
