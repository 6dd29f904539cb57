using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class ActionOnClick
{
    /// <summary>The menu scene, opening on the level panel; the bottom banner comes back first.</summary>
    private void GoToMenu()
    {
        var c = Scenes();
        if (c is null) return;
        c.menu = SceneController.Menu.LevelMenu;
        AdmobController.s?.showBanner(false);
        c.loadLevelName("menu");
    }

    /// <summary>The next sub-level, else the first sub-level of the next level, else the menu's level panel.</summary>
    private void Next()
    {
        var c = Scenes();
        var manager = LevelManager.s;
        if (c is null) return;
        if (manager is null || manager.selected is not { } record)
        {
            Log.Error($"ActionOnClick (Next) on '{GameObject.Name}': no selected level; going back to the menu");
            c.menu = SceneController.Menu.LevelMenu;
            c.loadLevelName("menu");
            return;
        }
        var n = record.selectedSubLevel;
        if (n < record.totalLevels - 1)
        {
            record.selectedSubLevel = n + 1;
            c.loadLevel(LoadLevelOnClick.SceneName(manager.selectedLevel + 1, n + 2));
        }
        // "My levels" comes after the packaged levels and has no sub-level while the player has made none.
        else if (manager.selectedLevel + 1 < manager.levels.Length && manager.levels[manager.selectedLevel + 1].totalLevels > 0)
        {
            manager.selectedLevel++;
            manager.levels[manager.selectedLevel].selectedSubLevel = 0;
            c.loadLevel(LoadLevelOnClick.SceneName(manager.selectedLevel + 1, 1));
        }
        else
        {
            c.menu = SceneController.Menu.LevelMenu;
            c.loadLevelName("menu");
        }
    }

    /// <summary>1 becomes 2, 2 becomes 1, and a language never chosen becomes 1; the labels follow.</summary>
    private static void ChangeLanguage()
    {
        var next = Prefs.GetInt(LANGUAGE_KEY) + 1;
        if (next >= 3) next = 1;
        Prefs.SetInt(LANGUAGE_KEY, next);
        SetTextLanguage.s?._reset();
    }
}
