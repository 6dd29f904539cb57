using System.Collections;
using System.Globalization;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Every scene change goes through here: the named scene loads behind a full-screen overlay that shows the
/// progress in percent, and the music stops while it loads. It also remembers which panel the menu scene opens
/// with and measures the game time the player has spent in the run.
/// </summary>
/// <remarks>
/// Lives for the whole run: the first instance created survives scene loads and becomes <see cref="s"/>; one
/// brought by a later scene removes its own object. The overlay is the first canvas on this object's children
/// (inactive ones included) and must sit on a child: hiding it must not switch the controller off with it.
/// A load asked for while another one runs is ignored with one log line.
/// </remarks>
public sealed class SceneController : Behaviour
{
    public enum Menu
    {
        MainMenu = 0,
        SubMenu = 1,
        SettingMenu = 2,
        ArrowMenu = 3,
        LevelMenu = 4,
    }

    /// <summary>Text shown on the overlay in front of the percentage.</summary>
    public const string LOADING_TEXT = "loading...";

    private static readonly SharedInstance<SceneController> Shared = new();

    public static SceneController? s { get => Shared.Value; set => Shared.Value = value; }

    /// <summary>Game time in seconds since the shared instance was created; paused time does not count.</summary>
    public float playingTime;
    /// <summary>The rate window has been shown in this run.</summary>
    public bool showedRateWindow;
    /// <summary>The panel the menu scene opens with.</summary>
    public Menu menu = Menu.MainMenu;
    /// <summary>The overlay label for the progress text (scene data).</summary>
    public Label? progressText;

    private Canvas? canvas;
    private SceneLoadOperation? operation;
    private string levelName = "";

    /// <summary>The overlay is up and a scene is loading.</summary>
    public bool isLoading => operation is not null;

    protected override void OnCreate()
    {
        if (!Shared.Claim(this)) return;
        menu = Menu.MainMenu;
        canvas = GetComponentInChildren<Canvas>(includeInactive: true);
        if (canvas is null) Log.Warn($"SceneController on '{GameObject.Name}' has no overlay canvas; scenes load without one");
        else if (canvas.GameObject == GameObject) Log.Warn($"SceneController on '{GameObject.Name}': the overlay canvas must be on a child, so it is never hidden");
        else canvas.GameObject.SetActive(false);
    }

    protected override void Update() => playingTime += Time.DeltaTime;

    /// <summary>Loads the scene called <paramref name="level"/> (a missing name is the empty name).</summary>
    public void loadLevel(string? level) => BeginLoad(level ?? "");

    /// <summary>Loads the scene called <paramref name="_levelName"/>.</summary>
    public void loadLevelName(string _levelName) => BeginLoad(_levelName ?? "");

    private void BeginLoad(string name)
    {
        if (operation is not null)
        {
            Log.Warn($"scene '{name}' not loaded: '{levelName}' is still loading");
            return;
        }
        UpdateProgressUI(0);
        levelName = name;
        SetOverlay(true);
        MusicController.s?.stop();
        StartCoroutine(load());
    }

    /// <summary>Shows <paramref name="progress"/> (a fraction, 1 = complete) on the overlay label.</summary>
    public void UpdateProgressUI(float progress)
    {
        if (progressText is null) return;
        progressText.Text = Texts.Pick(LOADING_TEXT) + ((int)(progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>"loading..." and the whole percent of <paramref name="progress"/>, cut toward zero, and "%".</summary>
    public static string ProgressLabel(float progress) =>
        LOADING_TEXT + ((int)(progress * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>The fraction shown for a load: the building part ends at 0.9, which reads as complete.</summary>
    public static float ShownFraction(float loadFraction) => loadFraction / 0.9f;

    /// <summary>The loading routine: polls the load once per frame until it is done, then hides the overlay.</summary>
    public IEnumerator load()
    {
        operation = Runtime.Current.Scenes.LoadAsync(levelName);
        operation.AllowSceneActivation = true;
        while (!operation.IsDone)
        {
            UpdateProgressUI(ShownFraction(operation.Progress));
            yield return null;
        }
        var error = operation.Error;
        var failed = error is not null;
        operation = null;
        SetOverlay(false);
        // A load that failed leaves the old scene running: give it its music back, and say why on the screen.
        if (failed)
        {
            MusicController.s?.play();
            Toast.Show(error!, 5f);
        }
        yield return null;
    }

    private void SetOverlay(bool active)
    {
        if (canvas is not null && canvas.GameObject != GameObject) canvas.GameObject.SetActive(active);
    }
}
