using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Category = nkast.Aether.Physics2D.Dynamics.Category;

namespace Tinkerfall.Platform;

/// <summary>
/// The one place where the platform's vectors, degrees and layers meet the engine's vectors, radians and
/// collision categories.
/// </summary>
internal static class PhysicsMath
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static AVec ToAether(Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(AVec v) => new(v.X, v.Y);

    /// <summary>The category bit of a layer. Layer 31 is the sign bit, which the engine has no named value for.</summary>
    public static Category CategoryOf(int layer) => (Category)(1 << layer);

    /// <summary>A set of layers as engine categories; all 32 layers is -1, since the engine's "All" lacks the sign bit.</summary>
    public static Category CategoriesOf(int mask) => (Category)mask;

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }
}
