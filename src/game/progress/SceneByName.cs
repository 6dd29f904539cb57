using System.Globalization;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A scene opened straight by its name (the command line's <c>--scene 2_3</c>) instead of through the menus. Such a
/// run never passes the first scene, which is what brings the level manager, so on its own it would read no progress
/// and save no win. Before the scene loads, the manager is made from its template here, reading the progress files as
/// a normal start does, and the sub-level named is selected in it: a win then counts as one from the menu.
/// </summary>
public static class SceneByName
{
    public const string MANAGER_TEMPLATE = "progress/level_manager";

    /// <summary>
    /// Gives the run its level manager (unless it has one) and, when <paramref name="scene"/> names a sub-level
    /// ("L_S") of one of its levels, selects it. True when a win in that scene will be saved.
    /// </summary>
    public static bool Prepare(string scene)
    {
        var manager = LevelManager.s;
        if (manager is null)
        {
            try
            {
                var template = Runtime.Current.Templates.Get(MANAGER_TEMPLATE, "the command line", "$");
                manager = GameObject.Instantiate(template).GetComponent<LevelManager>();
            }
            catch (SceneFileException e)
            {
                Log.Error($"scene '{scene}' opened by name: the level manager cannot be made ({e.Message}); this run saves no progress");
                return false;
            }
        }
        if (manager is null || !TrySelect(manager, scene))
        {
            Log.Info($"scene '{scene}' opened by name is no sub-level of a level; nothing of it is saved as progress");
            return false;
        }
        Log.Info($"scene '{scene}' opened by name: progress is read and a win here is saved, as from the menu");
        return true;
    }

    private static bool TrySelect(LevelManager manager, string scene)
    {
        var parts = scene.Split('_');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var level)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var sub)
            || level < 1 || level > manager.levels.Length || manager.levels[level - 1] is not { } record
            || sub < 1 || sub > record.totalLevels)
            return false;
        manager.selectedLevel = level - 1;
        record.selectedSubLevel = sub - 1;
        return true;
    }
}
