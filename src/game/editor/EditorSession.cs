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
    public static EditorSession current => s_sessions.GetValue(Runtime.Current, static _ => new EditorSession());

    /// <summary>A level name: a letter or digit, then letters, digits, '_' or '-', at most 40 in all.</summary>
    public static bool isLevelName(string? name) => name is not null && NamePattern().IsMatch(name);

    /// <summary>The level's name; its file is NAME.json in the home folder's levels directory.</summary>
    public string name { get; private set; } = "my-level";

    public LevelDocument document { get; private set; } = LevelDocument.empty();

    /// <summary>A level has been opened in this run (the editor reopens it rather than starting another).</summary>
    public bool opened { get; private set; }

    /// <summary>Shown by the editor when it next opens (what the recording came to), then cleared.</summary>
    public string? message;

    /// <summary>Where the editor's Back button goes: the menu when the editor was opened from it.</summary>
    public string backScene = "menu";

    /// <summary>The document's edit count when it was opened or last saved.</summary>
    internal int savedEdits;

    /// <summary>The level manager's choice while the recording run plays, so its win writes no progress.</summary>
    internal int? savedSelectedLevel;

    public string fileName => name + ".json";

    /// <summary>
    /// Opens level <paramref name="levelName"/>: its file when it exists, else a new level. A file that cannot
    /// be read is left untouched and the editor starts a new level under that name with a message saying so
    /// (saving would then replace it, and says so first).
    /// </summary>
    public void open(string levelName)
    {
        if (!isLevelName(levelName)) throw new ArgumentException($"'{levelName}' is not a level name (letters, digits, '_' and '-', at most 40, starting with a letter or digit)", nameof(levelName));
        name = levelName;
        opened = true;
        document = LevelDocument.empty();
        savedEdits = 0;
        message = null;
        var scenes = Runtime.Current.Scenes;
        if (scenes.HomeLevelsFolder is null)
        {
            message = "This run keeps no files: the level cannot be saved.";
            return;
        }
        var path = scenes.HomeLevelPath(fileName);
        if (!File.Exists(path))
        {
            message = $"New level '{name}'.";
            return;
        }
        try
        {
            document = LevelDocument.parse(File.ReadAllText(path), path);
            message = $"Opened {path}.";
        }
        catch (Exception e) when (e is SceneFileException or IOException or UnauthorizedAccessException)
        {
            Log.Warn($"level editor: {e.Message}; starting a new level '{name}'");
            message = $"{path} could not be read, so this is a new level: {e.Message}";
        }
    }

    /// <summary>The first name "level-N" whose file does not exist yet.</summary>
    public static string freeName()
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
