using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>One slot of the inventory bar as the editor keeps it: the item's template and how many the player gets.</summary>
public sealed record EditorSlot(string Template, int Count);

/// <summary>
/// A level scene file being edited, kept as the file's own JSON so that everything the editor does not change
/// (references, overrides, objects without a template) is written back as it was. The first object made from
/// <see cref="FrameTemplate"/> is the level frame; its bar override holds the inventory slots. Every other
/// object is one the player of the editor places, moves, turns and scales.
/// </summary>
public sealed partial class LevelDocument
{
    public const string FrameTemplate = "frame/level";
    public const string SlotTemplate = "frame/slot";
    public const string BarPath = "Canvas/Hud/Bar";

    private readonly JsonObject root;

    private LevelDocument(JsonObject root) => this.root = root;

    /// <summary>A level with the frame, an empty bar and no solution.</summary>
    public static LevelDocument Empty() => new(new JsonObject
    {
        ["objects"] = new JsonArray(new JsonObject { ["id"] = "Frame", ["template"] = FrameTemplate }),
    });

    /// <summary>Reads a level scene file; a fault throws <see cref="SceneFileException"/> naming <paramref name="file"/>.</summary>
    public static LevelDocument Parse(string text, string file)
    {
        JsonNode? node;
        try
        {
            node = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 });
        }
        catch (JsonException e)
        {
            throw new SceneFileException(file, "$", $"is not valid JSON at line {e.LineNumber + 1}: {e.Message}", e);
        }
        if (node is not JsonObject obj) throw new SceneFileException(file, "$", "a scene file must be a JSON object");
        if (obj["objects"] is not JsonArray list) throw new SceneFileException(file, "$.objects", "a scene needs a list of objects");
        for (var i = 0; i < list.Count; i++)
            if (list[i] is not JsonObject) throw new SceneFileException(file, $"$.objects[{i}]", "an object definition must be a JSON object");
        var doc = new LevelDocument(obj);
        doc.Frame();
        if (obj[Solution.Key] is { } solution)
        {
            using var json = JsonDocument.Parse(solution.ToJsonString());
            Solution.Parse(json.RootElement, file);
            doc.SolutionVersion = doc.Version;
        }
        doc.Edits = 0;
        return doc;
    }

    private JsonArray ObjectList => (JsonArray)root["objects"]!;

    /// <summary>The level frame's definition; one is added at the front when the file has none.</summary>
    public JsonObject Frame()
    {
        foreach (var o in ObjectList)
            if (o is JsonObject d && TemplateOf(d) == FrameTemplate) return d;
        var made = new JsonObject { ["id"] = UniqueId("Frame"), ["template"] = FrameTemplate };
        ObjectList.Insert(0, made);
        return made;
    }

    /// <summary>The objects of the puzzle, in file order (the frame left out).</summary>
    public IReadOnlyList<JsonObject> Objects
    {
        get
        {
            var f = Frame();
            return ObjectList.OfType<JsonObject>().Where(o => !ReferenceEquals(o, f)).ToList();
        }
    }

    public static string? TemplateOf(JsonObject def) => def["template"] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    public static string IdOf(JsonObject def) =>
        def["id"] is JsonValue v && v.TryGetValue<string>(out var s) ? s
        : def["name"] is JsonValue n && n.TryGetValue<string>(out var name) ? name
        : "(no id)";

    /// <summary>
    /// Adds a copy of <paramref name="template"/> at (x, y) with a fresh id made from the template's last name part;
    /// a depth other than 0 (a backdrop behind everything) is kept in the position.
    /// </summary>
    public JsonObject Add(string template, Vector2 at, float depth = 0)
    {
        var slash = template.LastIndexOf('/');
        var stem = template[(slash + 1)..];
        var id = UniqueId(char.ToUpperInvariant(stem[0]) + stem[1..]);
        var def = new JsonObject { ["id"] = id, ["template"] = template };
        if (depth != 0) def["position"] = new JsonArray(SettingCodec.Number(at.X), SettingCodec.Number(at.Y), SettingCodec.Number(depth));
        SetPosition(def, at);
        ObjectList.Add(def);
        Changed();
        return def;
    }

    /// <summary>A copy of <paramref name="def"/> (settings and all) with a fresh id, moved by <paramref name="offset"/>, added at the end.</summary>
    public JsonObject AddCopy(JsonObject def, Vector2 offset)
    {
        var copy = (JsonObject)def.DeepClone();
        var id = IdOf(def);
        var stem = id.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9');
        copy.Remove("name");
        copy["id"] = UniqueId(stem.Length > 0 ? stem : "Copy");
        SetPosition(copy, PositionOf(def) + offset);
        ObjectList.Add(copy);
        Changed();
        return copy;
    }

    public bool Remove(JsonObject def)
    {
        if (ReferenceEquals(def, Frame())) return false;
        var removed = ObjectList.Remove(def);
        if (removed) Changed();
        return removed;
    }

    /// <summary>An id no object of the file has: <paramref name="stem"/>, else stem2, stem3, ...</summary>
    public string UniqueId(string stem)
    {
        var taken = new HashSet<string>(ObjectList.OfType<JsonObject>().Select(IdOf), StringComparer.Ordinal);
        if (!taken.Contains(stem)) return stem;
        for (var n = 2; ; n++)
        {
            var id = stem + n.ToString(CultureInfo.InvariantCulture);
            if (!taken.Contains(id)) return id;
        }
    }

    /// <summary>Bumped by every change, so a recorded solution can tell it was made on an older level.</summary>
    public int Version { get; private set; }

    /// <summary>The <see cref="Version"/> the solution was recorded on; -1 without a recorded solution.</summary>
    public int SolutionVersion { get; private set; } = -1;

    /// <summary>The level changed after its solution was recorded.</summary>
    public bool SolutionStale => Solution is not null && SolutionVersion != Version;

    public void Changed()
    {
        Version++;
        Edits++;
    }

    /// <summary>Bumped by every change, the recording of a solution included (what "unsaved" is measured by).</summary>
    public int Edits { get; private set; }

    /// <summary>The stored solution, or null.</summary>
    public Solution? Solution
    {
        get
        {
            if (root[Solution.Key] is not { } node) return null;
            using var json = JsonDocument.Parse(node.ToJsonString());
            return Solution.Parse(json.RootElement, "(editor)");
        }
    }

    /// <summary>Stores <paramref name="recorded"/> as the level's solution, made on the level as it is now.</summary>
    public void SetSolution(Solution? recorded)
    {
        if (recorded is null)
        {
            root.Remove(Solution.Key);
            SolutionVersion = -1;
            Edits++;
            return;
        }
        var list = new JsonArray();
        foreach (var p in recorded.placements)
            list.Add(new JsonObject { ["slot"] = p.slot, ["x"] = SettingCodec.Number(p.x), ["y"] = SettingCodec.Number(p.y), ["angle"] = SettingCodec.Number(p.angle) });
        root[Solution.Key] = new JsonObject { ["placements"] = list, ["stars"] = recorded.stars };
        SolutionVersion = Version;
        Edits++;
    }

    /// <summary>The scene file's text; <paramref name="leadingObjects"/> go before all others (the recording run's recorder).</summary>
    public string ToJson(bool withSolution = true, params JsonObject[] leadingObjects)
    {
        var copy = (JsonObject)root.DeepClone();
        if (!withSolution) copy.Remove(Solution.Key);
        var list = (JsonArray)copy["objects"]!;
        for (var i = 0; i < leadingObjects.Length; i++) list.Insert(i, leadingObjects[i].DeepClone());
        return copy.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }
}
