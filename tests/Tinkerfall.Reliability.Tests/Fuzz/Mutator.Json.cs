/*
 * Makes a mutant from a file that parses as JSON by changing its tree and writing it out again.
 * Json parses the bytes, then in each round lists the tree's places with Collect and lets one
 * randomly picked operation change one of them through its Spot or its node. Text the tree cannot
 * carry travels as placeholder strings in Raw, which Apply swaps in after writing. All choices
 * come from the Random passed in, so the same input and random state give the same mutant.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tinkerfall.Reliability.Tests.Fuzz;

public static partial class Mutator
{
    /// <summary>
    /// Comments and trailing commas are accepted on reading but are not kept in the tree, so a
    /// mutant has neither.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Numbers no setting expects; some only as raw text, since they have no double of their own.</summary>
    private static readonly string[] HugeNumbers =
    [
        "1e39", "-1e39", "3.5e38", "1e308", "-1e308", "1e400", "-1e400", "2147483648", "-2147483649", "9223372036854775808",
        "123456789012345678901234567890", "2147483647", "-2147483648", "1e-45", "-0", "0", "-1", "1.5", "1e9", "-1e9", "4294967296",
    ];

    private static readonly string[] OddStrings = ["", " ", "\u0000", "\ud800", "\u00e9\u4e2d\U0001F600", "NaN", "Infinity", "-1", "true", "null", "#", "@", "/", "..", "a/../b"];

    private static readonly string[] UnknownKeys = ["zz", "colour", "Type", "", "type ", "components2", "__proto__", "objects"];

    /// <summary>
    /// Returns a description of the change, or null when the file offers nothing for the operation
    /// to work on; a null round is not counted.
    /// </summary>
    private delegate string? JsonOp(JsonNode? root, List<Spot> spots, Random r, Raw raw);

    /// <summary>
    /// Picked by index with equal chance, so adding or reordering entries changes which mutant a
    /// given random state produces.
    /// </summary>
    private static readonly (string Name, JsonOp Op)[] Ops =
    [
        ("wrong type", WrongType), ("unknown key", UnknownKey), ("deleted key", DeleteKey), ("huge number", HugeNumber),
        ("deep nesting", DeepNesting), ("bad reference", BadReference), ("odd string", OddString), ("array change", ArrayChange),
        ("moved subtree", MoveSubtree), ("duplicate id", DuplicateId),
    ];

    /// <summary>A place in the tree: the node (null for a JSON null), where it hangs and its JSON path.</summary>
    private sealed record Spot(JsonNode? Node, JsonNode Parent, string? Key, int Index, string Path)
    {
        /// <summary>
        /// Key is used under an object and Index under an array. A JsonNode can have only one
        /// parent, so the value must be a new node or a clone; one still attached elsewhere makes
        /// the assignment throw.
        /// </summary>
        public void Set(JsonNode? value)
        {
            if (Parent is JsonObject o) o[Key!] = value;
            else ((JsonArray)Parent)[Index] = value;
        }
    }

    /// <summary>Raw text put in place of placeholder strings after writing: numbers no double holds, nesting past the writer's limit.</summary>
    private sealed class Raw
    {
        public readonly List<string> Texts = new();

        /// <summary>
        /// The number in the placeholder is the text's index in Texts, which is how Apply finds it
        /// again, so entries must not be removed or reordered.
        /// </summary>
        public JsonNode Placeholder(string text)
        {
            Texts.Add(text);
            return JsonValue.Create($"__raw_{Texts.Count - 1}__")!;
        }

        /// <summary>Later texts may hold earlier placeholders (a huge number inside deep nesting), so they go in first.</summary>
        public string Apply(string json)
        {
            // If text 0 is 1e400 and text 1 is [["__raw_0__"]], replacing 1 first brings
            // placeholder 0 into the output, where the next step finds it. Counting upwards would
            // leave it behind as a string.
            for (var i = Texts.Count - 1; i >= 0; i--) json = json.Replace($"\"__raw_{i}__\"", Texts[i]);
            return json;
        }

        /// <summary>The file's own template name (null for a scene) and every shipped template name.</summary>
        public required string? OwnTemplate { get; init; }
        public required IReadOnlyList<string> Templates { get; init; }
    }

    /// <summary>
    /// Gives null when the bytes are not JSON, when the document is a bare null, or when no round
    /// changed anything.
    /// </summary>
    private static Mutant? Json(byte[] original, Random r, string? ownTemplate, IReadOnlyList<string> templates)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(original, documentOptions: ReadOptions);
        }
        catch (JsonException)
        {
            return null;
        }
        if (root is null) return null;
        // The document hangs in a holder so that an operation may replace the root like any other value.
        var holder = new JsonArray(root);
        var raw = new Raw { OwnTemplate = ownTemplate, Templates = templates };
        var done = new List<string>();
        // Three in four cases get one round; the rest add 0, 1 or 2, so the total is one to three.
        var rounds = 1 + (r.Next(4) == 0 ? r.Next(3) : 0);
        for (var i = 0; i < rounds; i++)
        {
            // Collected anew each round, because the last operation may have detached nodes or
            // shifted array indexes.
            var spots = new List<Spot>();
            Collect(holder[0], holder, null, 0, "$", spots);
            var (name, op) = Ops[r.Next(Ops.Length)];
            var what = op(holder[0], spots, r, raw);
            if (what is not null) done.Add($"{name}: {what}");
        }
        if (done.Count == 0) return null;
        var text = raw.Apply(holder[0]?.ToJsonString(new JsonSerializerOptions { WriteIndented = r.Next(2) == 0 }) ?? "null");
        return new Mutant(Encoding.UTF8.GetBytes(text), string.Join("; ", done));
    }

    private static void Collect(JsonNode? node, JsonNode parent, string? key, int index, string path, List<Spot> into)
    {
        // A node is added before its children, so spots[0] is the root; Any and MoveSubtree rely
        // on that.
        into.Add(new Spot(node, parent, key, index, path));
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o.ToList()) Collect(v, o, k, -1, $"{path}.{k}", into);
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++) Collect(a[i], a, null, i, $"{path}[{i}]", into);
                break;
        }
    }

    private static T? Pick<T>(IReadOnlyList<T> list, Random r) where T : class => list.Count == 0 ? null : list[r.Next(list.Count)];

    /// <summary>Any spot; seldom the root, since a root replaced whole teaches little about the deeper checks.</summary>
    private static Spot Any(List<Spot> spots, Random r) => spots.Count < 2 || r.Next(50) == 0 ? spots[0] : spots[1 + r.Next(spots.Count - 1)];

    private static JsonNode? OtherKind(JsonNode? node, Random r)
    {
        var kind = node?.GetValueKind() ?? JsonValueKind.Null;
        while (true)
        {
            JsonNode? v = r.Next(7) switch
            {
                0 => JsonValue.Create("text"),
                1 => JsonValue.Create(r.Next(-5, 100)),
                2 => JsonValue.Create(r.Next(2) == 0),
                3 => null,
                4 => new JsonArray(JsonValue.Create(1), JsonValue.Create("a")),
                5 => new JsonObject { ["type"] = "Transform" },
                _ => new JsonArray(),
            };
            // True and False are separate kinds, so true may become false. The loop ends because
            // the choices cover several kinds and at most one equals the old one.
            if ((v?.GetValueKind() ?? JsonValueKind.Null) != kind) return v;
        }
    }

    private static string? WrongType(JsonNode? root, List<Spot> spots, Random r, Raw raw)
    {
        var s = Any(spots, r);
        var value = OtherKind(s.Node, r);
        s.Set(value);
        return $"{s.Path} = {value?.ToJsonString() ?? "null"}";
    }

    private static string? UnknownKey(JsonNode? root, List<Spot> spots, Random r, Raw raw)
    {
        var objects = spots.Where(s => s.Node is JsonObject).ToList();
        var s = Pick(objects, r);
        if (s is null) return null;
        var o = (JsonObject)s.Node!;
        var key = UnknownKeys[r.Next(UnknownKeys.Length)];
        // An existing key is kept: "objects" on a root that has it becomes "objects_x".
        if (o.ContainsKey(key)) key += "_x";
        // Passing null rules out a null result, so the added key has a real value.
        o[key] = OtherKind(null, r);
        return $"{s.Path}.{key} added";
    }

    private static string? DeleteKey(JsonNode? root, List<Spot> spots, Random r, Raw raw)
    {
        // The root is never picked, since its parent is the holder array.
        var keyed = spots.Where(s => s.Parent is JsonObject).ToList();
        var s = Pick(keyed, r);
        if (s is null) return null;
        ((JsonObject)s.Parent!).Remove(s.Key!);
        return $"{s.Path} removed";
    }

    private static string? HugeNumber(JsonNode? root, List<Spot> spots, Random r, Raw raw)
    {
        var numbers = spots.Where(s => s.Node?.GetValueKind() == JsonValueKind.Number).ToList();
        // With no number in the file, any value is replaced instead, so this operation does not
        // return null.
        var s = Pick(numbers, r) ?? Any(spots, r);
        var text = HugeNumbers[r.Next(HugeNumbers.Length)];
        s.Set(raw.Placeholder(text));
        return $"{s.Path} = {text}";
    }
}
