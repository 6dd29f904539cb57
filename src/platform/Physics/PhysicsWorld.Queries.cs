using System.Numerics;
using AABB = nkast.Aether.Physics2D.Collision.AABB;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using QueryCallback = nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate;

namespace Tinkerfall.Platform;

public sealed partial class PhysicsWorld
{
    private readonly QueryCallback _queryPoint;
    private readonly QueryCallback _queryOverlap;
    private AVec _pointQuery;
    private int _pointMask;
    private Collider? _pointBest;
    private Collider[]? _overlapResults;
    private int _overlapCount;
    private Func<Collider, bool>? _overlapTriggers;

    /// <summary>
    /// One collider that contains the point, on a layer in <paramref name="layerMask"/>, triggers included; when
    /// several do, the one nearest the viewer (lowest z), then the one made first. Edges contain no points.
    /// </summary>
    public Collider? OverlapPoint(Vector2 point, int layerMask)
    {
        Sync();
        _pointQuery = PhysicsMath.ToAether(point);
        _pointMask = layerMask;
        _pointBest = null;
        var box = new AABB(new AVec(point.X - 1e-4f, point.Y - 1e-4f), new AVec(point.X + 1e-4f, point.Y + 1e-4f));
        Engine.QueryAABB(_queryPoint, ref box);
        var found = _pointBest;
        _pointBest = null;
        return found;
    }

    private bool QueryPointCandidate(Fixture f)
    {
        if (f.Tag is not Collider c || (_pointMask & (1 << c.GameObject.Layer)) == 0) return true;
        if (c == _pointBest || !f.TestPoint(ref _pointQuery)) return true;
        if (_pointBest is null) _pointBest = c;
        else
        {
            var z = c.Transform.Position.Z;
            var bestZ = _pointBest.Transform.Position.Z;
            if (z < bestZ || (z == bestZ && c.Id < _pointBest.Id)) _pointBest = c;
        }
        return true;
    }

    /// <summary>
    /// The solid colliders that overlap <paramref name="collider"/> (not itself, nor other colliders of its own
    /// body); at most <paramref name="results"/>.Length are written. Layers are not filtered. Returns how many.
    /// </summary>
    public int OverlapCollider(Collider collider, Collider[] results) => OverlapCollider(collider, results, null);

    /// <summary>
    /// As <see cref="OverlapCollider(Collider, Collider[])"/>, and a trigger counts too when
    /// <paramref name="countTrigger"/> says so (a piece that stays a trigger only while it is handled).
    /// </summary>
    public int OverlapCollider(Collider collider, Collider[] results, Func<Collider, bool>? countTrigger)
    {
        ArgumentNullException.ThrowIfNull(collider);
        ArgumentNullException.ThrowIfNull(results);
        Sync();
        if (results.Length == 0 || collider.Fixtures.Count == 0) return 0;
        _overlapResults = results;
        _overlapCount = 0;
        _queryCollider = collider;
        _overlapTriggers = countTrigger;
        foreach (var f in collider.Fixtures)
        {
            if (_overlapCount >= results.Length) break;
            _queryFixture = f;
            f.Body.GetTransform(out _queryTransform);
            f.Shape.ComputeAABB(out AABB box, ref _queryTransform, 0);
            Engine.QueryAABB(_queryOverlap, ref box);
        }
        _queryCollider = null;
        _queryFixture = null;
        _overlapResults = null;
        _overlapTriggers = null;
        return _overlapCount;
    }

    private bool QueryOverlapCandidate(Fixture other)
    {
        var results = _overlapResults!;
        if (_overlapCount >= results.Length) return false;
        var mine = _queryFixture!;
        if (other.Tag is not Collider oc || oc == _queryCollider || other.Body == mine.Body) return true;
        if (oc.ActsAsTrigger && (_overlapTriggers is null || !_overlapTriggers(oc))) return true;
        if (Array.IndexOf(results, oc, 0, _overlapCount) >= 0) return true;
        other.Body.GetTransform(out ATransform xf);
        if (ShapeOverlap.Test(mine.Shape, ref _queryTransform, other.Shape, ref xf)) results[_overlapCount++] = oc;
        return _overlapCount < results.Length;
    }
}

