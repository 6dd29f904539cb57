using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Tinkerfall.Platform;

/// <summary>
/// Pushes the dynamic bodies inside a trigger collider on its own object. It acts only while that collider is
/// enabled, a trigger and marked <see cref="Collider.UsedByEffector"/>, on bodies whose colliders overlapped it
/// after the last step (layers that do not collide are left alone). Forces apply over the next step.
/// </summary>
public abstract class Effector : Component
{
    private readonly List<Rigidbody> _inside = new(8);

    /// <summary>The collider this effector acts through, or null when none qualifies.</summary>
    internal Collider? ActiveCollider()
    {
        foreach (var c in GameObject.ComponentList)
            if (c is Collider col && col.Registered && col.Enabled && col.UsedByEffector && col.ActsAsTrigger && col.InWorld) return col;
        return null;
    }

    internal void Apply(PhysicsWorld world, float dt)
    {
        var area = ActiveCollider();
        if (area is null) return;
        _inside.Clear();
        var pairs = world.TriggerPairs;
        for (var i = 0; i < pairs.Count; i++)
        {
            var (a, b) = pairs[i];
            var other = a == area ? b : b == area ? a : null;
            if (other?.Attached is not { Body: { } body } rb || body.BodyType != ABodyType.Dynamic) continue;
            if (!_inside.Contains(rb)) _inside.Add(rb);
        }
        foreach (var rb in _inside) Act(area, rb, rb.Body!, dt);
        _inside.Clear();
    }

    /// <summary>Acts on one dynamic body inside the area.</summary>
    internal abstract void Act(Collider area, Rigidbody rb, Body body, float dt);

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        var world = PhysicsWorld.Of(GameObject);
        if (world is null) return;
        if (active) world.Register(this);
        else world.Unregister(this);
    }

    internal override void OnDetached() => PhysicsWorld.Of(GameObject)?.Unregister(this);

    /// <summary>Velocity damping the way the engine damps: v × (1 − dt × drag), never reversing.</summary>
    internal static float DragFactor(float drag, float dt) => Math.Clamp(1f - dt * drag, 0f, 1f);
}

/// <summary>Where an area effector's force acts on a body.</summary>
public enum EffectorTarget
{
    /// <summary>At the body's centre of mass: no spin.</summary>
    Rigidbody,
    /// <summary>At the centre of the body's collider that is inside: may spin the body.</summary>
    Collider,
}
