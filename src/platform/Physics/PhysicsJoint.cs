using System.Numerics;
using AJoint = nkast.Aether.Physics2D.Dynamics.Joints.Joint;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Tinkerfall.Platform;

/// <summary>
/// A joint between the body on its own object and <see cref="ConnectedBody"/> (or the world, when that is
/// null). <see cref="Anchor"/> is in this object's local units; <see cref="ConnectedAnchor"/> in the connected
/// object's local units (world units without a connected body). With <see cref="AutoConfigureConnectedAnchor"/>,
/// the connected anchor is worked out whenever the joint is (re)made, so that both anchors start at the same
/// world point, and written back into <see cref="ConnectedAnchor"/>. Setting changes take effect at the next
/// physics step; changing the connected body or an anchor remakes the joint from the poses of that moment.
/// A connected body assigned while the automatic anchor was on gets its automatic anchor even if the switch
/// is turned off before that step (as long as <see cref="ConnectedAnchor"/> itself was not set meanwhile), so
/// "connect, then switch the automatic anchor off" in one frame keeps the bodies where they are.
/// </summary>
public abstract class PhysicsJoint : Component
{
    public Rigidbody? ConnectedBody;
    public Vector2 Anchor;
    public Vector2 ConnectedAnchor;
    public bool AutoConfigureConnectedAnchor = true;

    /// <summary>Whether the two joined bodies collide with each other.</summary>
    public bool EnableCollision;

    internal PhysicsWorld? World;
    internal AJoint? Joint;
    private Rigidbody? _builtOwn;
    private Body? _builtOwnBody, _builtConnectedBody;
    private Rigidbody? _builtConnected;
    private Vector2 _builtAnchor, _builtConnectedAnchor;
    private bool _builtAuto, _builtCollision;
    private bool _warned;
    private bool _autoSeen;
    private Vector2 _connectedAnchorSeen;

    /// <summary>True while the joint acts in the simulation.</summary>
    public bool IsConnected => Joint is not null;

    internal void SyncJoint(PhysicsWorld world)
    {
        var own = GameObject.GetComponent<Rigidbody>();
        if (own is null || !own.Registered || own.Body is null)
        {
            if (own is null && !_warned)
            {
                _warned = true;
                world.Log($"{GetType().Name} on '{GameObject.Name}' needs a Rigidbody on the same object; it does nothing");
            }
            RemoveFromEngine(world);
            return;
        }
        var connected = ConnectedBody is { IsDestroyed: false, Registered: true, Body: not null } cb ? cb : null;
        var ownBody = own.Body;
        var otherBody = connected?.Body ?? (ConnectedBody is null ? world.Ground : null);
        if (otherBody is null)
        {
            // The connected body is not in the world (inactive): no joint until it is.
            RemoveFromEngine(world);
            return;
        }
        var autoNow = AutoConfigureConnectedAnchor;
        var bodiesChanged = Joint is null || connected != _builtConnected || otherBody != _builtConnectedBody;
        var auto = autoNow || (_autoSeen && bodiesChanged && ConnectedAnchor == _connectedAnchorSeen);
        _autoSeen = autoNow;
        _connectedAnchorSeen = ConnectedAnchor;
        if (Joint is not null && own == _builtOwn && ownBody == _builtOwnBody && connected == _builtConnected && otherBody == _builtConnectedBody
            && Anchor == _builtAnchor && ConnectedAnchor == _builtConnectedAnchor && AutoConfigureConnectedAnchor == _builtAuto && EnableCollision == _builtCollision)
        {
            UpdateSettings();
            return;
        }
        var sameBodies = Joint is not null && ownBody == _builtOwnBody && otherBody == _builtConnectedBody && connected == _builtConnected;
        var onlyAutoSwitchedOff = sameBodies && Anchor == _builtAnchor && ConnectedAnchor == _builtConnectedAnchor && !AutoConfigureConnectedAnchor && _builtAuto;
        if (onlyAutoSwitchedOff)
        {
            // Switching the automatic anchor off keeps the anchor it worked out.
            _builtAuto = false;
            UpdateSettings();
            return;
        }
        RemoveFromEngine(world);
        var ownAnchor = ToBodyFrame(own.Transform, Anchor);
        var worldAnchor = PhysicsMath.ToNumerics(ownBody.GetWorldPoint(PhysicsMath.ToAether(ownAnchor)));
        if (auto) ConnectedAnchor = connected is null ? worldAnchor : FromWorld(connected.Transform, worldAnchor);
        var otherAnchor = connected is null ? ConnectedAnchor : ToBodyFrame(connected.Transform, ConnectedAnchor);
        Joint = Create(ownBody, otherBody, ownAnchor, otherAnchor);
        Joint.CollideConnected = EnableCollision;
        Joint.Tag = this;
        world.Engine.Add(Joint);
        ownBody.Awake = true;
        otherBody.Awake = true;
        _builtOwn = own;
        _builtOwnBody = ownBody;
        _builtConnected = connected;
        _builtConnectedBody = otherBody;
        _builtAnchor = Anchor;
        _builtConnectedAnchor = ConnectedAnchor;
        _builtAuto = AutoConfigureConnectedAnchor;
        _builtCollision = EnableCollision;
        _connectedAnchorSeen = ConnectedAnchor;
        UpdateSettings();
    }

    /// <summary>Makes the engine joint between the own body and the other, anchors in each body's frame.</summary>
    internal abstract AJoint Create(Body own, Body other, Vector2 ownAnchor, Vector2 otherAnchor);

    /// <summary>Applies the settings that need no new joint (limits, motor).</summary>
    internal abstract void UpdateSettings();

    /// <summary>An object-local point in its body's frame: the body frame has the object's pose but not its scale.</summary>
    private static Vector2 ToBodyFrame(Transform t, Vector2 local)
    {
        var s = t.LossyScale;
        return new Vector2(local.X * s.X, local.Y * s.Y);
    }

    private static Vector2 FromWorld(Transform t, Vector2 world)
    {
        var s = t.LossyScale;
        var p = t.Position;
        var d = PhysicsMath.Rotate(world - new Vector2(p.X, p.Y), -t.Angle * PhysicsMath.Deg2Rad);
        return new Vector2(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y);
    }

    internal void BodyLeaving(Body body)
    {
        // The engine drops a body's joints with it.
        if (Joint is not null && (Joint.BodyA == body || Joint.BodyB == body)) Joint = null;
    }

    internal void RemoveFromEngine(PhysicsWorld world)
    {
        if (Joint is null) return;
        if (Joint.World is not null) world.Engine.Remove(Joint);
        Joint = null;
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        var world = PhysicsWorld.Of(GameObject);
        if (world is null) return;
        if (active)
        {
            _autoSeen = AutoConfigureConnectedAnchor;
            _connectedAnchorSeen = ConnectedAnchor;
            world.Register(this);
        }
        else world.Unregister(this);
    }

    internal override void OnDetached() => World?.Unregister(this);
}
