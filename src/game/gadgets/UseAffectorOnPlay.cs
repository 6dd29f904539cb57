using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// An effector area (a fan, a water tank) that only exists while the simulation runs: its collider, and with it
/// the effector on the same object, is switched on in play and off in every other state.
/// </summary>
public sealed class UseAffectorOnPlay : Behaviour
{
    private Collider? col;

    protected override void Start()
    {
        col = GetComponent<Collider>();
        if (col is not null) col.Enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (col is null) return;
        var running = GameController.s?.state == State.play;
        col.Enabled = running;
        col.UsedByEffector = running;
    }
}
