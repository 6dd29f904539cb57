using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Tinkerfall.Platform;

/// <summary>
/// A liquid filling its area up to <see cref="SurfaceLevel"/> (a local y of the effector's object). The part of
/// a body below the surface is lifted by the weight of the liquid it displaces (<see cref="Density"/> kg/m²) and
/// slowed by drag in proportion to that submerged area. Edges have no area and float on nothing.
/// </summary>
public sealed class BuoyancyEffector : Effector
{
    public float SurfaceLevel;
    public float Density = 1f;
    public float LinearDrag = 1f;
    public float AngularDrag = 1f;

    internal override void Act(Collider area, Rigidbody rb, Body body, float dt)
    {
        var surface = Transform.TransformPoint(new System.Numerics.Vector3(0, SurfaceLevel, 0)).Y;
        body.GetTransform(out ATransform xf);
        float total = 0, cx = 0, cy = 0;
        foreach (var col in rb.Colliders)
            foreach (var f in col.Fixtures)
            {
                var a = SubmergedArea(f.Shape, ref xf, surface, out var centroid);
                if (a <= 0) continue;
                total += a;
                cx += a * centroid.X;
                cy += a * centroid.Y;
            }
        if (total < 1e-6f) return;
        var centre = new AVec(cx / total, cy / total);
        var gravity = body.World.Gravity;
        body.ApplyForce(gravity * (-Density * total), centre);
        var v = body.GetLinearVelocityFromWorldPoint(centre);
        if (LinearDrag > 0) body.ApplyForce(v * (-LinearDrag * total), centre);
        if (AngularDrag > 0 && body.Mass > 0) body.ApplyTorque(-body.Inertia / body.Mass * total * body.AngularVelocity * AngularDrag);
    }

    /// <summary>The area of a shape below the surface line and its centre, in world units.</summary>
    internal static float SubmergedArea(Shape shape, ref ATransform xf, float surface, out AVec centroid)
    {
        centroid = default;
        switch (shape)
        {
            case CircleShape circle:
                return CircleBelow(ATransform.Multiply(circle.Position, ref xf), circle.Radius, surface, out centroid);
            case PolygonShape polygon:
                return PolygonBelow(polygon, ref xf, surface, out centroid);
            default:
                return 0;
        }
    }

    private static float CircleBelow(AVec c, float r, float surface, out AVec centroid)
    {
        var above = surface - c.Y;
        centroid = c;
        if (above <= -r) return 0;
        if (above >= r) return MathF.PI * r * r;
        // The part below the line is the mirror of a cap above the chord at d = -above.
        var d = -above;
        var h = MathF.Sqrt(r * r - d * d);
        var area = r * r * MathF.Acos(d / r) - d * h;
        centroid = new AVec(c.X, c.Y - 2f / 3f * h * h * h / area);
        return area;
    }

    private static float PolygonBelow(PolygonShape polygon, ref ATransform xf, float surface, out AVec centroid)
    {
        var verts = polygon.Vertices;
        Span<AVec> clipped = stackalloc AVec[verts.Count * 2];
        var n = 0;
        var prev = ATransform.Multiply(verts[^1], ref xf);
        foreach (var local in verts)
        {
            var cur = ATransform.Multiply(local, ref xf);
            var curIn = cur.Y <= surface;
            var prevIn = prev.Y <= surface;
            if (curIn != prevIn)
            {
                var t = (surface - prev.Y) / (cur.Y - prev.Y);
                clipped[n++] = new AVec(prev.X + t * (cur.X - prev.X), surface);
            }
            if (curIn) clipped[n++] = cur;
            prev = cur;
        }
        centroid = default;
        if (n < 3) return 0;
        float area2 = 0, x = 0, y = 0;
        for (var i = 0; i < n; i++)
        {
            var p = clipped[i];
            var q = clipped[(i + 1) % n];
            var cross = p.X * q.Y - q.X * p.Y;
            area2 += cross;
            x += (p.X + q.X) * cross;
            y += (p.Y + q.Y) * cross;
        }
        if (MathF.Abs(area2) < 1e-9f) return 0;
        centroid = new AVec(x / (3f * area2), y / (3f * area2));
        return MathF.Abs(area2) * 0.5f;
    }
}
