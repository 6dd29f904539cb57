using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// A contact between two solid colliders, as handed to collision hooks. Transient: the platform reuses it for
/// the next call, so read what you need inside the hook and do not store it.
/// </summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>This object's collider.</summary>
    public Collider OtherCollider { get; internal set; } = null!;

    /// <summary>The other collider's body, or null when it is static scenery.</summary>
    public Rigidbody? Rigidbody { get; internal set; }

    /// <summary>Velocity of the other body relative to this one, as it was when the contact began (enter) or after the step (stay, exit).</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    /// <summary>The other body's velocity as it was when the contact began (enter) or after the step (stay, exit).</summary>
    public Vector2 OtherVelocity { get; internal set; }

    /// <summary>This side's body velocity at the same moment.</summary>
    public Vector2 Velocity { get; internal set; }

    /// <summary>The other collider's object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other collider's transform.</summary>
    public Transform Transform => Collider.Transform;
}
