using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A goal area: with <see cref="Objective.shift"/> a trigger that swallows every object of the target layer that
/// enters it; with <see cref="Objective.disable"/> an object that must be removed. It keeps no record of what it
/// has counted, so Stop gives nothing back.
/// </summary>
public sealed class GameObjective : Behaviour
{
    /// <summary>What the goal area asks for.</summary>
    public enum Objective
    {
        none = 0,
        /// <summary>Swallow an object whose top-level object is on the target layer.</summary>
        shift = 1,
        /// <summary>This object must be removed.</summary>
        disable = 2,
    }

    public Objective objective = Objective.none;
    private readonly int targetLayer = ObjectStatus.TargetLayer;

    protected override void Start()
    {
        if (objective != Objective.none && GameController.s is { } game) game.gameObjective++;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!GameObject.ActiveInHierarchy) return;
        // The top-level object decides, but only the entering collider's own object is swallowed.
        if (other.Transform.Root.GameObject.Layer != targetLayer || objective != Objective.shift) return;
        if (GameController.s is { } game) game.gameObjective--;
        other.GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (objective == Objective.disable && GameController.s is { } game) game.gameObjective--;
    }
}
