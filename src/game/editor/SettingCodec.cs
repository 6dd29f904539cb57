using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The settings the editor can show and change, and how each is written in a scene file: a bool, a whole
/// number, a number, a text, an enum value by name, a Vector2 or Vector3 as [x, y(, z)] and a colour as
/// "#rrggbbaa". Any other kind of setting (a reference, a template, a list) is kept as the file has it.
/// </summary>
public static class SettingCodec
{
    /// <summary>The field types the property panel edits.</summary>
    public static bool Supports(Type t) =>
        t == typeof(bool) || t == typeof(int) || t == typeof(float) || t == typeof(string) || t.IsEnum
        || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Color);

    /// <summary>The public settings of <paramref name="componentType"/> that the editor edits, in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> EditableFields(Type componentType) =>
        componentType.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsInitOnly && !f.IsLiteral && Supports(f.FieldType))
            .OrderBy(f => f.MetadataToken)
            .ToList();

    /// <summary>The value as the scene file writes it; numbers keep at most four decimals.</summary>
    public static JsonNode Encode(object? value, Type t)
    {
        if (t == typeof(bool)) return JsonValue.Create((bool)value!);
        if (t == typeof(int)) return JsonValue.Create((int)value!);
        if (t == typeof(float)) return Number((float)value!);
        if (t == typeof(string)) return JsonValue.Create((string?)value ?? "")!;
        if (t.IsEnum) return JsonValue.Create(Enum.GetName(t, value!) ?? Convert.ToInt32(value, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture))!;
        if (t == typeof(Vector2))
        {
            var v = (Vector2)value!;
            return new JsonArray(Number(v.X), Number(v.Y));
        }
        if (t == typeof(Vector3))
        {
            var v = (Vector3)value!;
            return new JsonArray(Number(v.X), Number(v.Y), Number(v.Z));
        }
        if (t == typeof(Color)) return JsonValue.Create(Hex((Color)value!))!;
        throw new ArgumentException($"the editor does not write settings of type {t.Name}", nameof(t));
    }

    /// <summary>Reads a value the file holds; false when it is not one this type can take (it is then kept as it is).</summary>
    public static bool TryDecode(JsonNode? node, Type t, out object? value)
    {
        value = null;
        if (node is null) return false;
        try
        {
            if (t == typeof(bool) && node is JsonValue b && b.TryGetValue<bool>(out var flag)) value = flag;
            else if (t == typeof(int) && node is JsonValue i && TryNumber(i, out var n) && n == Math.Floor(n)) value = (int)n;
            else if (t == typeof(float) && node is JsonValue f && TryNumber(f, out var x)) value = (float)x;
            else if (t == typeof(string) && node is JsonValue s && s.TryGetValue<string>(out var text) && !IsReference(text)) value = text;
            else if (t.IsEnum && node is JsonValue e && e.TryGetValue<string>(out var name) && Enum.TryParse(t, name, ignoreCase: false, out var parsed)) value = parsed;
            else if (t == typeof(Vector2) && node is JsonArray { Count: 2 } a2 && TryNumbers(a2, out var v2)) value = new Vector2(v2[0], v2[1]);
            else if (t == typeof(Vector3) && node is JsonArray { Count: 2 or 3 } a3 && TryNumbers(a3, out var v3)) value = new Vector3(v3[0], v3[1], v3.Length > 2 ? v3[2] : 0);
            else if (t == typeof(Color)) value = TryColor(node, out var c) ? c : null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            value = null;
        }
        return value is not null;
    }

    /// <summary>"@id" and "#template" texts are references, not plain texts.</summary>
    public static bool IsReference(string text) => text.StartsWith('@') || text.StartsWith('#');

    /// <summary>A short text of the value for the panel.</summary>
    public static string Show(object? value) => value switch
    {
        null => "-",
        bool b => b ? "yes" : "no",
        ObjectStatus.Objective o => o switch { ObjectStatus.Objective.shift => "reach a target", ObjectStatus.Objective.disable => "be removed", _ => "none" },
        float f => f.ToString("0.###", CultureInfo.InvariantCulture),
        Vector2 v => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.##}, {v.Y:0.##}"),
        Vector3 v => string.Create(CultureInfo.InvariantCulture, $"{v.X:0.##}, {v.Y:0.##}, {v.Z:0.##}"),
        Color c => Hex(c),
        string s => s.Length == 0 ? "\"\"" : s,
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public static string Hex(Color c)
    {
        static int b(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{b(c.R):x2}{b(c.G):x2}{b(c.B):x2}{b(c.A):x2}");
    }

    /// <summary>A number rounded to four decimals, so a stepped value is written as 0.3 rather than 0.30000001.</summary>
    public static JsonNode Number(float v) => JsonValue.Create(Math.Round((double)v, 4));

    private static bool TryNumber(JsonValue v, out double n)
    {
        if (v.TryGetValue<double>(out n)) return double.IsFinite(n);
        if (v.TryGetValue<int>(out var i))
        {
            n = i;
            return true;
        }
        if (v.TryGetValue<float>(out var f))
        {
            n = f;
            return float.IsFinite(f);
        }
        return false;
    }

    private static bool TryNumbers(JsonArray a, out float[] values)
    {
        values = new float[a.Count];
        for (var i = 0; i < a.Count; i++)
        {
            if (a[i] is not JsonValue v || !TryNumber(v, out var n)) return false;
            values[i] = (float)n;
        }
        return true;
    }

    private static bool TryColor(JsonNode node, out Color c)
    {
        c = default;
        if (node is JsonValue v && v.TryGetValue<string>(out var s)) return Color.TryParseHex(s, out c);
        if (node is JsonArray { Count: 3 or 4 } a && TryNumbers(a, out var n))
        {
            c = new Color(n[0], n[1], n[2], n.Length > 3 ? n[3] : 1f);
            return true;
        }
        return false;
    }
}
