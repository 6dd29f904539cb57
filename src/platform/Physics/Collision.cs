using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>A contact between two solid colliders, as handed to collision hooks. Transient: do not store it.</summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>This object's collider.</summary>
    public Collider OtherCollider { get; internal set; } = null!;

    /// <summary>Velocity of the other body relative to this one at the contact.</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    public GameObject GameObject => Collider.GameObject;
}
