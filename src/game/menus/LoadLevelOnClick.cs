using System.Globalization;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>A sub-level button: stores the choice in the level manager and loads the level scene ("2_5").</summary>
public sealed class LoadLevelOnClick : Behaviour
{
    /// <summary>The sub-level number, from 1; set by <see cref="SetLevelMenu"/>.</summary>
    public int level = 1;

    private UiButton? button;

    protected override void Start()
    {
        button = GetComponent<UiButton>();
        if (button is null) Log.Error($"LoadLevelOnClick on '{GameObject.Name}' has no button");
        button?.OnClick.AddListener(click);
    }

    public void click()
    {
        ButtonClick.play();
        var manager = LevelManager.s;
        if (manager is null || manager.selected is not { } record)
        {
            Log.Error($"LoadLevelOnClick on '{GameObject.Name}': no selected level to load sub-level {level} of");
            return;
        }
        record.selectedSubLevel = level - 1;
        var scenes = SceneController.s;
        if (scenes is null) Log.Error($"LoadLevelOnClick on '{GameObject.Name}': there is no scene controller to load the sub-level");
        else scenes.loadLevel(SceneName(manager.selectedLevel + 1, level));
    }

    /// <summary>The scene of sub-level <paramref name="subLevel"/> of level <paramref name="levelNumber"/>, both from 1: "2_5".</summary>
    public static string SceneName(int levelNumber, int subLevel) =>
        levelNumber.ToString(CultureInfo.InvariantCulture) + "_" + subLevel.ToString(CultureInfo.InvariantCulture);
}
