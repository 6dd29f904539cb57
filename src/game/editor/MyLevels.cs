using System.Globalization;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The "My levels" entry of the level list: one sub-level per level file in the home folder's levels
/// directory, in file-name order, all open from the start. Its sub-levels load as the scenes "L_1", "L_2", ...
/// where L is its place in the level list, so the level buttons, Next and the win's progress write work for it
/// as for any packaged level. Its progress file is kept with a second file naming the level of each line, so
/// adding or removing a level file never moves stars to another level. Each file is checked as the list is
/// built (<see cref="PlayerLevelChecks"/>): a card of a level that cannot be played is marked, and its load is
/// refused before the scene changes, with the reason on the screen.
/// </summary>
public static partial class MyLevels
{
    public const string TITLE = "My levels";
    public const string PROGRESS_FILE = "mylevels.dat";
    public const string NAMES_FILE = "mylevels.names";

    /// <summary>The level files listed (the editor's own working files, whose names start with '.', left out).</summary>
    public static IReadOnlyList<string> Files() =>
        Runtime.Current.Scenes.HomeLevelFiles().Where(n => !n.StartsWith('.')).ToList();

    /// <summary>The levels with the "My levels" record added at the end, unless it is there already.</summary>
    public static Level[] Append(Level[] levels)
    {
        if (levels.Any(l => l is { fileName: PROGRESS_FILE })) return levels;
        var record = new Level { fileName = PROGRESS_FILE, levelTitle = TITLE, totalLevels = Math.Max(1, Files().Count), unlockedTotalStars = 0, countsTowardUnlocks = false };
        return [.. levels, record];
    }

    /// <summary>The index of the record in the manager's levels, or -1.</summary>
    public static int IndexIn(LevelManager manager) => Array.FindIndex(manager.levels, l => l is { fileName: PROGRESS_FILE });

    /// <summary>Matches the set-up record's lines to the level files and registers each file as its sub-level's scene.</summary>
    public static void Attach(LevelManager manager)
    {
        var k = IndexIn(manager);
        if (k < 0) return;
        var record = manager.levels[k];
        var names = Files();
        var store = ProgressStore.current;
        var namesPath = store.files.PathOf(NAMES_FILE);

        var before = new Dictionary<string, string>(StringComparer.Ordinal);
        var oldNames = ReadNames(store, namesPath);
        for (var i = 0; i < oldNames.Length && i < record.levelDB.Length; i++) before[oldNames[i]] = record.levelDB[i];

        var lines = new string[names.Count];
        var stars = 0;
        for (var i = 0; i < names.Count; i++)
        {
            var count = 0;
            if (before.TryGetValue(names[i], out var line)) ProgressFormat.TryParse(line, out _, out count);
            lines[i] = "1 " + count.ToString(CultureInfo.InvariantCulture);
            stars += count;
        }
        record.totalLevels = names.Count;
        record.levelDB = lines;
        record.totalCollectedStars = stars;
        // An empty line list is not a progress file: with no levels nothing is written.
        if (names.Count > 0 && !record.progressInMemoryOnly)
        {
            record.saveData();
            store.TryWrite(namesPath, string.Join("\n", names));
        }
        Register(k + 1, names);
        Check(record, names);
    }

    /// <summary>
    /// A level file was renamed: its line of stars, its replay and its hint count go with it (the names file is
    /// rewritten, so this holds whether or not a level manager runs), and the list is built again.
    /// </summary>
    public static void Renamed(string oldFile, string newFile)
    {
        var store = ProgressStore.current;
        var namesPath = store.files.PathOf(NAMES_FILE);
        var names = ReadNames(store, namesPath);
        var at = Array.IndexOf(names, oldFile);
        if (at >= 0)
        {
            names[at] = newFile;
            store.TryWrite(namesPath, string.Join("\n", names));
        }
        ReplayStore.current.Move(LevelKey.OfFile(oldFile), LevelKey.OfFile(newFile));
        HintStore.current.Move(LevelKey.OfFile(oldFile), LevelKey.OfFile(newFile));
        Refresh();
    }

    /// <summary>Lists the level files again (after a save) in the running level manager, if there is one.</summary>
    public static void Refresh()
    {
        if (LevelManager.s is { } manager) Attach(manager);
    }

    private static string[] ReadNames(ProgressStore store, string path)
    {
        try
        {
            return store.files.Exists(path) ? store.files.ReadAllText(path).Split('\n').Select(n => n.TrimEnd('\r')).ToArray() : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"{path} cannot be read ({e.Message}); the stars of My levels start again");
            return [];
        }
    }

    private static void Register(int levelNumber, IReadOnlyList<string> names)
    {
        var scenes = Runtime.Current.Scenes;
        var prefix = levelNumber.ToString(CultureInfo.InvariantCulture) + "_";
        foreach (var old in scenes.HomeScenes.Keys.Where(n => n.StartsWith(prefix, StringComparison.Ordinal)).ToList()) scenes.UnregisterHomeScene(old);
        for (var i = 0; i < names.Count; i++)
        {
            var scene = LoadLevelOnClick.SceneName(levelNumber, i + 1);
            try
            {
                scenes.RegisterHomeScene(scene, names[i]);
            }
            catch (ArgumentException e)
            {
                Log.Error($"My levels: {names[i]} cannot be sub-level {i + 1}: {e.Message}");
            }
        }
    }
}
