using System.Buffers;
using System.Numerics;
using System.Runtime.CompilerServices;
using Tinkerfall.Platform;

namespace Tinkerfall.ArtBake;

internal sealed partial class SpriteRasterizer
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static Color Sample(SpritePaint paint, Vector2 p) => paint switch
    {
        SolidPaint s => s.Color,
        LinearPaint l => Stops(l.Stops, Vector2.Dot(p - l.From, l.To - l.From) / Vector2.DistanceSquared(l.From, l.To)),
        RadialPaint r => Stops(r.Stops, Vector2.Distance(p, r.Centre) / r.Radius),
        _ => Color.White,
    };

    private static Color Stops(Color[] stops, float t)
    {
        t = Math.Clamp(t, 0f, 1f) * (stops.Length - 1);
        var i = Math.Min((int)t, stops.Length - 2);
        return Color.Lerp(stops[i], stops[i + 1], t - i);
    }

    /// <summary>
    /// The game's soft shading: light from above (the top of a shape is lifted toward white, the bottom sinks) and a
    /// gentle darkening just inside the edge that makes flat fills read as rounded.
    /// </summary>
    private readonly struct Shading
    {
        private readonly SpriteStyle _style;
        private readonly float _bottom;
        private readonly float _height;
        private readonly float _rimWidth;

        public Shading(SpriteStyle style, (Vector2 Min, Vector2 Max) bounds)
        {
            _style = style;
            _bottom = bounds.Min.Y;
            _height = MathF.Max(1e-3f, bounds.Max.Y - bounds.Min.Y);
            var size = bounds.Max - bounds.Min;
            _rimWidth = MathF.Max(style.OutlineWidth * 0.75f, MathF.Min(size.X, size.Y) * 0.14f);
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Color Apply(Color c, Vector2 p, float distance)
        {
            var t = Math.Clamp((p.Y - _bottom) / _height, 0f, 1f);
            var light = _style.Light * Smooth(0.45f, 1f, t);
            var dark = _style.Dark * Smooth(0.6f, 0f, t);
            var rim = _style.Rim * (1f - Smooth(0f, _rimWidth, -distance));
            var r = c.R + (1 - c.R) * light;
            var g = c.G + (1 - c.G) * light;
            var b = c.B + (1 - c.B) * light;
            var keep = (1 - dark) * (1 - rim);
            return new Color(r * keep, g * keep, b * keep, c.A);
        }

        private static float Smooth(float edge0, float edge1, float x)
        {
            var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
            return t * t * (3 - 2 * t);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private BakedImage Finish()
    {
        var n = _width * _height;
        var rgba = new byte[n * 4];
        var filled = ArrayPool<bool>.Shared.Rent(n);
        Array.Clear(filled, 0, n);
        var queue = new Queue<int>();
        for (var i = 0; i < n; i++)
        {
            var p = _pixels[i];
            var a = Math.Clamp(p.W, 0f, 1f);
            var alpha = (byte)MathF.Round(a * 255f);
            if (alpha == 0) continue;
            var inv = 1f / p.W;
            rgba[4 * i] = ToByte(p.X * inv);
            rgba[4 * i + 1] = ToByte(p.Y * inv);
            rgba[4 * i + 2] = ToByte(p.Z * inv);
            rgba[4 * i + 3] = alpha;
            filled[i] = true;
            queue.Enqueue(i);
        }
        // Spread colours outward into the transparent pixels, nearest first.
        while (queue.Count > 0)
        {
            var i = queue.Dequeue();
            var x = i % _width;
            var y = i / _width;
            Spread(i, x - 1, y);
            Spread(i, x + 1, y);
            Spread(i, x, y - 1);
            Spread(i, x, y + 1);
        }
        ArrayPool<bool>.Shared.Return(filled);
        ArrayPool<Vector4>.Shared.Return(_pixels);
        return new BakedImage(rgba, _width, _height);

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Spread(int from, int x, int y)
        {
            if (x < 0 || y < 0 || x >= _width || y >= _height) return;
            var j = y * _width + x;
            if (filled[j]) return;
            filled[j] = true;
            rgba[4 * j] = rgba[4 * from];
            rgba[4 * j + 1] = rgba[4 * from + 1];
            rgba[4 * j + 2] = rgba[4 * from + 2];
            queue.Enqueue(j);
        }
    }

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
