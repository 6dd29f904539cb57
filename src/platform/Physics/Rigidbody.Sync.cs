using System.Numerics;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Tinkerfall.Platform;

public sealed partial class Rigidbody
{
    internal static ABodyType ToAether(BodyType t) => t switch
    {
        BodyType.Static => ABodyType.Static,
        BodyType.Kinematic => ABodyType.Kinematic,
        _ => ABodyType.Dynamic,
    };

    /// <summary>Brings the engine body in line with the settings; cheap when nothing changed.</summary>
    internal void ApplySettings(bool all = false)
    {
        var b = Body!;
        if (all || Type != _appliedType)
        {
            if (World is { } w) PoseTouched = w.TriggerCollections;
            b.BodyType = ToAether(Type);
            _appliedType = Type;
            MassDirty = true;
        }
        if (all || FixedRotation != _appliedFixedRotation)
        {
            b.FixedRotation = FixedRotation;
            _appliedFixedRotation = FixedRotation;
            MassDirty = true;
        }
        if (all || Mass != _appliedMass)
        {
            _appliedMass = Mass;
            MassDirty = true;
        }
        if (MassDirty) ApplyMass();
        if (all || LinearDamping != _appliedLinearDamping)
        {
            b.LinearDamping = Math.Max(0, LinearDamping);
            _appliedLinearDamping = LinearDamping;
        }
        if (all || AngularDamping != _appliedAngularDamping)
        {
            b.AngularDamping = Math.Max(0, AngularDamping);
            _appliedAngularDamping = AngularDamping;
        }
        if (all || Bullet != _appliedBullet)
        {
            b.IsBullet = Bullet;
            _appliedBullet = Bullet;
        }
        if (all || GravityScale != _appliedGravityScale)
        {
            // The engine only knows gravity on or off; any other scale is added as a force each step.
            b.IgnoreGravity = GravityScale != 1f;
            _appliedGravityScale = GravityScale;
            b.Awake = true;
        }
    }

    /// <summary>The engine recomputes mass from density whenever fixtures or the body type change; a custom mass is put back.</summary>
    internal void ApplyMass()
    {
        MassDirty = false;
        var b = Body!;
        if (b.BodyType != ABodyType.Dynamic || Mass <= 0) return;
        var densityMass = b.Mass;
        var inertia = b.Inertia;
        b.Mass = Mass;
        // Keep the shape's mass distribution: inertia scales with the mass.
        if (!FixedRotation && densityMass > 0 && inertia > 0) b.Inertia = inertia * Mass / densityMass;
    }

    /// <summary>Sum of the pose versions from <paramref name="t"/> to its root; it changes whenever any of them moves.</summary>
    internal static long StampOf(Transform t)
    {
        long sum = 0;
        for (var x = t; x is not null; x = x.Parent) sum += x.PoseVersion;
        return sum;
    }

    internal bool TransformMovedSinceSync() => PoseParent != Transform.Parent || PoseStamp != StampOf(Transform);

    /// <summary>Puts the engine body where the transform is.</summary>
    internal void TeleportBodyToTransform()
    {
        var b = Body!;
        var p = Transform.Position;
        b.SetTransform(new nkast.Aether.Physics2D.Common.Vector2(p.X, p.Y), Transform.Angle * PhysicsMath.Deg2Rad);
        b.Awake = true;
        if (World is { } w) PoseTouched = w.TriggerCollections;
        RememberPose();
    }

    /// <summary>Writes the body's pose into the transform (z and scale are kept).</summary>
    internal void WritePoseToTransform()
    {
        var b = Body!;
        var t = Transform;
        var bp = b.Position;
        var z = t.Position.Z;
        t.Position = new Vector3(bp.X, bp.Y, z);
        t.Angle = b.Rotation * PhysicsMath.Rad2Deg;
        RememberPose();
    }

    internal void RememberPose()
    {
        PoseParent = Transform.Parent;
        PoseStamp = StampOf(Transform);
        var b = Body!;
        WrittenPosition = PhysicsMath.ToNumerics(b.Position);
        WrittenRotation = b.Rotation;
    }
}
