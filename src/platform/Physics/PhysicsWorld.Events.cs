using System.Numerics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using QueryCallback = nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate;

namespace Tinkerfall.Platform;

public sealed partial class PhysicsWorld
{
    private enum EventKind { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    private readonly record struct PhysicsEvent(EventKind Kind, Collider A, Collider B, Vector2 VelocityA, Vector2 VelocityB);

    // Working lists are made with room for a busy step, so a run's first crowded moment does not grow them.
    private readonly Dictionary<long, (Vector2 A, Vector2 B)> _beginVelocities = new(64, PairKeyComparer.Instance);
    private PairSet _collisions = new();
    private PairSet _previousCollisions = new();
    private PairSet _triggers = new();
    private PairSet _previousTriggers = new();
    private readonly List<PhysicsEvent> _events = new(256);
    private readonly Collision _collision = new();
    private readonly QueryCallback _queryTrigger;
    private Fixture? _queryFixture;
    private Collider? _queryCollider;
    private bool _queryStill;
    private ATransform _queryTransform;

    /// <summary>Trigger collections done so far; what moves or changes shape is stamped with it (see <see cref="HeldStill"/>).</summary>
    private long _triggerCollections;

    internal long TriggerCollections => _triggerCollections;

    /// <summary>True when the collider has not moved or changed shape since the last trigger collection.</summary>
    private bool HeldStill(Collider c) =>
        c.ShapeTouched < _triggerCollections && (c.Attached is not { } rb || rb.PoseTouched < _triggerCollections);

    /// <summary>Trigger pairs overlapping after the last step (effectors act on them).</summary>
    internal PairSet TriggerPairs => _triggers;

    /// <summary>Touching solid pairs after the last step, from the engine's contacts.</summary>
    private void CollectCollisions()
    {
        (_collisions, _previousCollisions) = (_previousCollisions, _collisions);
        _collisions.Clear();
        var head = Engine.ContactList;
        for (var c = head.Next; c != head; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            if (c.FixtureA.Tag is not Collider a || c.FixtureB.Tag is not Collider b) continue;
            if (!_collisions.Add(a, b)) continue;
            // The pair's events, in the order the pairs are found; a pair nobody listens to needs none.
            if (!ListensToCollisions(a) && !ListensToCollisions(b)) continue;
            (a, b) = a.Id < b.Id ? (a, b) : (b, a);
            var key = PairKey(a, b);
            // Two colliders that held still since the last step touch as they did then: the pair stays.
            if ((HeldStill(a) && HeldStill(b)) || _previousCollisions.Contains(key))
                _events.Add(new PhysicsEvent(EventKind.CollisionStay, a, b, VelocityOf(a), VelocityOf(b)));
            else if (_beginVelocities.TryGetValue(key, out var v))
                _events.Add(new PhysicsEvent(EventKind.CollisionEnter, a, b, v.A, v.B));
            else
                _events.Add(new PhysicsEvent(EventKind.CollisionEnter, a, b, VelocityOf(a), VelocityOf(b)));
        }
        for (var i = 0; i < _previousCollisions.Count; i++)
        {
            var (a, b) = _previousCollisions[i];
            if (HeldStill(a) && HeldStill(b)) continue;
            if (!ListensToCollisions(a) && !ListensToCollisions(b)) continue;
            if (!_collisions.Contains(PairKey(a, b))) _events.Add(new PhysicsEvent(EventKind.CollisionExit, a, b, VelocityOf(a), VelocityOf(b)));
        }
    }

    private static bool ListensToCollisions(Collider c) =>
        c.GameObject.ListensToCollisions || (c.Attached is { } rb && rb.GameObject.ListensToCollisions);

    /// <summary>
    /// Trigger pairs are found here, not by the engine, which makes no contact unless one body is dynamic: every
    /// trigger's shapes are looked up in the broad phase and tested against what they find. A pair needs at
    /// least one collider on a body (two pieces of scenery never trigger each other) and layers that collide.
    /// </summary>
    private void CollectTriggers()
    {
        (_triggers, _previousTriggers) = (_previousTriggers, _triggers);
        _triggers.Clear();
        foreach (var c in _colliders)
        {
            if (!c.ActsAsTrigger || c.Fixtures.Count == 0) continue;
            _queryCollider = c;
            _queryStill = HeldStill(c);
            foreach (var f in c.Fixtures)
            {
                _queryFixture = f;
                f.Body.GetTransform(out _queryTransform);
                f.Shape.ComputeAABB(out AABB box, ref _queryTransform, 0);
                Engine.QueryAABB(_queryTrigger, ref box);
            }
        }
        _queryCollider = null;
        _queryFixture = null;
        _triggerCollections++;
        for (var i = 0; i < _triggers.Count; i++)
        {
            var (a, b) = _triggers[i];
            var kind = _previousTriggers.Contains(PairKey(a, b)) ? EventKind.TriggerStay : EventKind.TriggerEnter;
            _events.Add(new PhysicsEvent(kind, a, b, default, default));
        }
        for (var i = 0; i < _previousTriggers.Count; i++)
        {
            var (a, b) = _previousTriggers[i];
            if (!_triggers.Contains(PairKey(a, b))) _events.Add(new PhysicsEvent(EventKind.TriggerExit, a, b, default, default));
        }
    }

    private bool QueryTriggerCandidate(Fixture other)
    {
        var self = _queryCollider!;
        var mine = _queryFixture!;
        if (other.Tag is not Collider oc || oc == self || other.Body == mine.Body) return true;
        if (self.Attached is null && oc.Attached is null) return true;
        if (!Settings.Collides(self.GameObject.Layer, oc.GameObject.Layer)) return true;
        var key = PairKey(self, oc);
        if (_triggers.Contains(key)) return true;
        // Two shapes that both held still since the last collection overlap now exactly as they did then: the
        // pairs of a scene at rest are carried over without testing the shapes again.
        if (_queryStill && HeldStill(oc))
        {
            if (_previousTriggers.Contains(key)) _triggers.Add(self, oc);
            return true;
        }
        other.Body.GetTransform(out var xf);
        if (ShapeOverlap.Test(mine.Shape, ref _queryTransform, other.Shape, ref xf)) _triggers.Add(self, oc);
        return true;
    }

    private static Vector2 VelocityOf(Collider c) =>
        c.Attached?.Body is { } b ? PhysicsMath.ToNumerics(b.LinearVelocity) : Vector2.Zero;

    /// <summary>Hands the step's events to behaviours, after the step, in the order found.</summary>
    private void DeliverEvents()
    {
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Kind <= EventKind.CollisionExit)
            {
                SendCollision(e.Kind, e.A, e.B, e.VelocityA, e.VelocityB);
                SendCollision(e.Kind, e.B, e.A, e.VelocityB, e.VelocityA);
            }
            else
            {
                SendTrigger(e.Kind, e.A.GameObject, e.B);
                SendTrigger(e.Kind, e.B.GameObject, e.A);
            }
        }
        _events.Clear();
    }

    /// <summary>To the collider's own object and, when it is another one, its body's object.</summary>
    private void SendCollision(EventKind kind, Collider self, Collider other, Vector2 vSelf, Vector2 vOther)
    {
        var target = self.GameObject;
        var bodyObject = self.Attached?.GameObject;
        if (target.ListensToCollisions)
        {
            Fill(self, other, vSelf, vOther);
            SendTo(target, kind, other);
        }
        if (bodyObject is not null && bodyObject != target && bodyObject.ListensToCollisions)
        {
            Fill(self, other, vSelf, vOther);
            SendTo(bodyObject, kind, other);
        }
    }

    private void Fill(Collider self, Collider other, Vector2 vSelf, Vector2 vOther)
    {
        _collision.Collider = other;
        _collision.OtherCollider = self;
        _collision.Rigidbody = other.Attached;
        _collision.Velocity = vSelf;
        _collision.OtherVelocity = vOther;
        _collision.RelativeVelocity = vOther - vSelf;
    }

    private void SendTrigger(EventKind kind, GameObject target, Collider other)
    {
        if (target.ListensToTriggers) SendTo(target, kind, other);
    }

    private void SendTo(GameObject target, EventKind kind, Collider other)
    {
        var list = target.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.IsActiveAndEnabled) continue;
            if (kind <= EventKind.CollisionExit ? !b.Hooks.Collision : !b.Hooks.Trigger) continue;
            if (!_rt.CatchBehaviourExceptions)
            {
                Dispatch(b, kind, other);
                continue;
            }
            try
            {
                Dispatch(b, kind, other);
            }
            catch (Exception ex)
            {
                _rt.Log.Error($"{b.GetType().Name}.On{kind} on '{b.GameObject.Name}' threw {ex.GetType().Name}: {ex.Message}");
            }
        }
    }

    private void Dispatch(Behaviour b, EventKind kind, Collider other)
    {
        switch (kind)
        {
            case EventKind.CollisionEnter: b.OnCollisionEnter(_collision); break;
            case EventKind.CollisionStay: b.OnCollisionStay(_collision); break;
            case EventKind.CollisionExit: b.OnCollisionExit(_collision); break;
            case EventKind.TriggerEnter: b.OnTriggerEnter(other); break;
            case EventKind.TriggerStay: b.OnTriggerStay(other); break;
            case EventKind.TriggerExit: b.OnTriggerExit(other); break;
        }
    }
}
