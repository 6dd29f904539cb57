using System.Text;
using System.Text.Json.Nodes;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>What importing a level code came to: the level's name in My levels when it was written, and the line to show.</summary>
public sealed record ImportResult(bool Imported, string Message, string? Name);

/// <summary>
/// Shares a saved level as a <see cref="LevelCode"/> and imports one into My levels. An imported level is
/// checked as any level file is (its scene loads, every template it names exists, its stored solution wins and
/// an empty run does not) before it is written; a refused code writes nothing.
/// </summary>
public static class LevelImport
{
    /// <summary>Where the check's findings say the level came from.</summary>
    public const string SOURCE = "(level code)";

    /// <summary>The code of the saved level <paramref name="name"/>; the line to show when there is none.</summary>
    public static (string? code, string message) Share(string name)
    {
        var scenes = Runtime.Current.Scenes;
        if (scenes.HomeLevelsFolder is null || !File.Exists(scenes.HomeLevelPath(name + ".json")))
            return (null, $"'{name}' is not saved yet: only a saved (and so checked) level can be shared.");
        var code = LevelCode.Encode(name, File.ReadAllText(scenes.HomeLevelPath(name + ".json")));
        App.SetClipboard(code);
        return (code, $"The code of '{name}' is on the clipboard ({code.Length} characters): paste it to a friend, who presses Import.");
    }

    /// <summary>Checks the level a code holds and, when it passes, writes it into the levels folder under a free name.</summary>
    public static ImportResult Import(string? code)
    {
        string name, scene;
        try
        {
            (name, scene) = LevelCode.Decode(code);
        }
        catch (FormatException e)
        {
            return Refused(e.Message);
        }
        var scenes = Runtime.Current.Scenes;
        if (scenes.HomeLevelsFolder is null) return Refused("This run keeps no files, so a level cannot be imported.");
        LevelDocument doc;
        try
        {
            doc = LevelDocument.Parse(scene, SOURCE);
        }
        catch (SceneFileException e)
        {
            return Refused("The level in the code cannot be read: " + e.Message);
        }
        if (doc.Objects.Count == 0) return Refused("The level in the code has no objects.");
        if (MissingTemplate(JsonNode.Parse(scene)) is { } missing) return Refused($"The level in the code uses '{missing}', which this game does not have.");
        if (doc.Solution is not { placements.Count: > 0 }) return Refused("The level in the code has no solution to check it by, so it is not imported.");
        var check = LevelSaver.Verify(scene, Runtime.Current.Content.Root, SOURCE);
        if (!check.passed) return Refused(check.emptyWon ? "The level in the code is won with nothing placed, so it is not imported." : $"The level in the code does not pass its check: {check.failure}");

        var free = FreeName(EditorSession.IsLevelName(name) ? name : "imported");
        var path = scenes.HomeLevelPath(free + ".json");
        try
        {
            Directory.CreateDirectory(scenes.HomeLevelsFolder);
            DataFiles.WriteAtomic(path, new UTF8Encoding(false).GetBytes(scene));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Refused($"{path} cannot be written: {e.Message}");
        }
        PlayerLevelChecks.Current.NotePassed(scene);
        MyLevels.Refresh();
        Log.Info($"level code: imported as {path}");
        return new ImportResult(true, $"Imported '{free}' into My levels: its solution wins with {check.stars} star{(check.stars == 1 ? "" : "s")}.", free);
    }

    /// <summary>The first template named in the level (an object's "template" or a "#name" reference) that does not exist, or null.</summary>
    private static string? MissingTemplate(JsonNode? node)
    {
        var known = Runtime.Current.Templates;
        bool exists(string name)
        {
            try
            {
                known.Get(name, SOURCE, "$");
                return true;
            }
            catch (SceneFileException)
            {
                return false;
            }
        }
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, value) in o)
                {
                    if (key == "template" && value is JsonValue t && t.TryGetValue<string>(out var name) && !exists(name)) return name;
                    if (MissingTemplate(value) is { } inner) return inner;
                }
                return null;
            case JsonArray a:
                foreach (var item in a)
                    if (MissingTemplate(item) is { } inner) return inner;
                return null;
            case JsonValue v when v.TryGetValue<string>(out var s) && s.StartsWith('#') && s.Length > 1 && !exists(s[1..]):
                return s[1..];
            default:
                return null;
        }
    }

    private static string FreeName(string wanted)
    {
        var taken = new HashSet<string>(Runtime.Current.Scenes.HomeLevelFiles(), StringComparer.OrdinalIgnoreCase);
        if (!taken.Contains(wanted + ".json")) return wanted;
        for (var n = 2; ; n++)
        {
            var suffix = "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var candidate = (wanted.Length + suffix.Length > 40 ? wanted[..(40 - suffix.Length)] : wanted) + suffix;
            if (!taken.Contains(candidate + ".json")) return candidate;
        }
    }

    private static ImportResult Refused(string why)
    {
        Log.Info($"level code refused: {why}");
        return new ImportResult(false, why + " Nothing was written.", null);
    }
}
