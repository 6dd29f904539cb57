namespace Tinkerfall.Platform;

/// <summary>Placeholder until the physics layer lands: a shape attached to a body.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
