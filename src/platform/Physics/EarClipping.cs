using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Tinkerfall.Platform;

/// <summary>
/// Splits a simple counter-clockwise outline into triangles by cutting off one ear at a time. Every round removes
/// a corner, so it always ends, whatever the outline: touching corners, repeated points and straight runs included
/// (a round that finds no clean ear drops the flattest corner instead).
/// </summary>
internal static class EarClipping
{
    public static List<Vertices> Triangles(Vertices outline)
    {
        var result = new List<Vertices>();
        var ring = new List<AetherVector2>(outline);
        while (ring.Count > 3)
        {
            var ear = FindEar(ring);
            if (ear < 0)
            {
                ring.RemoveAt(Flattest(ring));
                continue;
            }
            var n = ring.Count;
            result.Add(new Vertices(3) { ring[(ear + n - 1) % n], ring[ear], ring[(ear + 1) % n] });
            ring.RemoveAt(ear);
        }
        if (ring.Count == 3) result.Add(new Vertices(ring));
        return result;
    }

    private static int FindEar(List<AetherVector2> ring)
    {
        var n = ring.Count;
        for (var k = 0; k < n; k++)
        {
            var a = ring[(k + n - 1) % n];
            var b = ring[k];
            var c = ring[(k + 1) % n];
            if (Cross(a, b, c) <= 1e-9f) continue;
            var clean = true;
            for (var j = 0; j < n && clean; j++)
            {
                if (j == k || j == (k + 1) % n || j == (k + n - 1) % n) continue;
                if (Inside(ring[j], a, b, c)) clean = false;
            }
            if (clean) return k;
        }
        return -1;
    }

    private static int Flattest(List<AetherVector2> ring)
    {
        var n = ring.Count;
        var best = 0;
        var least = float.MaxValue;
        for (var k = 0; k < n; k++)
        {
            var turn = MathF.Abs(Cross(ring[(k + n - 1) % n], ring[k], ring[(k + 1) % n]));
            if (turn < least)
            {
                least = turn;
                best = k;
            }
        }
        return best;
    }

    private static float Cross(AetherVector2 a, AetherVector2 b, AetherVector2 c) =>
        (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);

    /// <summary>Inside or on the edge of the counter-clockwise triangle abc.</summary>
    private static bool Inside(AetherVector2 p, AetherVector2 a, AetherVector2 b, AetherVector2 c) =>
        Cross(a, b, p) >= 0 && Cross(b, c, p) >= 0 && Cross(c, a, p) >= 0;
}
