using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The level being edited in this run, kept outside any scene so that it lives through the trip to the
/// recording run and back: its name, the document, and the line the editor shows when it opens again.
/// One per run (tests run many games side by side).
/// </summary>
public sealed partial class EditorSession
{
    /// <summary>The scene the editor is.</summary>
    public const string EDITOR_SCENE = "editor";

    /// <summary>The scene name the recording run is loaded under, and its file in the levels folder.</summary>
    public const string RECORDING_SCENE = "editor-recording";
    public const string RECORDING_FILE = ".editor-recording.json";

    private static readonly ConditionalWeakTable<Runtime, EditorSession> s_sessions = new();

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9_-]{0,39}$")]
    private static partial Regex NamePattern();

    private EditorSession() { }

    /// <summary>This run's session, made (with a new level) the first time it is asked for.</summary>
    public static EditorSession Current => s_sessions.GetValue(Runtime.Current, static _ => new EditorSession());

    /// <summary>A level name: a letter or digit, then letters, digits, '_' or '-', at most 40 in all.</summary>
    public static bool IsLevelName(string? name) => name is not null && NamePattern().IsMatch(name);

    /// <summary>The level's name; its file is NAME.json in the home folder's levels directory.</summary>
    public string Name { get; private set; } = "my-level";

    public LevelDocument Document { get; private set; } = LevelDocument.Empty();

    /// <summary>A level has been opened in this run (the editor reopens it rather than starting another).</summary>
    public bool Opened { get; private set; }

    /// <summary>Shown by the editor when it next opens (what the recording came to), then cleared.</summary>
    public string? message;

    /// <summary>What Copy took, for Paste (into this level or another one opened in the run).</summary>
    public List<System.Text.Json.Nodes.JsonObject>? Clipboard { get; set; }

    /// <summary>Where the editor's Back button goes: the menu when the editor was opened from it.</summary>
    public string backScene = "menu";

    /// <summary>The document's edit count when it was opened or last saved.</summary>
    internal int savedEdits;

    /// <summary>The level manager's choice while the recording run plays, so its win writes no progress.</summary>
    internal int? savedSelectedLevel;

    public string FileName => Name + ".json";

    /// <summary>
    /// Opens level <paramref name="levelName"/>: its file when it exists, else a new level. A file that cannot
    /// be read is kept: it is set aside as NAME.json.bad (or .bad2, ... when that is taken) and the editor starts
    /// a new level under the name, saying so. When it cannot even be moved, the level cannot be saved under this
    /// name (<see cref="KeptFile"/>) and the author is told to choose another.
    /// </summary>
    public void Open(string levelName)
    {
        if (!IsLevelName(levelName)) throw new ArgumentException($"'{levelName}' is not a level name (letters, digits, '_' and '-', at most 40, starting with a letter or digit)", nameof(levelName));
        Name = levelName;
        Opened = true;
        Document = LevelDocument.Empty();
        savedEdits = 0;
        message = null;
        KeptFile = null;
        var scenes = Runtime.Current.Scenes;
        if (scenes.HomeLevelsFolder is null)
        {
            message = "This run keeps no files: the level cannot be saved.";
            return;
        }
        var path = scenes.HomeLevelPath(FileName);
        if (SafeFile.Inspect(path).Kind == EntryKind.Missing)
        {
            message = $"New level '{Name}'.";
            return;
        }
        try
        {
            // Never a link, a pipe or a device, and never past the size a level can have.
            Document = LevelDocument.Parse(SafeFile.ReadText(path, SceneManager.HomeLevelReadCap), path);
            message = $"Opened {path}.";
        }
        catch (Exception e) when (e is SceneFileException or IOException or UnauthorizedAccessException)
        {
            Document = LevelDocument.Empty();
            try
            {
                var bad = SetAside(path);
                Log.Warn($"level editor: {e.Message}; the file is kept as {bad} and '{Name}' starts as a new level");
                message = $"{path} could not be read ({e.Message}). It is kept as {Path.GetFileName(bad)}; this is a new level.";
            }
            catch (Exception moveFault) when (moveFault is IOException or UnauthorizedAccessException)
            {
                KeptFile = path;
                Log.Warn($"level editor: {e.Message}; it cannot be set aside either ({moveFault.Message}), so it is never saved over");
                message = $"{path} could not be read ({e.Message}) and is left as it is: save this level under a new name.";
            }
        }
    }

    /// <summary>
    /// Gives the level another name: its saved file, if any, is renamed with it (never over another file). The
    /// line to show comes back; on a refusal nothing changes.
    /// </summary>
    public string Rename(string newName)
    {
        if (!IsLevelName(newName)) return $"'{newName}' is not a level name.";
        var scenes = Runtime.Current.Scenes;
        if (scenes.HomeLevelsFolder is null)
        {
            Name = newName;
            return $"Renamed to '{newName}' (this run keeps no files).";
        }
        var to = scenes.HomeLevelPath(newName + ".json");
        if (File.Exists(to) || Directory.Exists(to)) return $"There is a level '{newName}' already: choose another name.";
        var from = scenes.HomeLevelPath(FileName);
        try
        {
            if (File.Exists(from) && KeptFile is null) File.Move(from, to, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{from} cannot be renamed: {e.Message}";
        }
        var had = File.Exists(to);
        var oldFile = FileName;
        Name = newName;
        // The file kept under the old name is not this level's any more.
        KeptFile = null;
        if (had) MyLevels.Renamed(oldFile, FileName);
        return had ? $"Renamed to '{newName}': the file is now {to}." : $"Renamed to '{newName}'; Save writes {to}.";
    }

    /// <summary>A file under this level's name that could not be read nor moved: saving would overwrite it, so it is refused.</summary>
    public string? KeptFile { get; private set; }

    /// <summary>Moves an unreadable level file to NAME.json.bad, or the first of .bad2, .bad3, ... that is free; never over another file.</summary>
    private static string SetAside(string path)
    {
        for (var n = 1; ; n++)
        {
            var bad = path + ".bad" + (n == 1 ? "" : n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (File.Exists(bad) || Directory.Exists(bad)) continue;
            File.Move(path, bad, overwrite: false);
            return bad;
        }
    }

    /// <summary>The first name "level-N" whose file does not exist yet.</summary>
    public static string FreeName()
    {
        var scenes = Runtime.Current.Scenes;
        var taken = new HashSet<string>(scenes.HomeLevelFiles(), StringComparer.OrdinalIgnoreCase);
        for (var n = 1; ; n++)
        {
            var candidate = "level-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!taken.Contains(candidate + ".json")) return candidate;
        }
    }
}
