using System.Numerics;
using nkast.Aether.Physics2D.Common.ConvexHull;
using PolygonShape = nkast.Aether.Physics2D.Collision.Shapes.PolygonShape;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Tinkerfall.Platform;

/// <summary>Turns outlines into the engine's convex polygons (at most 8 corners each).</summary>
internal static class PolygonBuilder
{
    private const int MaxCorners = 8;
    private const float MinArea = 1e-5f;
    private const int MaxClippedCorners = 256;

    public static void AddConvex(List<Shape> into, ReadOnlySpan<Vector2> local, in ShapeFrame frame, float density)
    {
        var v = ToVertices(local, frame);
        if (v is null) return;
        AddPiece(into, v, density);
    }

    public static void AddOutline(List<Shape> into, ReadOnlySpan<Vector2> local, in ShapeFrame frame, float density)
    {
        var v = ToVertices(local, frame);
        if (v is null) return;
        if (v.Count <= MaxCorners && v.IsConvex())
        {
            AddPiece(into, v, density);
            return;
        }
        // The engine's decomposer recurses without a limit and overflows the stack, killing the process, on
        // outlines with repeated or touching corners; ear clipping always ends. An outline that crosses itself, or
        // has more corners than clipping does quickly, collides as its convex hull.
        if (v.Count > MaxClippedCorners || !v.IsSimple())
        {
            AddPiece(into, GiftWrap.GetConvexHull(v), density);
            return;
        }
        foreach (var piece in EarClipping.Triangles(v))
            AddPiece(into, piece, density);
    }

    /// <summary>
    /// Corners further than this from their body are far outside any scene: the engine's mass and decomposition
    /// arithmetic overflows on them (the decomposer recursing until the stack runs out), so such a shape is left out.
    /// </summary>
    private const float MaxCornerDistance = 1000f;

    private static Vertices? ToVertices(ReadOnlySpan<Vector2> local, in ShapeFrame frame)
    {
        var v = new Vertices(local.Length);
        foreach (var p in local)
        {
            var q = PhysicsMath.ToAether(frame.Apply(p));
            if (!(MathF.Abs(q.X) <= MaxCornerDistance && MathF.Abs(q.Y) <= MaxCornerDistance)) return null;
            if (v.Count > 0 && (v[^1] - q).LengthSquared() < 1e-8f) continue;
            v.Add(q);
        }
        if (v.Count > 1 && (v[0] - v[^1]).LengthSquared() < 1e-8f) v.RemoveAt(v.Count - 1);
        if (v.Count < 3 || MathF.Abs(v.GetSignedArea()) < MinArea) return null;
        v.ForceCounterClockWise();
        return v;
    }

    /// <summary>Adds one convex piece, fanned into smaller ones when it has too many corners for the engine.</summary>
    private static void AddPiece(List<Shape> into, Vertices convex, float density)
    {
        if (convex.Count < 3 || MathF.Abs(convex.GetSignedArea()) < MinArea) return;
        if (convex.Count <= MaxCorners)
        {
            into.Add(new PolygonShape(convex, density));
            return;
        }
        // A fan from corner 0 keeps every part convex.
        for (var start = 1; start < convex.Count - 1; start += MaxCorners - 2)
        {
            var part = new Vertices(MaxCorners) { convex[0] };
            for (var i = start; i < convex.Count && part.Count < MaxCorners; i++) part.Add(convex[i]);
            AddPiece(into, part, density);
        }
    }
}
