using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tinkerfall.Platform;

namespace Tinkerfall.ArtBake;

/// <summary>A baked sprite: straight-alpha RGBA bytes, rows from the top.</summary>
internal sealed record BakedImage(byte[] Rgba, int Width, int Height);

/// <summary>
/// Paints a sprite recipe into pixels on the CPU. Every shape is a signed distance field, so edges get exact
/// anti-aliasing and the shared outline is a band around the edge; shapes are composited in order with
/// premultiplied alpha. Transparent pixels take the colour of the nearest painted one so filtered and mipmapped
/// textures do not grow dark fringes.
/// </summary>
/// <remarks>
/// The bake runs in a young process, where the runtime would run these per-pixel loops as unoptimised first-tier
/// code for most of it (it waits for start-up jitting to calm down before promoting anything). The per-pixel paths
/// are therefore marked for full optimisation from their first call.
/// </remarks>
internal sealed partial class SpriteRasterizer
{
    /// <summary>The largest side of a baked texture; bigger sprites are baked at a lower density.</summary>
    public const int MaxSide = 4096;

    private readonly SpriteRecipe _recipe;
    private readonly GlyphSource _glyphs;
    private readonly int _width;
    private readonly int _height;
    private readonly float _ppuX;
    private readonly float _ppuY;
    private readonly float _ppu;
    private readonly Vector4[] _pixels;

    private SpriteRasterizer(SpriteRecipe recipe, GlyphSource glyphs, float? wantedDensity)
    {
        _recipe = recipe;
        _glyphs = glyphs;
        var density = wantedDensity ?? recipe.PixelsPerCanvasUnit;
        var longest = MathF.Max(recipe.Canvas.X, recipe.Canvas.Y) * density;
        if (longest > MaxSide) density *= MaxSide / longest;
        _width = Math.Max(1, (int)MathF.Round(recipe.Canvas.X * density));
        _height = Math.Max(1, (int)MathF.Round(recipe.Canvas.Y * density));
        _ppuX = _width / recipe.Canvas.X;
        _ppuY = _height / recipe.Canvas.Y;
        _ppu = (_ppuX + _ppuY) * 0.5f;
        // Working buffers come from a pool: the bake goes through some 250 MB of them, and fresh pages for every
        // sprite cost more time in the kernel than the painting saved by running in parallel.
        _pixels = ArrayPool<Vector4>.Shared.Rent(_width * _height);
        Array.Clear(_pixels, 0, _width * _height);
    }

    /// <summary>Sprites with more pixels than this are painted in bands of rows on several threads.</summary>
    private const int BandedFrom = 65_536;
    private const int BandRows = 32;

    /// <remarks>
    /// Every layer only blends into its own pixels, so the canvas can be cut into bands of rows painted side by
    /// side, each band taking the layers in recipe order: every pixel sees the same operations in the same order
    /// as a painting from top to bottom. The big sprites (backgrounds, the title) were the long pole of the bake.
    /// </remarks>
    /// <param name="density">pixels per canvas unit instead of the recipe's own (icons drawn at a given size)</param>
    public static BakedImage Render(SpriteRecipe recipe, GlyphSource glyphs, float? density = null)
    {
        var r = new SpriteRasterizer(recipe, glyphs, density);
        var layers = new List<Layer>();
        foreach (var shape in recipe.Shapes) r.AddLayers(shape, layers);
        if ((long)r._width * r._height > BandedFrom)
        {
            Parallel.For(0, (r._height + BandRows - 1) / BandRows, band =>
            {
                var from = band * BandRows;
                var to = Math.Min(r._height, from + BandRows);
                foreach (var layer in layers) r.PaintRows(layer, from, to);
            });
        }
        else
        {
            foreach (var layer in layers) r.PaintRows(layer, 0, r._height);
        }
        return r.Finish();
    }

    private Vector2 CanvasPoint(int x, int y) =>
        new((x + 0.5f) / _ppuX - _recipe.Canvas.X * 0.5f, _recipe.Canvas.Y * 0.5f - (y + 0.5f) / _ppuY);

    private (int X0, int Y0, int X1, int Y1) PixelBox((Vector2 Min, Vector2 Max) bounds, float grow)
    {
        var x0 = (int)MathF.Floor((bounds.Min.X - grow + _recipe.Canvas.X * 0.5f) * _ppuX) - 1;
        var x1 = (int)MathF.Ceiling((bounds.Max.X + grow + _recipe.Canvas.X * 0.5f) * _ppuX) + 1;
        var y0 = (int)MathF.Floor((_recipe.Canvas.Y * 0.5f - bounds.Max.Y - grow) * _ppuY) - 1;
        var y1 = (int)MathF.Ceiling((_recipe.Canvas.Y * 0.5f - bounds.Min.Y + grow) * _ppuY) + 1;
        return (Math.Max(0, x0), Math.Max(0, y0), Math.Min(_width, x1), Math.Min(_height, y1));
    }

    private float Coverage(float distance) => Math.Clamp(0.5f - distance * _ppu, 0f, 1f);

    /// <summary>One field painted with one paint over the pixel box it can touch: a shape, or a text's outline or letter.</summary>
    private sealed record Layer(ShapeField Field, ShapeField? Clip, float ClipInset, SpritePaint? Fill, Color? Stroke, bool Erase,
        float Half, float Opacity, Shading? Shading, int X0, int Y0, int X1, int Y1);

    private void AddLayers(SpriteShape shape, List<Layer> into)
    {
        if (shape.Geometry is TextGeometry text)
        {
            AddText(shape, text, into);
            return;
        }
        var field = ShapeField.For(shape);
        var clip = shape.Clip is null ? null : ShapeField.For(shape.Clip);
        var clipInset = shape.Clip?.Stroke is null ? 0f : shape.Clip.StrokeWidth * 0.5f;
        AddLayer(shape, field, clip, clipInset, shape.Fill, shape.Stroke, shape.Erase, into);
    }

    private void AddText(SpriteShape shape, TextGeometry text, List<Layer> into)
    {
        var letters = new TextField(text, shape.Transform, _glyphs);
        var union = letters.Union;
        var half = shape.Stroke is null ? 0f : shape.StrokeWidth * 0.5f;
        if (shape.Stroke is { } ink)
            AddLayer(shape, new Offset(union, -half), null, 0, new SolidPaint(ink), null, false, into, shade: false);
        foreach (var letter in letters.Letters)
        {
            var fill = letter.Fill is { } c ? new SolidPaint(c) : shape.Fill;
            if (fill is not null) AddLayer(shape, new Offset(letter, half), null, 0, fill, null, shape.Erase, into);
        }
    }

    private void AddLayer(SpriteShape shape, ShapeField field, ShapeField? clip, float clipInset, SpritePaint? fill, Color? stroke,
        bool erase, List<Layer> into, bool? shade = null)
    {
        var half = stroke is null ? 0f : shape.StrokeWidth * 0.5f;
        var bounds = field.Bounds;
        var (x0, y0, x1, y1) = PixelBox(bounds, half + 1f / _ppu);
        if (x1 <= x0 || y1 <= y0) return;
        var shading = (shade ?? shape.Shade) ? new Shading(_recipe.Style, bounds) : (Shading?)null;
        into.Add(new Layer(field, clip, clipInset, fill, stroke, erase, half, shape.Opacity, shading, x0, y0, x1, y1));
    }

    /// <summary>Blends <paramref name="layer"/> into rows <paramref name="from"/> (inclusive) to <paramref name="to"/> (exclusive).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PaintRows(Layer layer, int from, int to)
    {
        var (field, clip, clipInset, fill, stroke, erase) = (layer.Field, layer.Clip, layer.ClipInset, layer.Fill, layer.Stroke, layer.Erase);
        var (half, opacity, shading, x0, x1) = (layer.Half, layer.Opacity, layer.Shading, layer.X0, layer.X1);
        var y1 = Math.Min(to, layer.Y1);
        for (var y = Math.Max(from, layer.Y0); y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = CanvasPoint(x, y);
                var d = field.Distance(p);
                if (d - half > 2f / _ppu) continue;
                var clipCov = clip is null ? 1f : Coverage(clip.Distance(p) + clipInset);
                if (clipCov <= 0f) continue;
                var i = y * _width + x;
                var fillCov = Coverage(d) * clipCov * opacity;
                if (erase)
                {
                    _pixels[i] *= 1f - fillCov;
                    continue;
                }
                if (fill is not null && fillCov > 0f)
                {
                    var c = Sample(fill, p);
                    if (shading is { } s) c = s.Apply(c, p, d);
                    Over(i, c, fillCov);
                }
                if (stroke is { } sc)
                {
                    var strokeCov = Coverage(MathF.Abs(d) - half) * clipCov * opacity;
                    if (strokeCov > 0f) Over(i, sc, strokeCov);
                }
            }
        }
    }

    private void Over(int i, Color c, float coverage)
    {
        var a = c.A * coverage;
        var src = new Vector4(c.R * a, c.G * a, c.B * a, a);
        _pixels[i] = src + _pixels[i] * (1f - a);
    }

    /// <summary>A field grown (negative) or shrunk (positive) by a fixed amount.</summary>
    private sealed class Offset(ShapeField inner, float by) : ShapeField
    {
        public override (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                var (min, max) = inner.Bounds;
                var g = new Vector2(MathF.Max(0, -by));
                return (min - g, max + g);
            }
        }

        public override float Distance(Vector2 p) => inner.Distance(p) + by;
    }
}
