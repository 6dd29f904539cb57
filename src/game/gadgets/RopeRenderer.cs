using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Draws one rope segment: a two-vertex polyline from its own object to the body its hinge joint is connected to.
/// The polyline's vertex count is set in the scene data.
/// </summary>
public sealed class RopeRenderer : Behaviour
{
    private HingeJoint? h;
    private LineRenderer? line;

    protected override void Start()
    {
        h = GetComponent<HingeJoint>();
        line = GetComponent<LineRenderer>();
        line?.SetPosition(0, Transform.Position);
    }

    protected override void Update()
    {
        if (line is null) return;
        line.SetPosition(0, Transform.Position);
        // A joint not yet connected to anything leaves the far end where it was.
        if (h?.ConnectedBody is { } body) line.SetPosition(1, body.Transform.Position);
    }
}
