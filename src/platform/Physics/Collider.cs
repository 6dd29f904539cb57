using System.Numerics;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Tinkerfall.Platform;

/// <summary>
/// A shape for contacts, triggers and queries. It rides on the nearest <see cref="Rigidbody"/> of its object or
/// its ancestors; without one it is static scenery. The object's layer is its collision category and the
/// object's scale applies to the shape. Settings may change at any time (a trigger becoming solid, a collider
/// switched off); they take effect at the next physics step or query, and pairs that end send their exits.
/// </summary>
public abstract partial class Collider : Component
{
    /// <summary>Reports overlaps as trigger events instead of colliding.</summary>
    public bool IsTrigger;

    /// <summary>A switched-off collider takes no part in contacts, triggers or queries.</summary>
    public bool Enabled = true;

    /// <summary>Lets an effector on this object act through this collider.</summary>
    public bool UsedByEffector;

    public float Friction = 0.4f;

    /// <summary>Restitution: 0 stops dead, 1 bounces back at full speed.</summary>
    public float Bounciness;

    /// <summary>Kilograms per square metre, for bodies whose mass comes from their colliders.</summary>
    public float Density = 1f;

    internal int Id;
    internal PhysicsWorld? World;
    internal bool Registered;
    internal bool Dirty = true;
    internal Rigidbody? Attached;
    internal Body? Host;
    internal Body? StaticBody;
    internal readonly List<Fixture> Fixtures = new();

    private Transform? _parentAtBuild;
    private long _chainStampAtBuild;
    private Vector2 _hostScaleAtBuild;
    private bool _builtTrigger;
    private bool _builtEnabled;
    private float _builtFriction, _builtBounciness, _builtDensity;
    private int _builtMatrixVersion = -1;
    internal long StaticPoseStamp;

    /// <summary>The world's count of trigger collections when this collider's fixtures were last built, moved or removed.</summary>
    internal long ShapeTouched;
    internal Transform? StaticPoseParent;

    /// <summary>The body this collider rides on, or null for static scenery.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (Registered) World?.Sync();
            return Attached;
        }
    }

    /// <summary>The collider's trigger flag as the simulation sees it now.</summary>
    internal bool ActsAsTrigger => _builtTrigger;

    /// <summary>True while the collider has shapes in the world.</summary>
    internal bool InWorld => Fixtures.Count > 0;

    /// <summary>Whether a world point lies inside this collider (always false for edges).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        World?.Sync();
        var p = PhysicsMath.ToAether(point);
        foreach (var f in Fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>Adds this collider's shapes, in the host body's frame, to <paramref name="into"/>.</summary>
    internal abstract void BuildShapes(List<Shape> into, in ShapeFrame frame, float density);

    /// <summary>True when a shape setting (size, radius, points, offset) differs from what was built.</summary>
    internal abstract bool ShapeSettingsChanged();

    /// <summary>Fits the built shapes to a new frame without new fixtures; false when this collider cannot.</summary>
    internal virtual bool TryReshapeInPlace(in ShapeFrame frame) => false;

    /// <summary>
    /// Only the scale of the collider's object changed since the build (a trigger pulsing with its animation):
    /// nothing else the fixtures depend on differs.
    /// </summary>
    internal bool OnlyHostScaleChanged(Body? host, int matrixVersion)
    {
        if (Dirty || host != Host || !Enabled || Enabled != _builtEnabled || IsTrigger != _builtTrigger) return false;
        if (Friction != _builtFriction || Bounciness != _builtBounciness || Density != _builtDensity) return false;
        if (matrixVersion != _builtMatrixVersion || Transform.Parent != _parentAtBuild || ShapeSettingsChanged()) return false;
        var hostTransform = Attached?.Transform ?? Transform;
        return SubChainStamp(hostTransform) == _chainStampAtBuild && HostScale(hostTransform) != _hostScaleAtBuild;
    }

    internal abstract void RememberShapeSettings();

    /// <summary>True when anything that the built fixtures depend on has changed since they were built.</summary>
    internal bool NeedsRebuild(Body? host, int matrixVersion)
    {
        if (Dirty || host != Host) return true;
        if (Enabled != _builtEnabled || IsTrigger != _builtTrigger) return true;
        if (Friction != _builtFriction || Bounciness != _builtBounciness || Density != _builtDensity) return true;
        if (matrixVersion != _builtMatrixVersion || Transform.Parent != _parentAtBuild) return true;
        if (!Enabled) return false;
        if (ShapeSettingsChanged()) return true;
        var hostTransform = Attached?.Transform ?? Transform;
        return SubChainStamp(hostTransform) != _chainStampAtBuild || HostScale(hostTransform) != _hostScaleAtBuild;
    }

    internal void RememberBuild(Body? host, int matrixVersion)
    {
        Dirty = false;
        Host = host;
        _builtEnabled = Enabled;
        _builtTrigger = IsTrigger;
        _builtFriction = Friction;
        _builtBounciness = Bounciness;
        _builtDensity = Density;
        _builtMatrixVersion = matrixVersion;
        _parentAtBuild = Transform.Parent;
        var hostTransform = Attached?.Transform ?? Transform;
        _chainStampAtBuild = SubChainStamp(hostTransform);
        _hostScaleAtBuild = HostScale(hostTransform);
        RememberShapeSettings();
    }

    /// <summary>Pose versions of the objects between this collider and its body's object (0 on the body's own object).</summary>
    private long SubChainStamp(Transform host)
    {
        long sum = 0;
        for (var t = Transform; t is not null && t != host; t = t.Parent) sum += t.PoseVersion;
        return sum;
    }

    internal static Vector2 HostScale(Transform host)
    {
        var s = host.LossyScale;
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The map from this object's local coordinates to the host body's frame.</summary>
    internal ShapeFrame FrameIn(Transform host)
    {
        var frame = ShapeFrame.Identity;
        for (var t = Transform; t is not null && t != host; t = t.Parent)
            frame = ShapeFrame.Local(t.LocalPosition, t.LocalAngle, t.LocalScale).Then(frame);
        return ShapeFrame.Scale(HostScale(host)).Then(frame);
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        var world = PhysicsWorld.Of(GameObject);
        if (world is null) return;
        if (active) world.Register(this);
        else world.Unregister(this);
    }

    internal override void OnLayerChanged() => Dirty = true;

    internal override void OnDetached() => World?.Unregister(this);
}
