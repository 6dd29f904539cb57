using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A balloon: while the simulation runs it is turned a little back toward upright every physics step (by ten
/// times the step's length, 0.1333 of the remaining tilt at a run's 0.013333 s step). Everything else it does,
/// floating included, comes from its body's settings.
/// </summary>
public sealed class BallonController : Behaviour
{
    protected override void FixedUpdate()
    {
        if (GameController.s?.state != State.play) return;
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, Quaternion.Identity, Time.FixedDeltaTime * 10f);
    }
}
