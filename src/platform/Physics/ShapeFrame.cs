using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>An affine map of the plane (rotation, scale, offset): object-local points into a body's frame.</summary>
internal readonly struct ShapeFrame
{
    private readonly float _a, _b, _c, _d; // [a b; c d]
    private readonly Vector2 _t;

    private ShapeFrame(float a, float b, float c, float d, Vector2 t)
    {
        _a = a; _b = b; _c = c; _d = d; _t = t;
    }

    public static ShapeFrame Identity => new(1, 0, 0, 1, Vector2.Zero);

    public static ShapeFrame Scale(Vector2 s) => new(s.X, 0, 0, s.Y, Vector2.Zero);

    /// <summary>A transform's local placement: scale, then rotation (degrees), then offset.</summary>
    public static ShapeFrame Local(Vector3 position, float degrees, Vector3 scale)
    {
        var (sin, cos) = MathF.SinCos(degrees * PhysicsMath.Deg2Rad);
        return new ShapeFrame(cos * scale.X, -sin * scale.Y, sin * scale.X, cos * scale.Y, new Vector2(position.X, position.Y));
    }

    /// <summary>This map applied after <paramref name="inner"/>.</summary>
    public ShapeFrame Then(in ShapeFrame inner) => new(
        _a * inner._a + _b * inner._c, _a * inner._b + _b * inner._d,
        _c * inner._a + _d * inner._c, _c * inner._b + _d * inner._d,
        Apply(inner._t));

    public Vector2 Apply(Vector2 p) => new(_a * p.X + _b * p.Y + _t.X, _c * p.X + _d * p.Y + _t.Y);

    /// <summary>True when the map mirrors, so polygon winding flips.</summary>
    public bool Mirrors => _a * _d - _b * _c < 0;

    /// <summary>How much a length grows at most (a circle's radius under uneven scale takes the larger axis).</summary>
    public float MaxStretch => MathF.Max(MathF.Sqrt(_a * _a + _c * _c), MathF.Sqrt(_b * _b + _d * _d));
}
