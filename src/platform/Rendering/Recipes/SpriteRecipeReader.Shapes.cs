using System.Numerics;
using System.Text.Json;

namespace Tinkerfall.Platform;

internal sealed partial class SpriteRecipeReader
{
    private static readonly string[] GeometryKeys = ["circle", "ellipse", "rect", "poly", "line", "arc", "ring", "star", "text", "use"];
    private static readonly string[] PlacementKeys = ["scale", "rotate", "about", "move", "repeat", "note"];
    private static readonly string[] PaintKeys = ["id", "fill", "stroke", "weight", "shade", "opacity", "clip", "erase"];

    private static string[] ExtraKeys(string geometry) => geometry switch
    {
        "rect" or "poly" or "star" => ["round"],
        "line" or "arc" or "ring" => ["width"],
        "text" => ["at", "height", "tilt", "spacing", "round", "fills"],
        _ => [],
    };

    private void ReadShape(JsonElement json, ShapeContext cx, List<SpriteShape> output)
    {
        if (json.ValueKind != JsonValueKind.Object) throw new SpriteRecipeException(cx.File, cx.Path, "a shape is a JSON object");
        var kinds = GeometryKeys.Where(k => json.TryGetProperty(k, out _)).ToArray();
        if (kinds.Length != 1)
            throw new SpriteRecipeException(cx.File, cx.Path, kinds.Length == 0
                ? $"a shape needs one of {string.Join(", ", GeometryKeys)}"
                : $"a shape has one kind only, found {string.Join(" and ", kinds)}");
        var kind = kinds[0];
        var allowed = kind == "use" ? PlacementKeys.Append("use") : PlacementKeys.Concat(PaintKeys).Concat(ExtraKeys(kind)).Append(kind);
        RecipeJson.OnlyKeys(json, cx.File, cx.Path, allowed.ToArray());

        var copies = Copies(json, cx);
        if (kind == "use")
        {
            var useValue = json.GetProperty("use");
            var usePath = $"{cx.Path}.use";
            if (useValue.ValueKind != JsonValueKind.String) throw new SpriteRecipeException(cx.File, usePath, "expected the name of another sprite");
            var used = Get(useValue.GetString()!, cx.File, usePath);
            if (used.IsUi != cx.Ui) throw new SpriteRecipeException(cx.File, usePath, $"'{used.Name}' is {(used.IsUi ? "a UI" : "a scene")} sprite and cannot be drawn inside {(cx.Ui ? "a UI" : "a scene")} sprite");
            foreach (var m in copies(Vector2.Zero))
                foreach (var s in used.Recipe.Shapes)
                    output.Add(s.Placed(m));
            return;
        }

        var geometry = ReadGeometry(kind, json, cx);
        var first = true;
        foreach (var m in copies(geometry.Centre))
        {
            var shape = new SpriteShape(geometry, m);
            ReadPaint(json, kind, cx, shape, m);
            if (first && json.TryGetProperty("id", out var id))
            {
                if (id.ValueKind != JsonValueKind.String || id.GetString()!.Length == 0) throw new SpriteRecipeException(cx.File, $"{cx.Path}.id", "an id is a non-empty string");
                if (!cx.Ids.TryAdd(id.GetString()!, shape)) throw new SpriteRecipeException(cx.File, $"{cx.Path}.id", $"id '{id.GetString()}' is already used in this sprite");
            }
            first = false;
            output.Add(shape);
        }
    }

    /// <summary>The placements of a shape and its repeats, given the point it turns about by default.</summary>
    private static Func<Vector2, IEnumerable<Matrix3x2>> Copies(JsonElement json, ShapeContext cx)
    {
        var scale = RecipeJson.Number(json, "scale", cx.File, cx.Path, 1f, 0.01f, 100f);
        var rotate = RecipeJson.Number(json, "rotate", cx.File, cx.Path, 0f, -3600f, 3600f);
        var move = RecipeJson.Point(json, "move", cx.File, cx.Path, Vector2.Zero);
        var hasAbout = json.TryGetProperty("about", out _);
        var about = RecipeJson.Point(json, "about", cx.File, cx.Path, Vector2.Zero);

        var count = 1;
        var rStep = 0f;
        var mStep = Vector2.Zero;
        var sStep = 1f;
        var rAbout = (Vector2?)null;
        if (json.TryGetProperty("repeat", out var rep))
        {
            var path = $"{cx.Path}.repeat";
            RecipeJson.OnlyKeys(rep, cx.File, path, "count", "rotate", "move", "scale", "about");
            count = (int)RecipeJson.Number(RecipeJson.Required(rep, "count", cx.File, path), cx.File, $"{path}.count", 1, 256);
            rStep = RecipeJson.Number(rep, "rotate", cx.File, path, 0f, -3600f, 3600f);
            mStep = RecipeJson.Point(rep, "move", cx.File, path, Vector2.Zero);
            sStep = RecipeJson.Number(rep, "scale", cx.File, path, 1f, 0.1f, 10f);
            if (rep.TryGetProperty("about", out _)) rAbout = RecipeJson.Point(rep, "about", cx.File, path, Vector2.Zero);
            if (json.TryGetProperty("id", out _)) throw new SpriteRecipeException(cx.File, $"{cx.Path}.id", "a repeated shape cannot carry an id");
        }

        return centre =>
        {
            var pivot = hasAbout ? about : centre;
            var basis = Matrix3x2.CreateScale(scale, pivot) * Matrix3x2.CreateRotation(Deg(rotate), pivot) * Matrix3x2.CreateTranslation(move);
            var repeatPivot = Vector2.Transform(rAbout ?? pivot, Matrix3x2.CreateTranslation(move));
            var list = new List<Matrix3x2>(count);
            for (var k = 0; k < count; k++)
            {
                var step = Matrix3x2.CreateScale(MathF.Pow(sStep, k), repeatPivot)
                    * Matrix3x2.CreateRotation(Deg(rStep * k), repeatPivot)
                    * Matrix3x2.CreateTranslation(mStep * k);
                list.Add(basis * step);
            }
            return list;
        };
    }

    private static float Deg(float degrees) => degrees * MathF.PI / 180f;

    private void ReadPaint(JsonElement json, string kind, ShapeContext cx, SpriteShape shape, Matrix3x2 m)
    {
        var isBand = kind is "line" or "arc" or "ring";
        if (json.TryGetProperty("fill", out var fill)) shape.Fill = ReadFill(fill, cx, $"{cx.Path}.fill")?.Placed(m);
        var stroke = isBand ? (Color?)null : _palette.Outline;
        if (json.TryGetProperty("stroke", out var s))
            stroke = s.ValueKind == JsonValueKind.String && s.GetString() == "none" ? null : _palette.Resolve(s, cx.File, $"{cx.Path}.stroke");
        shape.Stroke = stroke;
        shape.StrokeWidth = cx.Style.OutlineWidth * RecipeJson.Number(json, "weight", cx.File, cx.Path, 1f, 0.1f, 10f);
        shape.Shade = RecipeJson.Bool(json, "shade", cx.File, cx.Path, !isBand);
        shape.Opacity = RecipeJson.Number(json, "opacity", cx.File, cx.Path, 1f, 0f, 1f);
        shape.Erase = RecipeJson.Bool(json, "erase", cx.File, cx.Path, false);
        if (json.TryGetProperty("clip", out var clip))
        {
            if (clip.ValueKind != JsonValueKind.String || !cx.Ids.TryGetValue(clip.GetString()!, out var target))
                throw new SpriteRecipeException(cx.File, $"{cx.Path}.clip", $"'{clip}' is not the id of an earlier shape of this sprite");
            shape.Clip = target;
        }
        if (shape.Fill is null && shape.Stroke is null && !shape.Erase)
            throw new SpriteRecipeException(cx.File, cx.Path, "the shape draws nothing: give it a fill or a stroke");
    }

    private SpritePaint? ReadFill(JsonElement fill, ShapeContext cx, string path)
    {
        if (fill.ValueKind == JsonValueKind.String)
            return fill.GetString() == "none" ? null : new SolidPaint(_palette.Resolve(fill, cx.File, path));
        if (fill.ValueKind != JsonValueKind.Object) throw new SpriteRecipeException(cx.File, path, "a fill is a palette colour, \"none\", or a {\"linear\"} or {\"radial\"} gradient");
        var linear = fill.TryGetProperty("linear", out var lin);
        var radial = fill.TryGetProperty("radial", out var rad);
        if (linear == radial) throw new SpriteRecipeException(cx.File, path, "a gradient has either \"linear\" or \"radial\" colours");
        RecipeJson.OnlyKeys(fill, cx.File, path, linear ? ["linear", "from", "to"] : ["radial", "c", "r"]);
        var stopsJson = linear ? lin : rad;
        var stopsPath = $"{path}.{(linear ? "linear" : "radial")}";
        if (stopsJson.ValueKind != JsonValueKind.Array || stopsJson.GetArrayLength() < 2) throw new SpriteRecipeException(cx.File, stopsPath, "a gradient needs at least two colours");
        var stops = stopsJson.EnumerateArray().Select((e, i) => _palette.Resolve(e, cx.File, $"{stopsPath}[{i}]")).ToArray();
        if (linear)
        {
            RecipeJson.Required(fill, "from", cx.File, path);
            RecipeJson.Required(fill, "to", cx.File, path);
            var from = RecipeJson.Point(fill, "from", cx.File, path, Vector2.Zero);
            var to = RecipeJson.Point(fill, "to", cx.File, path, Vector2.Zero);
            if (from == to) throw new SpriteRecipeException(cx.File, $"{path}.to", "a linear gradient needs two different points");
            return new LinearPaint(stops, from, to);
        }
        RecipeJson.Required(fill, "r", cx.File, path);
        return new RadialPaint(stops, RecipeJson.Point(fill, "c", cx.File, path, Vector2.Zero), RecipeJson.Number(fill, "r", cx.File, path, 50f, 0.01f, 1e5f));
    }
}
