using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tinkerfall.ArtBake;

/// <summary>
/// A signed distance field sampled on a grid (grid pixels, negative inside), made from a coverage mask with an exact
/// Euclidean distance transform, so text can be outlined, rounded and anti-aliased like every other shape.
/// </summary>
internal sealed class DistanceGrid
{
    private readonly float[] _d;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public DistanceGrid(float[] coverage, int width, int height, int pad)
    {
        Width = width + 2 * pad;
        Height = height + 2 * pad;
        var inside = new bool[Width * Height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                inside[(y + pad) * Width + x + pad] = coverage[y * width + x] >= 0.5f;
        var toInside = Transform(inside, true);
        var toOutside = Transform(inside, false);
        _d = new float[Width * Height];
        for (var i = 0; i < _d.Length; i++)
            _d[i] = inside[i] ? -(MathF.Sqrt(toOutside[i]) - 0.5f) : MathF.Sqrt(toInside[i]) - 0.5f;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Bilinear sample at grid coordinates (pixel centres at +0.5); outside the grid it grows with the distance to it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Sample(Vector2 g)
    {
        var x = g.X - 0.5f;
        var y = g.Y - 0.5f;
        var cx = Math.Clamp(x, 0, Width - 1);
        var cy = Math.Clamp(y, 0, Height - 1);
        var beyond = new Vector2(x - cx, y - cy).Length();
        var x0 = (int)cx;
        var y0 = (int)cy;
        var x1 = Math.Min(x0 + 1, Width - 1);
        var y1 = Math.Min(y0 + 1, Height - 1);
        var fx = cx - x0;
        var fy = cy - y0;
        var top = _d[y0 * Width + x0] * (1 - fx) + _d[y0 * Width + x1] * fx;
        var bottom = _d[y1 * Width + x0] * (1 - fx) + _d[y1 * Width + x1] * fx;
        return top * (1 - fy) + bottom * fy + beyond;
    }

    /// <summary>Squared distance of every cell to the nearest cell whose inside flag equals <paramref name="target"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private float[] Transform(bool[] inside, bool target)
    {
        const float far = 1e12f;
        var f = new float[Width * Height];
        for (var i = 0; i < f.Length; i++) f[i] = inside[i] == target ? 0 : far;
        var n = Math.Max(Width, Height);
        var line = new float[n];
        var result = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        for (var x = 0; x < Width; x++)
        {
            for (var y = 0; y < Height; y++) line[y] = f[y * Width + x];
            OneDimension(line, Height, result, v, z);
            for (var y = 0; y < Height; y++) f[y * Width + x] = result[y];
        }
        for (var y = 0; y < Height; y++)
        {
            Array.Copy(f, y * Width, line, 0, Width);
            OneDimension(line, Width, result, v, z);
            Array.Copy(result, 0, f, y * Width, Width);
        }
        return f;
    }

    /// <summary>The lower envelope of parabolas: the squared distance transform of one row or column.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void OneDimension(float[] f, int n, float[] d, int[] v, float[] z)
    {
        var k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (var q = 1; q < n; q++)
        {
            var s = Intersection(f, q, v[k]);
            while (s <= z[k])
            {
                k--;
                s = Intersection(f, q, v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (var q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            var r = v[k];
            d[q] = (q - r) * (q - r) + f[r];
        }
    }

    private static float Intersection(float[] f, int q, int r) =>
        (float)((f[q] + (double)q * q - (f[r] + (double)r * r)) / (2.0 * (q - r)));
}
