using System.Globalization;
using System.Text.Json;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>One item of a solution: taken from inventory slot <see cref="slot"/> and placed at (x, y), turned to <see cref="angle"/> degrees.</summary>
public sealed record SolutionPlacement(int slot, float x, float y, float angle);

/// <summary>
/// How a sub-level is solved, as its scene file carries it under the top-level key "solution":
/// <code>"solution": { "placements": [ { "slot": 0, "x": -1.5, "y": 0.2, "angle": 20 } ], "stars": 3 }</code>
/// Placements are made in order; <see cref="stars"/> is what the win must store.
/// </summary>
public sealed record Solution(IReadOnlyList<SolutionPlacement> placements, int stars)
{
    public const string Key = "solution";

    /// <summary>The solution of a loaded scene. Throws <see cref="SceneFileException"/> naming the file when it is missing or malformed.</summary>
    public static Solution Of(Scene scene)
    {
        if (!scene.Extras.TryGetValue(Key, out var json)) throw new SceneFileException(scene.File, "$", $"scene '{scene.Name}' has no \"{Key}\"");
        return Parse(json, scene.File);
    }

    /// <summary>The key, under the scene's "meta", of a plain solution: a win with fewer stars, kept beside the shipped one.</summary>
    public const string PlainKey = "plainSolution";

    /// <summary>The plain solution of a loaded scene, or null when its file keeps none; a malformed one is a <see cref="SceneFileException"/>.</summary>
    public static Solution? PlainOf(Scene scene)
    {
        if (!scene.Extras.TryGetValue("meta", out var meta) || meta.ValueKind != JsonValueKind.Object
            || !meta.TryGetProperty(PlainKey, out var plain)) return null;
        return Parse(plain, scene.File);
    }

    public static Solution Parse(JsonElement json, string file)
    {
        const string root = "$." + Key;
        if (json.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, root, "must be an object with \"placements\" and \"stars\"");
        foreach (var p in json.EnumerateObject())
            if (p.Name is not ("placements" or "stars")) throw new SceneFileException(file, $"{root}.{p.Name}", $"unknown key '{p.Name}' (a solution has placements, stars)");
        if (!json.TryGetProperty("stars", out var starsJson) || !starsJson.TryGetInt32(out var stars) || stars is < 0 or > 3)
            throw new SceneFileException(file, $"{root}.stars", "must be the stars the solution earns, 0 to 3");
        if (!json.TryGetProperty("placements", out var list) || list.ValueKind != JsonValueKind.Array)
            throw new SceneFileException(file, $"{root}.placements", "must be a list of { slot, x, y, angle }");
        var placements = new List<SolutionPlacement>();
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var path = $"{root}.placements[{i++}]";
            if (item.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, path, "must be { slot, x, y, angle }");
            foreach (var p in item.EnumerateObject())
                if (p.Name is not ("slot" or "x" or "y" or "angle")) throw new SceneFileException(file, $"{path}.{p.Name}", $"unknown key '{p.Name}' (a placement has slot, x, y, angle)");
            placements.Add(new SolutionPlacement(
                Int(item, "slot", path, file),
                Number(item, "x", path, file, required: true),
                Number(item, "y", path, file, required: true),
                Number(item, "angle", path, file, required: false)));
        }
        return new Solution(placements, stars);
    }

    private static int Int(JsonElement o, string name, string path, string file) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= 0
            ? n
            : throw new SceneFileException(file, $"{path}.{name}", "must be a slot index, 0 or more");

    private static float Number(JsonElement o, string name, string path, string file, bool required)
    {
        if (!o.TryGetProperty(name, out var v))
            return required ? throw new SceneFileException(file, $"{path}.{name}", "is missing") : 0f;
        if (v.ValueKind != JsonValueKind.Number || !float.IsFinite(v.GetSingle())) throw new SceneFileException(file, $"{path}.{name}", "must be a number");
        return v.GetSingle();
    }

    public override string ToString() => string.Join("; ", placements.Select(p =>
        string.Create(CultureInfo.InvariantCulture, $"slot {p.slot} at ({p.x}, {p.y}) {p.angle} deg"))) + $" -> {stars} stars";
}
