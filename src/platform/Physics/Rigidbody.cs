using System.Numerics;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Tinkerfall.Platform;

/// <summary>How a body takes part in the simulation.</summary>
public enum BodyType
{
    /// <summary>Never moves by itself; other bodies collide with it.</summary>
    Static,
    /// <summary>Moves only by its velocity or move requests; not pushed by contacts, forces or gravity.</summary>
    Kinematic,
    /// <summary>Fully simulated: gravity, forces, contacts, joints.</summary>
    Dynamic,
}

/// <summary>
/// A rigid body. Its colliders are those on its own object and on child objects that have no body of their
/// own. Units as on <see cref="Physics2D"/>: metres, seconds, kilograms, degrees counter-clockwise.
/// <para>
/// Pose: after every physics step the object's transform takes the body's pose; setting the transform
/// (position or angle) in game code teleports the body before the next step. Settings (public fields) may be
/// changed at any time and take effect at the next physics step or query; the runtime members below act at once.
/// </para>
/// </summary>
public sealed partial class Rigidbody : Component
{
    /// <summary>Simulation mode at creation. At run time use <see cref="BodyType"/>.</summary>
    public BodyType Type = BodyType.Dynamic;

    /// <summary>Mass in kilograms; 0 works it out from the colliders' densities. Kept across body-type changes.</summary>
    public float Mass;

    /// <summary>Multiplies world gravity for this body (0: no gravity, negative: it rises).</summary>
    public float GravityScale = 1f;

    public float LinearDamping;
    public float AngularDamping = 0.05f;
    public bool FixedRotation;

    /// <summary>Continuous collision against other moving bodies, for small fast bodies.</summary>
    public bool Bullet;

    internal Body? Body;
    internal PhysicsWorld? World;
    internal readonly List<Collider> Colliders = new();
    internal bool Registered;
    internal bool MassDirty;

    private BodyType _appliedType;
    private float _appliedMass = float.NaN;
    private float _appliedGravityScale = 1f;
    private float _appliedLinearDamping = float.NaN;
    private float _appliedAngularDamping = float.NaN;
    private bool _appliedFixedRotation;
    private bool _appliedBullet;

    /// <summary>Sum of the pose versions of this transform and its ancestors when the body and transform last agreed.</summary>
    internal long PoseStamp;
    internal Transform? PoseParent;

    internal bool HasMove;
    internal Vector2 MoveTarget;
    internal bool HasRotationMove;
    internal float RotationTarget;
    internal Vector2 SavedVelocity;
    internal float SavedAngularVelocity;
    internal bool MovedLinear;
    internal bool MovedAngular;

    /// <summary>The engine pose last written to (or read from) the transform.</summary>
    internal Vector2 WrittenPosition;

    /// <summary>
    /// The world's count of trigger collections when this body last moved or may have moved (awake in a step,
    /// teleported, created): lower than the world's count now means it has held still since the last one.
    /// </summary>
    internal long PoseTouched;
    internal float WrittenRotation;

    /// <summary>The simulation mode now. Setting it acts at once (static and at once back to dynamic stops the body) and keeps a custom mass.</summary>
    /// <remarks>
    /// A dynamic body set static loses its motion at once, but the engine body changes type only at the next
    /// step or query: set back to dynamic before then, it has only been stopped. The engine would otherwise
    /// drop the body's contacts and wake it for the round trip, and a body held still that way every step
    /// (a parked wheel) would never sleep and be swept for impacts every step.
    /// </remarks>
    public BodyType BodyType
    {
        get => Type;
        set
        {
            Type = value;
            if (LiveBody() is not { } b) return;
            if (value == BodyType.Static && b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
            {
                b.ResetDynamics();
                return;
            }
            ApplySettings();
        }
    }

    /// <summary>Linear velocity in metres per second.</summary>
    public Vector2 Velocity
    {
        get => LiveBody() is { } b ? PhysicsMath.ToNumerics(b.LinearVelocity) : Vector2.Zero;
        set
        {
            if (LiveBody() is not { } b) return;
            b.LinearVelocity = PhysicsMath.ToAether(value);
            if (value != Vector2.Zero) b.Awake = true;
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => LiveBody() is { } b ? b.AngularVelocity * PhysicsMath.Rad2Deg : 0f;
        set
        {
            if (LiveBody() is not { } b) return;
            b.AngularVelocity = value * PhysicsMath.Deg2Rad;
            if (value != 0) b.Awake = true;
        }
    }

    /// <summary>The mass the simulation uses now (0 for static and kinematic bodies).</summary>
    public float CurrentMass => LiveBody() is { } b && Type == BodyType.Dynamic && b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic ? b.Mass : 0f;

    /// <summary>World position of the body's origin (its object's position).</summary>
    public Vector2 Position
    {
        get => LiveBody() is { } b ? PhysicsMath.ToNumerics(b.Position) : new Vector2(Transform.Position.X, Transform.Position.Y);
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
            World?.TeleportNow(this);
        }
    }

    /// <summary>World rotation in degrees, counter-clockwise.</summary>
    public float Angle
    {
        get => LiveBody() is { } b ? b.Rotation * PhysicsMath.Rad2Deg : Transform.Angle;
        set
        {
            Transform.Angle = value;
            World?.TeleportNow(this);
        }
    }

    /// <summary>True while the body is simulated and not asleep.</summary>
    public bool IsAwake => LiveBody() is { } b && b.Awake;

    public void WakeUp()
    {
        if (LiveBody() is { } b) b.Awake = true;
    }

    /// <summary>A force in newtons at the centre of mass, applied over the next physics step.</summary>
    public void AddForce(Vector2 force)
    {
        if (LiveBody() is not { } b || b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        b.ApplyForce(PhysicsMath.ToAether(force));
    }

    /// <summary>A force in newtons at a world point, applied over the next physics step.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 point)
    {
        if (LiveBody() is not { } b || b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        b.ApplyForce(PhysicsMath.ToAether(force), PhysicsMath.ToAether(point));
    }

    /// <summary>An instant change of linear momentum (newton-seconds).</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (LiveBody() is not { } b || b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        b.ApplyLinearImpulse(PhysicsMath.ToAether(impulse));
    }

    /// <summary>An instant change of angular momentum (kg·m²/s; counter-clockwise positive).</summary>
    public void AddTorqueImpulse(float impulse)
    {
        if (LiveBody() is not { } b || b.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        b.ApplyAngularImpulse(impulse);
    }

    /// <summary>
    /// Moves the body to a world position during the next physics step, pushing what is in the way
    /// (kinematic and dynamic bodies). Its velocity afterwards is what it was before the request. A jump
    /// longer than the engine lets a body travel in one step (about 1.9 m) is made as a teleport instead.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        HasMove = true;
        MoveTarget = position;
    }

    /// <summary>Turns the body to a world angle (degrees) during the next physics step.</summary>
    public void MoveRotation(float degrees)
    {
        HasRotationMove = true;
        RotationTarget = degrees;
    }

    /// <summary>The Aether body after pending changes are applied, or null while the body is not in the world.</summary>
    private Body? LiveBody()
    {
        if (World is null) return null;
        if (Body is null && Registered) World.Sync();
        else if (Body is not null && TransformMovedSinceSync()) TeleportBodyToTransform();
        return Body;
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        var world = PhysicsWorld.Of(GameObject);
        if (world is null) return;
        if (active) world.Register(this);
        else world.Unregister(this, destroyed: false);
    }

    internal override void OnDetached() => World?.Unregister(this, destroyed: true);
}
