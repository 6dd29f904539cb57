using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The editor's picture of one object of the level: a copy of its template, posed and set up as the file says,
/// with the game's own behaviours and its animations switched off so nothing in it plays while it is edited (the editor also
/// stops game time, so no body moves). Settings the editor cannot read, and overrides of children, are kept
/// in the file but not shown.
/// </summary>
internal static class EditorPreview
{
    /// <summary>Radius around an object's origin that picks it even where it draws nothing.</summary>
    public const float PickRadius = 0.35f;

    private static readonly Assembly GameCode = typeof(GameAssembly).Assembly;

    /// <summary>
    /// Builds the preview of <paramref name="def"/> under <paramref name="parent"/>. The copy is made under the
    /// inactive <paramref name="holder"/> first, so its behaviours are switched off before any of them wakes.
    /// </summary>
    public static GameObject Build(JsonObject def, Transform parent, Transform holder, out string? problem)
    {
        problem = null;
        var id = LevelDocument.IdOf(def);
        GameObject obj;
        var template = LevelDocument.TemplateOf(def);
        if (template is null)
        {
            obj = GameObject.Create(id, holder);
            problem = $"'{id}' has no template: it is kept as the file has it but not shown";
        }
        else
        {
            try
            {
                obj = GameObject.Instantiate(Runtime.Current.Templates.Get(template, "(level editor)", "$.template"), holder);
            }
            catch (SceneFileException e)
            {
                obj = GameObject.Create(id, holder);
                problem = e.Message;
            }
        }
        obj.Name = id;
        // An idle animation (a star's wobble) would pose the preview by itself, and that pose would be saved.
        foreach (var b in obj.GetComponentsInChildren<Behaviour>(includeInactive: true))
            if (b.GetType().Assembly == GameCode || b is Animator) b.Enabled = false;
        ApplySettings(def, obj);
        ApplyPose(def, obj);
        obj.Transform.SetParent(parent, worldPositionStays: false);
        return obj;
    }

    public static void ApplyPose(JsonObject def, GameObject obj)
    {
        var p = LevelDocument.PositionOf(def);
        var z = SettingCodec.TryDecode(def["position"], typeof(Vector3), out var v) ? ((Vector3)v!).Z : obj.Transform.LocalPosition.Z;
        obj.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
        obj.Transform.LocalAngle = LevelDocument.RotationOf(def);
        var s = LevelDocument.ScaleOf(def);
        obj.Transform.LocalScale = new Vector3(s.X, s.Y, 1);
    }

    /// <summary>Sets every readable setting of the file on the root's components and on its overridden children's (by class name).</summary>
    public static void ApplySettings(JsonObject def, GameObject obj)
    {
        Apply(def, obj, null);
        if (def["overrides"] is not JsonObject overrides) return;
        foreach (var (path, _) in overrides)
            if (obj.Transform.Find(path) is { } child) Apply(def, child.GameObject, path);
    }

    private static void Apply(JsonObject def, GameObject obj, string? part)
    {
        var holder = part is null ? def : def["overrides"]?[part] as JsonObject;
        if (holder?["components"] is not JsonArray list) return;
        foreach (var entry in list.OfType<JsonObject>())
        {
            if (entry["type"] is not JsonValue t || !t.TryGetValue<string>(out var type)) continue;
            var component = obj.Components.FirstOrDefault(c => c.GetType().Name == type);
            if (component is null) continue;
            foreach (var field in SettingCodec.EditableFields(component.GetType()))
                if (LevelDocument.SettingOf(def, type, field.Name, part) is { } node && SettingCodec.TryDecode(node, field.FieldType, out var value))
                    field.SetValue(component, value);
        }
    }

    /// <summary>The corners of every sprite the preview draws, in world units (four per sprite).</summary>
    public static IEnumerable<(SpriteRenderer sprite, Vector2[] corners)> SpriteBoxes(GameObject obj)
    {
        var catalog = SpriteCatalog.Load(Runtime.Current.Content);
        foreach (var sr in obj.GetComponentsInChildren<SpriteRenderer>())
        {
            if (!sr.IsVisible) continue;
            var info = catalog.TryGet(sr.Sprite!, out var found) ? found : null;
            var size = sr.Size != Vector2.Zero ? sr.Size : info?.Size ?? Vector2.One;
            var pivot = info?.Pivot ?? new Vector2(0.5f);
            var scale = sr.Transform.LossyScale;
            var w = size.X * scale.X;
            var h = size.Y * scale.Y;
            var a = sr.Transform.Angle * MathF.PI / 180f;
            var (sin, cos) = MathF.SinCos(a);
            var at = new Vector2(sr.Transform.Position.X, sr.Transform.Position.Y);
            Vector2 corner(float fx, float fy)
            {
                var lx = (fx - pivot.X) * w;
                var ly = (fy - pivot.Y) * h;
                return at + new Vector2(lx * cos - ly * sin, lx * sin + ly * cos);
            }
            yield return (sr, [corner(0, 0), corner(1, 0), corner(1, 1), corner(0, 1)]);
        }
    }

    /// <summary>The highest sprite order of the preview's sprites under <paramref name="point"/>; null when none is under it.</summary>
    public static int? HitOrder(GameObject obj, Vector2 point)
    {
        int? best = null;
        foreach (var (sprite, c) in SpriteBoxes(obj))
            if (Inside(point, c) && (best is null || sprite.Order > best)) best = sprite.Order;
        var origin = new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y);
        // An object that draws nothing (the screen's walls) is picked by its origin only where nothing drawn is.
        if (best is null && Vector2.Distance(origin, point) <= PickRadius) best = int.MinValue / 2;
        return best;
    }

    /// <summary>The world box around all the preview's sprites (a small square around its origin when it draws none).</summary>
    public static (Vector2 min, Vector2 max) Bounds(GameObject obj)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var (_, corners) in SpriteBoxes(obj))
            foreach (var c in corners)
            {
                min = Vector2.Min(min, c);
                max = Vector2.Max(max, c);
            }
        if (min.X > max.X)
        {
            var o = new Vector2(obj.Transform.Position.X, obj.Transform.Position.Y);
            return (o - new Vector2(PickRadius), o + new Vector2(PickRadius));
        }
        return (min, max);
    }

    /// <summary>Point in a convex quadrilateral given counter-clockwise (or clockwise, for a flipped sprite).</summary>
    private static bool Inside(Vector2 p, Vector2[] c)
    {
        var sign = 0;
        for (var i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];
            var cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            var s = cross > 0 ? 1 : cross < 0 ? -1 : 0;
            if (s == 0) continue;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }
}
