using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// One node of a rope (see <see cref="RopeController"/>). At its first frame it pins its hinge joint so that the
/// node and the body it is connected to stay as far apart as they were when the rope was built.
/// </summary>
public sealed class RopeNode : Behaviour
{
    protected override void Start()
    {
        var hinge = GetComponent<HingeJoint>();
        if (hinge is null) return;
        hinge.Anchor = Vector2.Zero;
        if (hinge.ConnectedBody is not { } other) return;

        // The joint point is this node's own centre. The connected anchor is read in the connected object's own
        // local units, so it must be that same point seen from the connected object (the node's position taken
        // into that object's frame). The joint then holds the two exactly where the rope put them, a spacing
        // apart (or, for the last node, the gap left to the hanging object). The raw world position of the
        // connected body would instead put the joint point as far from that body as the body is from the world
        // origin, stretching the rope more the further it hangs from the middle of the level.
        var local = other.Transform.InverseTransformPoint(Transform.Position);
        hinge.ConnectedAnchor = new Vector2(local.X, local.Y);
        hinge.AutoConfigureConnectedAnchor = false;
    }
}
