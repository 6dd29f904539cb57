/*
 * Holds the operations that change a document's structure, references, strings and ids. Each picks
 * a target from the collected spots, changes the tree in place and returns a line saying what it
 * did, or null if nothing suits. Nodes that are reused are cloned first, because a JsonNode can
 * hang in only one place. DeepNesting alone goes through a Raw placeholder here, since its text
 * can be far deeper than the tree writer allows.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tinkerfall.Reliability.Tests.Fuzz;

public static partial class Mutator
{
    private static readonly int[] Depths = [8, 40, 63, 64, 65, 100, 1000, 100_000];

    private static string? DeepNesting(JsonNode? root, List<Spot> spots, Random r, Raw raw)
    {
        var s = Any(spots, r);
        var depth = Depths[r.Next(Depths.Length)];
        // This may contain a placeholder from an earlier round, which Raw.Apply still resolves
        // because it replaces later texts first.
        var inner = s.Node?.ToJsonString() ?? "null";
        string text;
        if (r.Next(2) == 0)
        {
            text = new string('[', depth) + inner + new string(']', depth);
        }
        else
        {
            // A chain of child objects: deep hierarchies that stay valid JSON while the depth allows.
            const string open = "{\"name\":\"n\",\"children\":[";
            // Each link adds two levels, an object and its array, so depth 40 nests 80 levels
            // around the innermost object. Unlike the bracket form, this drops the old value.
            text = string.Concat(Enumerable.Repeat(open, depth)) + "{}" + string.Concat(Enumerable.Repeat("]}", depth));
        }
        s.Set(raw.Placeholder(text));
        return $"{s.Path} nested {depth} deep";
    }

    private static string? BadReference(JsonNode? root, List<Spot> spots, Random r, Raw raw)
    {
        // A string counts as a reference if it sits under "template" or starts with '@' or '#'.
        var refs = spots.Where(s => s.Node is JsonValue v && v.GetValueKind() == JsonValueKind.String
            && (s.Key == "template" || v.GetValue<string>() is ['@' or '#', ..])).ToList();
        var ids = spots.Where(s => s.Key == "id" && s.Node?.GetValueKind() == JsonValueKind.String).Select(s => s.Node!.GetValue<string>()).ToList();
        var s = Pick(refs, r);
        if (s is null || r.Next(5) == 0)
        {
            // No reference to break, or break an object by giving it a template it never had.
            var obj = Pick(spots.Where(x => x.Node is JsonObject).ToList(), r);
            if (obj is null) return null;
            // In a template, a third of the draws name the file itself, which makes a loop; the
            // rest split evenly between a missing name and a shipped one. A scene has no own name,
            // so only that even split applies. Templates must not be empty, or the index throws.
            var name = r.Next(3) == 0 && raw.OwnTemplate is { } own ? own : r.Next(2) == 0 ? "missing/none" : raw.Templates[r.Next(raw.Templates.Count)];
            ((JsonObject)obj.Node!)["template"] = name;
            return $"{obj.Path}.template = \"{name}\"";
        }
        var old = s.Node!.GetValue<string>();
        var isTemplateKey = s.Key == "template";
        // Keeps the marker so that most candidates stay the same sort of reference: "#items/plank"
        // gives "#nothing" or "#a/../b". A template key has no marker.
        var prefix = isTemplateKey ? "" : old.Length > 0 ? old[..1] : "@";
        var candidates = new List<string>
        {
            prefix, prefix + "nothing", prefix + "missing/none", prefix + "../../secret", prefix + "items/", prefix + "items//plank",
            prefix + "/", prefix + "a/../b", prefix + new string('x', 300), prefix + raw.Templates[r.Next(raw.Templates.Count)],
            "@" + (ids.Count > 0 ? ids[r.Next(ids.Count)] : "x") + "/No/Such", "@" + (ids.Count > 0 ? ids[r.Next(ids.Count)] : "x"),
            old.Length > 1 ? (old[0] == '@' ? "#" : "@") + old[1..] : "#",
        };
        if (raw.OwnTemplate is { } self) candidates.Add(prefix + self);
        var value = candidates[r.Next(candidates.Count)];
        s.Set(JsonValue.Create(value));
        return $"{s.Path} = \"{value}\" (was \"{old}\")";
    }

    private static string? OddString(JsonNode? root, List<Spot> spots, Random r, Raw raw)
    {
        var strings = spots.Where(s => s.Node?.GetValueKind() == JsonValueKind.String).ToList();
        var s = Pick(strings, r);
        if (s is null) return null;
        var old = s.Node!.GetValue<string>();
        // Two of the six draws reach the default, so a third of the changes come from OddStrings.
        var value = r.Next(6) switch
        {
            0 => new string('a', 100_000),
            1 => old.ToUpperInvariant(),
            2 => old.ToLowerInvariant(),
            3 => strings[r.Next(strings.Count)].Node!.GetValue<string>(),
            _ => OddStrings[r.Next(OddStrings.Length)],
        };
        s.Set(JsonValue.Create(value));
        // Cut to 40 characters, or the 100,000-letter case would fill the description.
        return $"{s.Path} = \"{(value.Length > 40 ? value[..40] + "..." : value)}\"";
    }

    private static string? ArrayChange(JsonNode? root, List<Spot> spots, Random r, Raw raw)
    {
        var s = Pick(spots.Where(x => x.Node is JsonArray).ToList(), r);
        if (s is null) return null;
        var a = (JsonArray)s.Node!;
        // An empty array can only be added to, as the removing and repeating cases need an element
        // to index.
        switch (a.Count == 0 ? 0 : r.Next(5))
        {
            case 0:
                a.Add(null);
                return $"{s.Path}: null added";
            case 1:
                a.Clear();
                return $"{s.Path} emptied";
            case 2:
                var gone = r.Next(a.Count);
                a.RemoveAt(gone);
                return $"{s.Path}[{gone}] removed";
            case 3:
                var copy = r.Next(a.Count);
                var times = r.Next(2) == 0 ? 1 : 1 + r.Next(200);
                // Each insert pushes the old element one place on and leaves an equal clone at the
                // same index, so the next pass copies the same value.
                for (var i = 0; i < times; i++) a.Insert(copy, a[copy]?.DeepClone());
                return $"{s.Path}[{copy}] repeated {times} more times";
            default:
                // ToList has to finish before Clear, since the query reads the array lazily.
                var items = a.Select(n => n?.DeepClone()).Reverse().ToList();
                a.Clear();
                foreach (var n in items) a.Add(n);
                return $"{s.Path} reversed";
        }
    }

    private static string? MoveSubtree(JsonNode? root, List<Spot> spots, Random r, Raw raw)
    {
        // Needs two places besides the root, one to copy from and one to overwrite.
        if (spots.Count < 3) return null;
        var from = spots[1 + r.Next(spots.Count - 1)];
        var to = spots[1 + r.Next(spots.Count - 1)];
        if (ReferenceEquals(from, to)) return null;
        // The clone is complete before the write, so copying a parent into its own child cannot
        // make a cycle. The source stays where it was.
        to.Set(from.Node?.DeepClone());
        return $"{to.Path} = copy of {from.Path}";
    }

    private static string? DuplicateId(JsonNode? root, List<Spot> spots, Random r, Raw raw)
    {
        var ids = spots.Where(s => s.Key == "id").ToList();
        var objects = spots.Where(s => s.Node is JsonObject o && (o.ContainsKey("components") || o.ContainsKey("name") || o.ContainsKey("template"))).ToList();
        var target = Pick(objects, r);
        if (target is null) return null;
        // When ids exist, two in three draws reuse one. Going through the JSON text lets an id
        // that is not a string serve as well: 7 becomes "7".
        var id = ids.Count > 0 && r.Next(3) > 0 ? ids[r.Next(ids.Count)].Node?.ToJsonString().Trim('"') ?? "" : r.Next(2) == 0 ? "a/b" : "";
        ((JsonObject)target.Node!)["id"] = id;
        return $"{target.Path}.id = \"{id}\"";
    }
}
