using System.Numerics;
using System.Text.Json.Nodes;

namespace Tinkerfall.Game;

public sealed partial class LevelDocument
{
    // ---- poses ----

    public static Vector2 PositionOf(JsonObject def) =>
        SettingCodec.TryDecode(def["position"], typeof(Vector3), out var v) ? new Vector2(((Vector3)v!).X, ((Vector3)v!).Y) : Vector2.Zero;

    public static float RotationOf(JsonObject def) =>
        SettingCodec.TryDecode(def["rotation"], typeof(float), out var v) ? (float)v! : 0f;

    public static Vector2 ScaleOf(JsonObject def)
    {
        if (SettingCodec.TryDecode(def["scale"], typeof(float), out var s)) return new Vector2((float)s!);
        return SettingCodec.TryDecode(def["scale"], typeof(Vector3), out var v) ? new Vector2(((Vector3)v!).X, ((Vector3)v!).Y) : Vector2.One;
    }

    /// <summary>Sets x and y, keeping a depth the file gave.</summary>
    public void SetPosition(JsonObject def, Vector2 p)
    {
        var z = SettingCodec.TryDecode(def["position"], typeof(Vector3), out var v) ? ((Vector3)v!).Z : 0f;
        def["position"] = z != 0 ? new JsonArray(SettingCodec.Number(p.X), SettingCodec.Number(p.Y), SettingCodec.Number(z))
            : new JsonArray(SettingCodec.Number(p.X), SettingCodec.Number(p.Y));
        Changed();
    }

    /// <summary>Sets the angle in degrees, kept in (-180, 180]; 0 removes the key.</summary>
    public void SetRotation(JsonObject def, float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        if (MathF.Abs(d) < 1e-4f) def.Remove("rotation");
        else def["rotation"] = SettingCodec.Number(d);
        Changed();
    }

    /// <summary>Sets the scale; (1, 1) removes the key, equal parts are written as one number.</summary>
    public void SetScale(JsonObject def, Vector2 s)
    {
        if (s == Vector2.One) def.Remove("scale");
        else if (s.X == s.Y) def["scale"] = SettingCodec.Number(s.X);
        else def["scale"] = new JsonArray(SettingCodec.Number(s.X), SettingCodec.Number(s.Y));
        Changed();
    }

    // ---- component settings ----

    /// <summary>
    /// The value the file gives component <paramref name="type"/>'s setting <paramref name="field"/> (first letter
    /// case-insensitive), or null; <paramref name="part"/> is the path of a child of the template ("Mat"), whose
    /// settings live in the object's overrides.
    /// </summary>
    public static JsonNode? SettingOf(JsonObject def, string type, string field, string? part = null)
    {
        if (Holder(def, part, create: false) is not { } holder || ComponentEntry(holder, type, create: false) is not { } entry) return null;
        foreach (var p in entry)
            if (p.Key != "type" && SameField(p.Key, field)) return p.Value;
        return null;
    }

    /// <summary>Writes one setting of component <paramref name="type"/> (of the child <paramref name="part"/>, when given) into the file.</summary>
    public void SetSetting(JsonObject def, string type, string field, JsonNode value, string? part = null)
    {
        var entry = ComponentEntry(Holder(def, part, create: true)!, type, create: true)!;
        foreach (var key in entry.Select(p => p.Key).Where(k => k != "type" && SameField(k, field)).ToList()) entry.Remove(key);
        entry[char.ToLowerInvariant(field[0]) + field[1..]] = value;
        Changed();
    }

    /// <summary>The definition holding a part's components: the object's own, or its override of child <paramref name="part"/>.</summary>
    private static JsonObject? Holder(JsonObject def, string? part, bool create)
    {
        if (string.IsNullOrEmpty(part)) return def;
        if (def["overrides"] is not JsonObject overrides)
        {
            if (!create) return null;
            def["overrides"] = overrides = new JsonObject();
        }
        if (overrides[part] is not JsonObject child)
        {
            if (!create) return null;
            overrides[part] = child = new JsonObject();
        }
        return child;
    }

    private static bool SameField(string a, string b) =>
        a.Length == b.Length && a.Length > 0 && char.ToLowerInvariant(a[0]) == char.ToLowerInvariant(b[0]) && string.CompareOrdinal(a, 1, b, 1, a.Length - 1) == 0;

    private static JsonObject? ComponentEntry(JsonObject def, string type, bool create)
    {
        if (def["components"] is not JsonArray list)
        {
            if (!create) return null;
            def["components"] = list = new JsonArray();
        }
        foreach (var c in list)
            if (c is JsonObject o && o["type"] is JsonValue t && t.TryGetValue<string>(out var name) && name == type) return o;
        if (!create) return null;
        var made = new JsonObject { ["type"] = type };
        list.Add(made);
        return made;
    }

    // ---- the inventory bar ----

    private JsonArray SlotList(bool create)
    {
        var f = Frame();
        if (f["overrides"] is not JsonObject overrides)
        {
            overrides = new JsonObject();
            if (create) f["overrides"] = overrides;
        }
        if (overrides[BarPath] is not JsonObject bar)
        {
            bar = new JsonObject();
            if (create) overrides[BarPath] = bar;
        }
        if (bar["children"] is not JsonArray children)
        {
            children = new JsonArray();
            if (create) bar["children"] = children;
        }
        return children;
    }

    /// <summary>The inventory slots in bar order; a slot the editor cannot read shows as an unknown template.</summary>
    public IReadOnlyList<EditorSlot> Slots => SlotList(create: false).Select(ReadSlot).ToList();

    private static EditorSlot ReadSlot(JsonNode? node)
    {
        var template = "?";
        var count = 1;
        if (node is JsonObject def)
        {
            if (SettingOf(def, nameof(ItemInfo), nameof(ItemInfo.itemTemplate)) is JsonValue t && t.TryGetValue<string>(out var r) && r.StartsWith('#')) template = r[1..];
            if (SettingCodec.TryDecode(SettingOf(def, nameof(ItemInfo), nameof(ItemInfo.totalItem)), typeof(int), out var n)) count = (int)n!;
        }
        return new EditorSlot(template, count);
    }

    /// <summary>Adds a slot giving <paramref name="count"/> of <paramref name="template"/>; a slot of that template already there gets the count added.</summary>
    public int AddSlot(string template, int count = 1)
    {
        var list = SlotList(create: true);
        var existing = Slots.ToList().FindIndex(s => s.Template == template);
        if (existing >= 0)
        {
            SetSlotCount(existing, Slots[existing].Count + count);
            return existing;
        }
        list.Add(new JsonObject
        {
            ["template"] = SlotTemplate,
            ["components"] = new JsonArray(new JsonObject { ["type"] = nameof(ItemInfo), ["itemTemplate"] = "#" + template, ["totalItem"] = count }),
        });
        Changed();
        return list.Count - 1;
    }

    /// <summary>Sets a slot's count; 0 or less removes the slot.</summary>
    public void SetSlotCount(int index, int count)
    {
        var list = SlotList(create: true);
        if (index < 0 || index >= list.Count) return;
        if (count <= 0)
        {
            list.RemoveAt(index);
        }
        else if (list[index] is JsonObject def)
        {
            SetSetting(def, nameof(ItemInfo), nameof(ItemInfo.totalItem), count);
            return;
        }
        Changed();
    }
}
