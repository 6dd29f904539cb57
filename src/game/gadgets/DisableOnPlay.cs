using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Keeps <see cref="obj"/> present while the player sets up and hidden while the simulation runs; the paused and
/// end states leave it as it is.
/// </summary>
public sealed class DisableOnPlay : Behaviour
{
    public GameObject? obj;

    protected override void LateUpdate()
    {
        if (obj is null || obj.IsDestroyed) return;
        var state = GameController.s?.state;
        if (state == State.play && obj.ActiveInHierarchy) obj.SetActive(false);
        if (state == State.start && !obj.ActiveInHierarchy) obj.SetActive(true);
    }
}
