using Body = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Tinkerfall.Platform;

public sealed partial class PhysicsWorld
{
    internal void Register(Rigidbody rb)
    {
        rb.World = this;
        if (rb.Registered) return;
        rb.Registered = true;
        _bodies.Add(rb);
        _reresolve = true;
    }

    internal void Unregister(Rigidbody rb, bool destroyed)
    {
        if (!rb.Registered) return;
        rb.Registered = false;
        _bodies.Remove(rb);
        if (rb.Body is { } body)
        {
            // Its colliders leave with it; they find their (new) body when they are next active.
            foreach (var c in rb.Colliders)
            {
                c.Fixtures.Clear();
                c.Host = null;
                c.Attached = null;
                c.Dirty = true;
            }
            rb.Colliders.Clear();
            foreach (var j in _joints) j.BodyLeaving(body);
            Engine.Remove(body);
            rb.Body = null;
        }
        rb.HasMove = rb.HasRotationMove = false;
        _reresolve = true;
    }

    internal void Register(Collider c)
    {
        c.World = this;
        if (c.Registered) return;
        c.Registered = true;
        if (c.Id == 0) c.Id = _nextColliderId++;
        c.Dirty = true;
        _colliders.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _colliders.Remove(c);
        RemoveFixtures(c);
        if (c.StaticBody is { } sb)
        {
            Engine.Remove(sb);
            c.StaticBody = null;
        }
        if (c.Attached is { } rb)
        {
            rb.Colliders.Remove(c);
            rb.MassDirty = true;
            c.Attached = null;
        }
        c.Host = null;
        c.Dirty = true;
        if (_pressed == c) _pressed = null;
    }

    internal void Register(PhysicsJoint j)
    {
        j.World = this;
        if (!_joints.Contains(j)) _joints.Add(j);
    }

    internal void Unregister(PhysicsJoint j)
    {
        _joints.Remove(j);
        j.RemoveFromEngine(this);
    }

    internal void Register(Effector e)
    {
        if (!_effectors.Contains(e)) _effectors.Add(e);
    }

    internal void Unregister(Effector e) => _effectors.Remove(e);

    /// <summary>
    /// Applies every pending change: new bodies and colliders, changed settings, transforms moved by game code,
    /// joints. Runs before each step and each query, so both see objects created earlier in the same frame.
    /// </summary>
    internal void Sync()
    {
        if (_syncing) return;
        _syncing = true;
        try
        {
            foreach (var rb in _bodies)
            {
                if (rb.Body is null) CreateBody(rb);
                else
                {
                    if (rb.TransformMovedSinceSync()) rb.TeleportBodyToTransform();
                    rb.ApplySettings();
                }
            }
            var matrix = Settings.Version;
            foreach (var c in _colliders) SyncCollider(c, matrix);
            _reresolve = false;
            foreach (var rb in _bodies)
                if (rb.MassDirty && rb.Body is not null) rb.ApplyMass();
            foreach (var j in _joints) j.SyncJoint(this);
        }
        finally
        {
            _syncing = false;
        }
    }

    private void CreateBody(Rigidbody rb)
    {
        var t = rb.Transform;
        var p = t.Position;
        var b = Engine.CreateBody(new AVec(p.X, p.Y), t.Angle * PhysicsMath.Deg2Rad, Rigidbody.ToAether(rb.Type));
        b.Tag = rb;
        rb.Body = b;
        rb.PoseTouched = _triggerCollections;
        rb.ApplySettings(all: true);
        rb.RememberPose();
        _reresolve = true;
    }

    private void SyncCollider(Collider c, int matrix)
    {
        var attached = _reresolve || c.Dirty ? Resolve(c) : c.Attached;
        var host = attached is not null ? attached.Body : c.StaticBody;
        if (attached == c.Attached && attached is null && c.IsTrigger && c.StaticBody is { } scaled && c.OnlyHostScaleChanged(host, matrix)
            && c.TryReshapeInPlace(c.FrameIn(c.Transform)))
        {
            // A static trigger that only grew or shrank (a pulsing star) keeps its fixture: no contacts depend
            // on it, and rebuilding it every frame cost a fixture, a shape and a broad-phase proxy.
            c.RememberBuild(scaled, matrix);
            PlaceStaticBody(c, scaled);
            return;
        }
        if (attached != c.Attached || c.NeedsRebuild(host, matrix))
        {
            Rebuild(c, attached, matrix);
            return;
        }
        if (attached is null && c.StaticBody is { } sb && (c.StaticPoseParent != c.Transform.Parent || c.StaticPoseStamp != Rigidbody.StampOf(c.Transform)))
            PlaceStaticBody(c, sb);
    }

    /// <summary>The nearest live body of the collider's object or its ancestors.</summary>
    private static Rigidbody? Resolve(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            foreach (var comp in t.GameObject.ComponentList)
                if (comp is Rigidbody rb && rb.Registered) return rb;
        return null;
    }

    private void Rebuild(Collider c, Rigidbody? attached, int matrix)
    {
        RemoveFixtures(c);
        if (c.Attached != attached)
        {
            if (c.Attached is { } old)
            {
                old.Colliders.Remove(c);
                old.MassDirty = true;
            }
            attached?.Colliders.Add(c);
            c.Attached = attached;
        }
        Body host;
        if (attached is not null)
        {
            if (attached.Body is null) CreateBody(attached);
            host = attached.Body!;
            if (c.StaticBody is { } sb)
            {
                Engine.Remove(sb);
                c.StaticBody = null;
            }
        }
        else
        {
            host = c.StaticBody ??= Engine.CreateBody();
            host.Tag = c;
            PlaceStaticBody(c, host);
        }
        if (c.Enabled)
        {
            _shapeScratch.Clear();
            c.BuildShapes(_shapeScratch, c.FrameIn(attached?.Transform ?? c.Transform), Math.Max(0, c.Density));
            var layer = c.GameObject.Layer;
            foreach (var shape in _shapeScratch)
            {
                var f = host.CreateFixture(shape);
                f.Tag = c;
                f.IsSensor = c.IsTrigger;
                f.Friction = Math.Max(0, c.Friction);
                f.Restitution = Math.Max(0, c.Bounciness);
                f.CollisionCategories = PhysicsMath.CategoryOf(layer);
                f.CollidesWith = PhysicsMath.CategoriesOf(Settings.CollisionMask(layer));
                c.Fixtures.Add(f);
            }
            _shapeScratch.Clear();
            host.Awake = true;
        }
        if (attached is not null) attached.MassDirty = true;
        c.ShapeTouched = _triggerCollections;
        c.RememberBuild(attached is not null ? host : c.StaticBody, matrix);
        WakeTouching(host);
    }

    private void PlaceStaticBody(Collider c, Body sb)
    {
        c.ShapeTouched = _triggerCollections;
        var p = c.Transform.Position;
        sb.SetTransform(new AVec(p.X, p.Y), c.Transform.Angle * PhysicsMath.Deg2Rad);
        c.StaticPoseParent = c.Transform.Parent;
        c.StaticPoseStamp = Rigidbody.StampOf(c.Transform);
        WakeTouching(sb);
    }

    private void RemoveFixtures(Collider c)
    {
        c.ShapeTouched = _triggerCollections;
        foreach (var f in c.Fixtures)
        {
            if (f.Body is not { } b) continue;
            WakeTouching(b);
            b.Remove(f);
        }
        c.Fixtures.Clear();
    }

    /// <summary>Bodies resting on a changed collider must notice the change, so they are woken.</summary>
    private static void WakeTouching(Body b)
    {
        for (var e = b.ContactList; e is not null; e = e.Next)
            if (e.Other.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Static) e.Other.Awake = true;
    }
}
