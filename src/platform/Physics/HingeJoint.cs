using System.Numerics;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using RevoluteJoint = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;

namespace Tinkerfall.Platform;

/// <summary>
/// Pins this object's body to the connected body (or the world) at the anchors and lets it turn about that
/// point. The joint angle is this body's rotation relative to the connected body's, counted from the moment
/// the joint was made; <see cref="LowerAngle"/> and <see cref="UpperAngle"/> bound it in degrees.
/// </summary>
public sealed class HingeJoint : PhysicsJoint
{
    public bool UseLimits;
    public float LowerAngle;
    public float UpperAngle;

    public bool UseMotor;

    /// <summary>Degrees per second of this body relative to the connected one, counter-clockwise positive.</summary>
    public float MotorSpeed;
    public float MaxMotorTorque = 10000f;

    /// <summary>The current joint angle in degrees, or 0 while the joint is not in the world.</summary>
    public float JointAngle => Joint is RevoluteJoint r ? r.JointAngle * PhysicsMath.Rad2Deg : 0f;

    internal override AJoint Create(Body own, Body other, Vector2 ownAnchor, Vector2 otherAnchor) =>
        new RevoluteJoint(other, own, PhysicsMath.ToAether(otherAnchor), PhysicsMath.ToAether(ownAnchor));

    internal override void UpdateSettings()
    {
        if (Joint is not RevoluteJoint r) return;
        var lower = MathF.Min(LowerAngle, UpperAngle) * PhysicsMath.Deg2Rad;
        var upper = MathF.Max(LowerAngle, UpperAngle) * PhysicsMath.Deg2Rad;
        if (r.LimitEnabled != UseLimits) r.LimitEnabled = UseLimits;
        if (r.LowerLimit != lower || r.UpperLimit != upper) r.SetLimits(lower, upper);
        if (r.MotorEnabled != UseMotor) r.MotorEnabled = UseMotor;
        var speed = MotorSpeed * PhysicsMath.Deg2Rad;
        if (r.MotorSpeed != speed) r.MotorSpeed = speed;
        if (r.MaxMotorTorque != MaxMotorTorque) r.MaxMotorTorque = MaxMotorTorque;
    }
}
