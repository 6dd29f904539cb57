using System.Numerics;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using AWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Tinkerfall.Platform;

/// <summary>
/// A wheel: this object's body is the chassis, <see cref="PhysicsJoint.ConnectedBody"/> the wheel. The wheel
/// turns freely about the connected anchor and slides on a spring along the suspension axis, at
/// <see cref="AxisAngle"/> degrees in the chassis's frame (90: the chassis's up). The motor turns the wheel
/// relative to the chassis at <see cref="MotorSpeed"/> degrees per second, counter-clockwise positive (so a
/// negative speed rolls a car to the right), with at most <see cref="MaxMotorTorque"/> newton-metres.
/// </summary>
public sealed class WheelJoint : PhysicsJoint
{
    public float AxisAngle = 90f;
    public bool UseMotor;
    public float MotorSpeed;
    public float MaxMotorTorque = 10000f;

    /// <summary>Suspension spring in hertz; 0 has no spring, so the wheel slides freely along the axis.</summary>
    public float Frequency = 2f;
    public float DampingRatio = 0.7f;

    private float _builtAxis = float.NaN;

    /// <summary>The wheel's spin relative to the chassis in degrees per second, or 0 while the joint is not in the world.</summary>
    public float JointSpeed => Joint is AWheelJoint w ? w.JointSpeed * PhysicsMath.Rad2Deg : 0f;

    internal override AJoint Create(Body own, Body other, Vector2 ownAnchor, Vector2 otherAnchor)
    {
        var axis = PhysicsMath.Rotate(Vector2.UnitX, AxisAngle * PhysicsMath.Deg2Rad);
        var worldAxis = own.GetWorldVector(PhysicsMath.ToAether(axis));
        var joint = new AWheelJoint(own, other, PhysicsMath.ToAether(otherAnchor), worldAxis)
        {
            LocalAnchorA = PhysicsMath.ToAether(ownAnchor),
            LocalAnchorB = PhysicsMath.ToAether(otherAnchor),
        };
        _builtAxis = AxisAngle;
        return joint;
    }

    internal override void UpdateSettings()
    {
        if (Joint is not AWheelJoint w) return;
        if (AxisAngle != _builtAxis)
        {
            w.Axis = w.BodyA.GetWorldVector(PhysicsMath.ToAether(PhysicsMath.Rotate(Vector2.UnitX, AxisAngle * PhysicsMath.Deg2Rad)));
            _builtAxis = AxisAngle;
        }
        if (w.MotorEnabled != UseMotor)
        {
            w.MotorEnabled = UseMotor;
            w.BodyB.Awake = true;
        }
        var speed = MotorSpeed * PhysicsMath.Deg2Rad;
        if (w.MotorSpeed != speed) w.MotorSpeed = speed;
        if (w.MaxMotorTorque != MaxMotorTorque) w.MaxMotorTorque = MaxMotorTorque;
        var f = Math.Max(0, Frequency);
        if (w.Frequency != f) w.Frequency = f;
        if (w.DampingRatio != DampingRatio) w.DampingRatio = DampingRatio;
    }
}
