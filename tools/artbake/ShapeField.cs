using System.Numerics;
using System.Runtime.CompilerServices;
using Tinkerfall.Platform;

namespace Tinkerfall.ArtBake;

/// <summary>
/// The signed distance (canvas units, negative inside) from a canvas point to one placed shape, and the canvas box
/// it lies in. Distances are exact for circles, rectangles, polygons, lines and arcs and close to exact for ellipses
/// near their edge, which is all anti-aliasing and outlines need.
/// </summary>
internal abstract partial class ShapeField
{
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }

    public abstract float Distance(Vector2 p);

    public static ShapeField For(SpriteShape shape) => shape.Geometry switch
    {
        TextGeometry => throw new InvalidOperationException("text is drawn by TextField"),
        _ => new PlacedField(shape.Geometry, shape.Transform),
    };

    /// <summary>A geometry placed by a rotation, uniform scale and move.</summary>
    private sealed class PlacedField : ShapeField
    {
        private readonly ShapeGeometry _geometry;
        private readonly Matrix3x2 _inverse;
        private readonly float _scale;
        private readonly Vector2[]? _polygon;
        private readonly float _round;

        public PlacedField(ShapeGeometry geometry, Matrix3x2 transform)
        {
            _geometry = geometry;
            Matrix3x2.Invert(transform, out _inverse);
            _scale = MathF.Sqrt(MathF.Abs(transform.GetDeterminant()));
            (_polygon, _round) = geometry switch
            {
                PolygonGeometry p => (p.Points, p.Round),
                StarGeometry s => (StarPoints(s), s.Round),
                _ => ((Vector2[]?)null, 0f),
            };
            var (min, max) = LocalBounds();
            var corners = new[] { min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y) };
            var cmin = new Vector2(float.MaxValue);
            var cmax = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var t = Vector2.Transform(c, transform);
                cmin = Vector2.Min(cmin, t);
                cmax = Vector2.Max(cmax, t);
            }
            Bounds = (cmin, cmax);
        }

        public override (Vector2 Min, Vector2 Max) Bounds { get; }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override float Distance(Vector2 p)
        {
            var q = Vector2.Transform(p, _inverse);
            var d = _geometry switch
            {
                CircleGeometry c => (q - c.C).Length() - c.R,
                EllipseGeometry e => Ellipse(q - e.C, new Vector2(e.Rx, e.Ry)),
                RectGeometry r => RoundedBox(q - r.C, r.Size * 0.5f, r.Round),
                LineGeometry l => Polyline(q, l.Points) - l.Width * 0.5f,
                ArcGeometry a => Arc(q - a.C, a) - a.Width * 0.5f,
                _ => Polygon(q, _polygon!) - _round,
            };
            return d * _scale;
        }

        private (Vector2, Vector2) LocalBounds()
        {
            switch (_geometry)
            {
                case CircleGeometry c: return (c.C - new Vector2(c.R), c.C + new Vector2(c.R));
                case EllipseGeometry e: return (e.C - new Vector2(e.Rx, e.Ry), e.C + new Vector2(e.Rx, e.Ry));
                case RectGeometry r: return (r.C - r.Size * 0.5f, r.C + r.Size * 0.5f);
                case ArcGeometry a:
                    var reach = a.R + a.Width * 0.5f;
                    return (a.C - new Vector2(reach), a.C + new Vector2(reach));
                case LineGeometry l:
                    var (lmin, lmax) = Box(l.Points);
                    return (lmin - new Vector2(l.Width * 0.5f), lmax + new Vector2(l.Width * 0.5f));
                default:
                    var (pmin, pmax) = Box(_polygon!);
                    return (pmin - new Vector2(_round), pmax + new Vector2(_round));
            }
        }
    }

    private static (Vector2, Vector2) Box(Vector2[] points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min, max);
    }

    private static Vector2[] StarPoints(StarGeometry s)
    {
        var points = new Vector2[s.Points * 2];
        for (var i = 0; i < points.Length; i++)
        {
            var angle = MathF.PI / 2 + i * MathF.PI / s.Points;
            var r = i % 2 == 0 ? s.OuterRadius : s.InnerRadius;
            points[i] = s.C + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        return points;
    }

    internal static float RoundedBox(Vector2 p, Vector2 half, float round)
    {
        var q = Vector2.Abs(p) - half + new Vector2(round);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - round;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Ellipse(Vector2 p, Vector2 r)
    {
        var k1 = (p / (r * r)).Length();
        if (k1 < 1e-6f) return -MathF.Min(r.X, r.Y);
        var k0 = (p / r).Length();
        return k0 * (k0 - 1f) / k1;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var len = Vector2.Dot(ba, ba);
        var h = len > 0 ? Math.Clamp(Vector2.Dot(pa, ba) / len, 0f, 1f) : 0f;
        return (pa - ba * h).Length();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Polyline(Vector2 p, Vector2[] points)
    {
        var d = float.MaxValue;
        for (var i = 0; i + 1 < points.Length; i++) d = MathF.Min(d, Segment(p, points[i], points[i + 1]));
        return d;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Arc(Vector2 p, ArcGeometry a)
    {
        var len = p.Length();
        if (a.To - a.From >= 360f) return MathF.Abs(len - a.R);
        var angle = MathF.Atan2(p.Y, p.X) * 180f / MathF.PI;
        var rel = ((angle - a.From) % 360f + 360f) % 360f;
        if (rel <= a.To - a.From) return MathF.Abs(len - a.R);
        var f = a.From * MathF.PI / 180f;
        var t = a.To * MathF.PI / 180f;
        var e1 = new Vector2(MathF.Cos(f), MathF.Sin(f)) * a.R;
        var e2 = new Vector2(MathF.Cos(t), MathF.Sin(t)) * a.R;
        return MathF.Min((p - e1).Length(), (p - e2).Length());
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static float Polygon(Vector2 p, Vector2[] v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var ee = Vector2.Dot(e, e);
            var b = ee > 0 ? w - e * Math.Clamp(Vector2.Dot(w, e) / ee, 0f, 1f) : w;
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
}
