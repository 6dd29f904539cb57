using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class InputController
{
    /// <summary>Directions the handle may sit in around the selected object, in the order they are preferred.</summary>
    private static readonly Vector2[] HandleSides =
    [
        new(0, 1), new(0, -1), new(1, 0), new(-1, 0),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    private float handleDistance = -1f;

    /// <summary>Where the handle sits now, from the selected object's position.</summary>
    public Vector2 HandleOffset { get; private set; }

    /// <summary>
    /// Puts the rotation handle at its distance from the selected object on the first side (above, below,
    /// right, left, then the corners) where the whole handle is on screen and clear of the buttons and the bar,
    /// or, where no side is, on the side nearest the middle of the view. During a turn the handle goes round
    /// with the finger by itself (<see cref="RotateObjectOnDrag"/>) and is left alone here; after it, the handle
    /// stays where the finger left it while it has room there, so it does not jump away from under the finger.
    /// </summary>
    private void PlaceHandle(GameObject target)
    {
        var handle = RotateHandle;
        if (handle is null || !handle.ActiveInHierarchy) return;
        if (handle.GetComponent<RotateObjectOnDrag>() is { IsRotating: true }) return;
        var centre = target.Transform.Position;
        var offset = ChooseHandleSide(new Vector2(centre.X, centre.Y), handle);
        HandleOffset = offset;
        handle.Transform.Position = new Vector3(centre.X + offset.X, centre.Y + offset.Y, handle.Transform.Position.Z);
    }

    private Vector2 ChooseHandleSide(Vector2 centre, GameObject handle)
    {
        if (handleDistance < 0)
        {
            var local = handle.Transform.LocalPosition;
            handleDistance = MathF.Max(0.5f, new Vector2(local.X, local.Y).Length());
        }
        var radius = handle.GetComponent<CircleCollider>() is { } c ? c.Radius * MathF.Abs(handle.Transform.LossyScale.X) : 0.42f;
        var rules = PlacementRules.Shared;
        var view = PlayArea.View();
        // Where a turn left the handle (it went round with the finger), it stays while it has room there.
        var now = new Vector2(handle.Transform.Position.X, handle.Transform.Position.Y) - centre;
        if (MathF.Abs(now.Length() - handleDistance) < 0.01f)
        {
            var at = centre + now;
            var box = new Rect(at.X - radius, at.Y - radius, 2 * radius, 2 * radius);
            if (PlacementRules.InView(box) && rules.ClearOfButtons(box)) return now;
        }
        var best = HandleSides[0] * handleDistance;
        var bestRoom = float.MinValue;
        foreach (var side in HandleSides)
        {
            var at = centre + side * handleDistance;
            var box = new Rect(at.X - radius, at.Y - radius, 2 * radius, 2 * radius);
            if (PlacementRules.InView(box) && rules.ClearOfButtons(box)) return side * handleDistance;
            // Room: how far the handle's box stays inside the view on its tightest edge.
            var room = MathF.Min(MathF.Min(box.X - view.X, view.X + view.Width - box.X - box.Width),
                MathF.Min(box.Y - view.Y, view.Y + view.Height - box.Y - box.Height));
            if (room > bestRoom)
            {
                bestRoom = room;
                best = side * handleDistance;
            }
        }
        return best;
    }
}
