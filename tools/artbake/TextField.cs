using System.Numerics;
using System.Runtime.CompilerServices;
using Tinkerfall.Platform;

namespace Tinkerfall.ArtBake;

/// <summary>
/// A line of text as distance fields, one per letter, laid out with the font's advances and centred on the text's
/// point; each letter leans by the tilt, alternately left and right, about its own centre.
/// </summary>
internal sealed class TextField
{
    private const int Pad = 96;

    public TextField(TextGeometry text, Matrix3x2 transform, GlyphSource glyphs)
    {
        var k = text.Height / glyphs.CapHeight;
        var spacing = text.Spacing / k;
        var placed = new List<(char Letter, GlyphMask Mask, float X)>();
        var pen = 0f;
        foreach (var c in text.Text)
        {
            var m = glyphs.Get(c);
            if (!char.IsWhiteSpace(c)) placed.Add((c, m, pen + m.OffsetX));
            pen += m.Advance + spacing;
        }
        var total = pen - spacing;
        var top = placed.Count == 0 ? 0 : placed.Min(p => p.Mask.OffsetY);
        var bottom = placed.Count == 0 ? 1 : placed.Max(p => p.Mask.OffsetY + p.Mask.Height);
        var midY = (top + bottom) * 0.5f;
        var scale = MathF.Sqrt(MathF.Abs(transform.GetDeterminant()));

        // Each letter's distance field is a transform over a large padded grid: make the missing ones side by side.
        Parallel.ForEach(placed.Select(p => p.Letter).Distinct(), c => glyphs.Grid(c, Pad));
        var letters = new List<LetterField>();
        for (var i = 0; i < placed.Count; i++)
        {
            var (letter, mask, x) = placed[i];
            var grid = glyphs.Grid(letter, Pad);
            var centreMask = new Vector2(x + mask.Width * 0.5f, mask.OffsetY + mask.Height * 0.5f);
            var centre = text.At + new Vector2((centreMask.X - total * 0.5f) * k, -(centreMask.Y - midY) * k);
            var tilt = (i % 2 == 0 ? 1 : -1) * text.Tilt * MathF.PI / 180f;
            // letter grid -> canvas: grid pixel to letter-centred units, flip y, lean, place, then the shape's own placement
            var toCanvas = Matrix3x2.CreateTranslation(-(Pad + mask.Width * 0.5f), -(Pad + mask.Height * 0.5f))
                * Matrix3x2.CreateScale(k, -k)
                * Matrix3x2.CreateRotation(tilt)
                * Matrix3x2.CreateTranslation(centre)
                * transform;
            var fill = text.LetterFills.Length > 0 ? text.LetterFills[i % text.LetterFills.Length] : (Color?)null;
            letters.Add(new LetterField(grid, toCanvas, k * scale, text.Round * scale, fill));
        }
        Letters = letters;
    }

    public IReadOnlyList<LetterField> Letters { get; }

    /// <summary>The union of all letters.</summary>
    public ShapeField Union => new UnionField(Letters);

    internal sealed class LetterField : ShapeField
    {
        private readonly DistanceGrid _grid;
        private readonly Matrix3x2 _inverse;
        private readonly float _unitsPerCell;
        private readonly float _round;

        public LetterField(DistanceGrid grid, Matrix3x2 toCanvas, float unitsPerCell, float round, Color? fill)
        {
            _grid = grid;
            Matrix3x2.Invert(toCanvas, out _inverse);
            _unitsPerCell = unitsPerCell;
            _round = round;
            Fill = fill;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in new[] { Vector2.Zero, new Vector2(grid.Width, 0), new Vector2(grid.Width, grid.Height), new Vector2(0, grid.Height) })
            {
                var t = Vector2.Transform(c, toCanvas);
                min = Vector2.Min(min, t);
                max = Vector2.Max(max, t);
            }
            Bounds = (min, max);
        }

        public Color? Fill { get; }

        public override (Vector2 Min, Vector2 Max) Bounds { get; }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p) => _grid.Sample(Vector2.Transform(p, _inverse)) * _unitsPerCell - _round;
    }

    private sealed class UnionField(IReadOnlyList<LetterField> letters) : ShapeField
    {
        public override (Vector2 Min, Vector2 Max) Bounds
        {
            get
            {
                var min = new Vector2(float.MaxValue);
                var max = new Vector2(float.MinValue);
                foreach (var l in letters)
                {
                    min = Vector2.Min(min, l.Bounds.Min);
                    max = Vector2.Max(max, l.Bounds.Max);
                }
                return (min, max);
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var d = float.MaxValue;
            foreach (var l in letters)
            {
                var (min, max) = l.Bounds;
                if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y)
                {
                    var outside = Vector2.Max(Vector2.Max(min - p, p - max), Vector2.Zero).Length();
                    if (outside > d) continue;
                }
                d = MathF.Min(d, l.Distance(p));
            }
            return d;
        }
    }
}
