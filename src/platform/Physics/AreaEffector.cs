using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Tinkerfall.Platform;

/// <summary>
/// A constant force (wind, a conveyor of air) on every dynamic body inside its area, at
/// <see cref="ForceAngle"/> degrees (in the effector object's frame unless <see cref="UseGlobalAngle"/>),
/// plus extra linear and angular drag on those bodies.
/// </summary>
public sealed class AreaEffector : Effector
{
    public float ForceAngle;
    public bool UseGlobalAngle;

    /// <summary>Newtons, whatever the body's mass.</summary>
    public float ForceMagnitude;
    public EffectorTarget ForceTarget = EffectorTarget.Rigidbody;
    public float LinearDrag;
    public float AngularDrag;

    internal override void Act(Collider area, Rigidbody rb, Body body, float dt)
    {
        var angle = (UseGlobalAngle ? ForceAngle : ForceAngle + Transform.Angle) * PhysicsMath.Deg2Rad;
        var (s, c) = MathF.SinCos(angle);
        var force = new AVec(c * ForceMagnitude, s * ForceMagnitude);
        if (ForceMagnitude != 0)
        {
            if (ForceTarget == EffectorTarget.Collider && rb.Colliders.Count > 0)
            {
                var p = rb.Colliders[0].Transform.Position;
                body.ApplyForce(force, new AVec(p.X, p.Y));
            }
            else body.ApplyForce(ref force);
        }
        if (LinearDrag > 0) body.LinearVelocity *= DragFactor(LinearDrag, dt);
        if (AngularDrag > 0) body.AngularVelocity *= DragFactor(AngularDrag, dt);
    }
}
