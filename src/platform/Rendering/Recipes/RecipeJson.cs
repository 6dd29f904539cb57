using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Tinkerfall.Platform;

/// <summary>Small readers for recipe JSON that fail with the file and the JSON path of the fault.</summary>
internal static class RecipeJson
{
    public static void OnlyKeys(JsonElement obj, string file, string path, params string[] allowed)
    {
        if (obj.ValueKind != JsonValueKind.Object) throw new SpriteRecipeException(file, path, "expected a JSON object");
        foreach (var p in obj.EnumerateObject())
            if (Array.IndexOf(allowed, p.Name) < 0)
                throw new SpriteRecipeException(file, $"{path}.{p.Name}", $"unknown key '{p.Name}' (allowed here: {string.Join(", ", allowed)})");
    }

    public static JsonElement Required(JsonElement obj, string key, string file, string path) =>
        obj.TryGetProperty(key, out var v) ? v : throw new SpriteRecipeException(file, $"{path}.{key}", $"'{key}' is missing");

    public static float Number(JsonElement obj, string key, string file, string path, float fallback, float min, float max)
    {
        if (!obj.TryGetProperty(key, out var v)) return fallback;
        return Number(v, file, $"{path}.{key}", min, max);
    }

    public static float Number(JsonElement v, string file, string path, float min, float max)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out var f) || !float.IsFinite(f))
            throw new SpriteRecipeException(file, path, "expected a number");
        if (f < min || f > max)
            throw new SpriteRecipeException(file, path, $"{f.ToString(CultureInfo.InvariantCulture)} is out of range ({min.ToString(CultureInfo.InvariantCulture)} ... {max.ToString(CultureInfo.InvariantCulture)})");
        return f;
    }

    public static bool Bool(JsonElement obj, string key, string file, string path, bool fallback)
    {
        if (!obj.TryGetProperty(key, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new SpriteRecipeException(file, $"{path}.{key}", "expected true or false"),
        };
    }

    /// <summary>An array of numbers; <paramref name="count"/> is the exact length, or 0 for "at least <paramref name="minCount"/> and even".</summary>
    public static float[] Numbers(JsonElement v, string file, string path, int count, int minCount = 0, string what = "numbers")
    {
        if (v.ValueKind != JsonValueKind.Array) throw new SpriteRecipeException(file, path, $"expected an array of {what}");
        var n = v.GetArrayLength();
        if (count > 0 && n != count) throw new SpriteRecipeException(file, path, $"expected {count} numbers ({what}), found {n}");
        if (count == 0 && (n < minCount || n % 2 != 0)) throw new SpriteRecipeException(file, path, $"expected x, y pairs of at least {minCount / 2} points, found {n} numbers");
        var result = new float[n];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            result[i] = Number(e, file, $"{path}[{i}]", -1e5f, 1e5f);
            i++;
        }
        return result;
    }

    public static Vector2 Point(JsonElement obj, string key, string file, string path, Vector2 fallback)
    {
        if (!obj.TryGetProperty(key, out var v)) return fallback;
        var f = Numbers(v, file, $"{path}.{key}", 2, what: "x, y");
        return new Vector2(f[0], f[1]);
    }

    public static Vector2[] Points(float[] flat)
    {
        var points = new Vector2[flat.Length / 2];
        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(flat[2 * i], flat[2 * i + 1]);
        return points;
    }
}
