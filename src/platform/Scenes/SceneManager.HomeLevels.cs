namespace Tinkerfall.Platform;

/// <summary>
/// The player's own level files: plain "NAME.json" files directly in the home folder's "levels" directory,
/// registered as scenes at run time. Nothing else can be registered: no folders, no "..", no absolute paths,
/// no links that lead elsewhere, and no name that a packaged scene already has.
/// </summary>
public sealed partial class SceneManager
{
    /// <summary>The folder inside the home folder that holds the player's level files.</summary>
    public const string HomeLevelsFolderName = "levels";

    /// <summary>The longest level file that is read: the biggest shipped level is a few dozen KB.</summary>
    public const long HomeLevelReadCap = 4 << 20;

    private readonly Dictionary<string, string> _homeScenes = new(StringComparer.Ordinal);

    /// <summary>Full path of the home folder's levels directory; null when the run has no home folder (nothing lasts).</summary>
    public string? HomeLevelsFolder => _rt.Options.HomeFolder is { } home ? Path.Combine(Path.GetFullPath(home), HomeLevelsFolderName) : null;

    /// <summary>
    /// Asked before a player's level file starts to load, with the scene name and the file's path: a reason
    /// refuses the load (the operation fails with it and the loaded scene stays); null lets it load. One per run.
    /// </summary>
    public Func<string, string, string?>? HomeSceneCheck { get; set; }

    /// <summary>Scene names registered from the home folder, with the full paths of their files.</summary>
    public IReadOnlyDictionary<string, string> HomeScenes => _homeScenes;

    /// <summary>A plain file name ending in ".json" (no folders, no "..", not absolute): the only names a level file may have.</summary>
    public static bool IsHomeLevelFileName(string? name) =>
        DataFiles.IsPlainFileName(name) && name!.Length > ".json".Length && name.EndsWith(".json", StringComparison.Ordinal);

    /// <summary>The full path of <paramref name="fileName"/> in the levels directory. Throws <see cref="ArgumentException"/> for any other name.</summary>
    public string HomeLevelPath(string fileName)
    {
        var folder = HomeLevelsFolder ?? throw new InvalidOperationException("this run has no home folder, so it keeps no level files");
        if (!IsHomeLevelFileName(fileName)) throw new ArgumentException($"'{fileName}' is not a level file name (a plain NAME.json)", nameof(fileName));
        return Path.Combine(folder, fileName);
    }

    /// <summary>The level files in the levels directory (plain NAME.json names, links left out), in ordinal order; none without the folder.</summary>
    public IReadOnlyList<string> HomeLevelFiles()
    {
        var folder = HomeLevelsFolder;
        if (folder is null || !Directory.Exists(folder)) return [];
        try
        {
            return Directory.EnumerateFiles(folder, "*.json")
                .Select(Path.GetFileName)
                .Where(n => IsHomeLevelFileName(n) && SafeFile.Inspect(Path.Combine(folder, n!)).Kind == EntryKind.File)
                .Select(n => n!)
                .OrderBy(n => n, StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _rt.Log.Warn($"the levels folder {folder} cannot be listed ({e.Message}); no level files this time");
            return [];
        }
    }

    /// <summary>
    /// Makes the level file <paramref name="fileName"/> of the levels directory loadable as scene
    /// <paramref name="sceneName"/> (registering a name again points it at the new file). Throws
    /// <see cref="ArgumentException"/> for a name a packaged scene has, a file name that is not plain, or a file
    /// that is missing or a link; the file itself is read only when the scene loads.
    /// </summary>
    public void RegisterHomeScene(string sceneName, string fileName)
    {
        if (string.IsNullOrWhiteSpace(sceneName)) throw new ArgumentException("a scene needs a name", nameof(sceneName));
        if (Registry.TryGetFile(sceneName, out _)) throw new ArgumentException($"'{sceneName}' is a packaged scene; a level file cannot take its name", nameof(sceneName));
        var path = HomeLevelPath(fileName);
        var entry = SafeFile.Inspect(path);
        if (entry.Kind == EntryKind.Missing) throw new ArgumentException($"there is no level file {path}", nameof(fileName));
        if (entry.Kind == EntryKind.Link) throw new ArgumentException($"{path} is a link; only real files in the levels folder are loaded", nameof(fileName));
        if (entry.Refusal is { } why) throw new ArgumentException($"{path} {why}", nameof(fileName));
        _homeScenes[sceneName] = path;
    }

    /// <summary>Forgets a scene registered from the home folder; false when there was none of that name.</summary>
    public bool UnregisterHomeScene(string sceneName) => _homeScenes.Remove(sceneName);

    /// <summary>True when <paramref name="name"/> can be loaded: a packaged scene or a registered level file.</summary>
    public bool HasScene(string name) => TryResolve(name, out _, out _);

    private bool TryResolve(string name, out string file, out string? homePath)
    {
        homePath = null;
        if (Registry.TryGetFile(name, out file)) return true;
        if (!_homeScenes.TryGetValue(name, out var path)) return false;
        file = path;
        homePath = path;
        return true;
    }

    private static System.Text.Json.JsonDocument ParseHomeFile(string path)
    {
        // Checked again at load: the file may have been replaced by a link, a pipe or a huge file since it was registered.
        if (SafeFile.Inspect(path).Kind == EntryKind.Link) throw new SceneFileException(path, "$", "is a link; only real files in the levels folder are loaded");
        string text;
        try
        {
            text = SafeFile.ReadText(path, HomeLevelReadCap);
        }
        catch (FileRefusedException e)
        {
            throw new SceneFileException(path, "$", e.Why, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(path, "$", $"cannot be read: {e.Message}", e);
        }
        return SceneBuilder.Parse(text, path);
    }
}
