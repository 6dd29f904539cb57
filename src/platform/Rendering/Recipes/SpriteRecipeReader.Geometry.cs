using System.Numerics;
using System.Text.Json;

namespace Tinkerfall.Platform;

internal sealed partial class SpriteRecipeReader
{
    private ShapeGeometry ReadGeometry(string kind, JsonElement json, ShapeContext cx)
    {
        var path = $"{cx.Path}.{kind}";
        var value = json.GetProperty(kind);
        switch (kind)
        {
            case "circle":
            {
                var v = RecipeJson.Numbers(value, cx.File, path, 3, what: "x, y, radius");
                return new CircleGeometry(new Vector2(v[0], v[1]), Positive(v[2], cx, $"{path}[2]", "radius"));
            }
            case "ellipse":
            {
                var v = RecipeJson.Numbers(value, cx.File, path, 4, what: "x, y, radius x, radius y");
                return new EllipseGeometry(new Vector2(v[0], v[1]), Positive(v[2], cx, $"{path}[2]", "radius"), Positive(v[3], cx, $"{path}[3]", "radius"));
            }
            case "rect":
            {
                var v = RecipeJson.Numbers(value, cx.File, path, 4, what: "centre x, centre y, width, height");
                var size = new Vector2(Positive(v[2], cx, $"{path}[2]", "width"), Positive(v[3], cx, $"{path}[3]", "height"));
                var round = RecipeJson.Number(json, "round", cx.File, cx.Path, 0f, 0f, 1e5f);
                if (round > MathF.Min(size.X, size.Y) / 2 + 1e-3f) throw new SpriteRecipeException(cx.File, $"{cx.Path}.round", "a corner radius is at most half the rectangle's shorter side");
                return new RectGeometry(new Vector2(v[0], v[1]), size, round);
            }
            case "poly":
            {
                var pts = RecipeJson.Points(RecipeJson.Numbers(value, cx.File, path, 0, 6));
                return new PolygonGeometry(pts, RecipeJson.Number(json, "round", cx.File, cx.Path, 0f, 0f, 1e5f));
            }
            case "line":
            {
                var pts = RecipeJson.Points(RecipeJson.Numbers(value, cx.File, path, 0, 4));
                return new LineGeometry(pts, RecipeJson.Number(json, "width", cx.File, cx.Path, cx.Style.OutlineWidth, 0.01f, 1e5f));
            }
            case "arc":
            {
                var v = RecipeJson.Numbers(value, cx.File, path, 5, what: "x, y, radius, from degrees, to degrees");
                if (v[4] <= v[3]) throw new SpriteRecipeException(cx.File, $"{path}[4]", "an arc runs counter-clockwise: 'to' must be greater than 'from'");
                return new ArcGeometry(new Vector2(v[0], v[1]), Positive(v[2], cx, $"{path}[2]", "radius"), v[3], v[4],
                    RecipeJson.Number(json, "width", cx.File, cx.Path, cx.Style.OutlineWidth, 0.01f, 1e5f));
            }
            case "ring":
            {
                var v = RecipeJson.Numbers(value, cx.File, path, 3, what: "x, y, radius");
                return new ArcGeometry(new Vector2(v[0], v[1]), Positive(v[2], cx, $"{path}[2]", "radius"), 0, 360,
                    RecipeJson.Number(json, "width", cx.File, cx.Path, cx.Style.OutlineWidth, 0.01f, 1e5f));
            }
            case "star":
            {
                var v = RecipeJson.Numbers(value, cx.File, path, 5, what: "x, y, outer radius, inner radius, tips");
                var outer = Positive(v[2], cx, $"{path}[2]", "radius");
                var inner = Positive(v[3], cx, $"{path}[3]", "radius");
                if (inner >= outer) throw new SpriteRecipeException(cx.File, $"{path}[3]", "a star's inner radius is smaller than its outer one");
                if (v[4] is < 3 or > 32 || v[4] != MathF.Floor(v[4])) throw new SpriteRecipeException(cx.File, $"{path}[4]", "a star has a whole number of tips, 3 ... 32");
                return new StarGeometry(new Vector2(v[0], v[1]), outer, inner, (int)v[4], RecipeJson.Number(json, "round", cx.File, cx.Path, 0f, 0f, 1e5f));
            }
            case "text":
            {
                if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
                    throw new SpriteRecipeException(cx.File, path, "expected the text to draw");
                var fills = Array.Empty<Color>();
                if (json.TryGetProperty("fills", out var f))
                {
                    if (f.ValueKind != JsonValueKind.Array || f.GetArrayLength() == 0) throw new SpriteRecipeException(cx.File, $"{cx.Path}.fills", "expected a list of palette colours, one per letter in turn");
                    fills = f.EnumerateArray().Select((e, i) => _palette.Resolve(e, cx.File, $"{cx.Path}.fills[{i}]")).ToArray();
                }
                return new TextGeometry(value.GetString()!, RecipeJson.Point(json, "at", cx.File, cx.Path, Vector2.Zero),
                    RecipeJson.Number(RecipeJson.Required(json, "height", cx.File, cx.Path), cx.File, $"{cx.Path}.height", 0.5f, 1e4f),
                    RecipeJson.Number(json, "tilt", cx.File, cx.Path, 0f, -45f, 45f),
                    RecipeJson.Number(json, "spacing", cx.File, cx.Path, 0f, -1e3f, 1e3f),
                    RecipeJson.Number(json, "round", cx.File, cx.Path, 0f, 0f, 1e3f), fills);
            }
            default:
                throw new SpriteRecipeException(cx.File, path, $"unknown shape kind '{kind}'");
        }
    }

    private static float Positive(float v, ShapeContext cx, string path, string what) =>
        v > 0 ? v : throw new SpriteRecipeException(cx.File, path, $"a {what} must be greater than 0");
}
