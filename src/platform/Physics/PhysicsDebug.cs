using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Tinkerfall.Platform;

/// <summary>What a debug outline stands for; the desktop picks a colour per kind.</summary>
public enum DebugKind
{
    StaticShape,
    KinematicShape,
    DynamicShape,
    SleepingShape,
    TriggerShape,
    Contact,
    Joint,
}

/// <summary>
/// One item of the physics debug view, in world units: a polyline (<see cref="Points"/>, closed when
/// <see cref="Closed"/>), a circle (<see cref="Centre"/>, <see cref="Radius"/>, with a spoke to show its turn
/// in <see cref="Points"/>), or a point (a contact: <see cref="Centre"/> only).
/// </summary>
public readonly record struct DebugShape(DebugKind Kind, Vector2[] Points, bool Closed, Vector2 Centre, float Radius);

/// <summary>The data of the physics debug view (the desktop draws it when F3 is on). Allocates; not for every frame of a release build.</summary>
public static class PhysicsDebug
{
    /// <summary>Appends every collider outline, touching contact point and joint line of the running world.</summary>
    public static void Collect(List<DebugShape> into) => PhysicsWorld.Current.CollectDebug(into);
}

public sealed partial class PhysicsWorld
{
    internal void CollectDebug(List<DebugShape> into)
    {
        Sync();
        foreach (var c in _colliders)
        {
            foreach (var f in c.Fixtures)
            {
                var body = f.Body;
                var kind = c.ActsAsTrigger ? DebugKind.TriggerShape
                    : body.BodyType == ABodyType.Static ? DebugKind.StaticShape
                    : !body.Awake ? DebugKind.SleepingShape
                    : body.BodyType == ABodyType.Kinematic ? DebugKind.KinematicShape : DebugKind.DynamicShape;
                body.GetTransform(out ATransform xf);
                switch (f.Shape)
                {
                    case CircleShape circle:
                        var centre = PhysicsMath.ToNumerics(ATransform.Multiply(circle.Position, ref xf));
                        var spoke = centre + PhysicsMath.Rotate(new Vector2(circle.Radius, 0), body.Rotation);
                        into.Add(new DebugShape(kind, [centre, spoke], false, centre, circle.Radius));
                        break;
                    case PolygonShape polygon:
                        var pts = new Vector2[polygon.Vertices.Count];
                        for (var i = 0; i < pts.Length; i++) pts[i] = PhysicsMath.ToNumerics(ATransform.Multiply(polygon.Vertices[i], ref xf));
                        into.Add(new DebugShape(kind, pts, true, default, 0));
                        break;
                    case EdgeShape edge:
                        Vector2[] line = [PhysicsMath.ToNumerics(ATransform.Multiply(edge.Vertex1, ref xf)), PhysicsMath.ToNumerics(ATransform.Multiply(edge.Vertex2, ref xf))];
                        into.Add(new DebugShape(kind, line, false, default, 0));
                        break;
                }
            }
        }
        var head = Engine.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            c.GetWorldManifold(out _, out var points);
            for (var i = 0; i < c.Manifold.PointCount; i++)
                into.Add(new DebugShape(DebugKind.Contact, [], false, PhysicsMath.ToNumerics(points[i]), 0));
        }
        foreach (var j in _joints)
        {
            if (j.Joint is not { } joint) continue;
            var a = PhysicsMath.ToNumerics(joint.BodyA.Position);
            var pa = PhysicsMath.ToNumerics(joint.WorldAnchorA);
            var pb = PhysicsMath.ToNumerics(joint.WorldAnchorB);
            var b = PhysicsMath.ToNumerics(joint.BodyB.Position);
            into.Add(new DebugShape(DebugKind.Joint, [a, pa, pb, b], false, default, 0));
        }
    }
}
