using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class InputController
{
    private PlacementProblem problem;
    private bool hasLastFree;
    private Vector3 lastFreePosition;
    private Quaternion lastFreeRotation;

    /// <summary>What the placement rules find wrong with the selected object's pose at the last drag step.</summary>
    public PlacementProblem Problem => problem;

    /// <summary>
    /// Every physics step, before the simulation: the dragged object follows the finger (keeping its offset from
    /// the press point), the icons follow the selection, the pose the last step reached is judged, and the ghost
    /// marks the last pose that was free, where a refused drop of a placed object goes back to.
    /// </summary>
    private void DragStep()
    {
        var target = Target;
        var status = Selected;
        if (target is null || status is null)
        {
            hideIcon();
            return;
        }

        if (status.objectInputState == ObjectStatus.ObjectInputState.Dragged)
        {
            Judge(target, status);
            if (Input.TouchCount > 0 && Input.GetTouch(0).FingerId == 0)
            {
                var touch = Input.GetTouch(0);
                var w = WorldPoint(touch.Position, DragDepth);
                Transform.Position = w - dragOffset;
                var goal = Transform.Position;
                target.GetComponent<Rigidbody>()?.MovePosition(new Vector2(goal.X, goal.Y));
            }
            showDragIcon(target.Transform.Position);
        }
        else if (status.objectInputState == ObjectStatus.ObjectInputState.Rotated)
        {
            showRotateIcon();
            PlaceHandle(target);
        }
        else
        {
            hideIcon();
        }
        ShowRefusal(target, status);
    }

    /// <summary>Judges the object where it stands and, when it is free there, remembers the pose.</summary>
    private void Judge(GameObject target, ObjectStatus status)
    {
        problem = PlacementRules.Check(target);
        status.collided = problem != PlacementProblem.None;
        if (status.collided) return;
        hasLastFree = true;
        lastFreePosition = target.Transform.Position;
        lastFreeRotation = target.Transform.Rotation;
    }

    /// <summary>A drag begins: only a placed object has a free pose to go back to.</summary>
    private void RememberStart(GameObject target, ObjectStatus status)
    {
        hasLastFree = status.itemNo == -1;
        lastFreePosition = target.Transform.Position;
        lastFreeRotation = target.Transform.Rotation;
        problem = PlacementProblem.None;
    }

    /// <summary>
    /// While a dragged object stands where it may not be dropped it is tinted red and the drag mark turns into the
    /// "no" sign (a shape, not only a colour), and the ghost shows the last free pose of the drag: where a placed
    /// object goes back to, and for a fresh item the last spot it could have been dropped.
    /// </summary>
    private void ShowRefusal(GameObject target, ObjectStatus status)
    {
        var refusing = status.collided && status.objectInputState == ObjectStatus.ObjectInputState.Dragged;
        Tint(target, refusing);
        if (DragIcon?.GetComponent<SpriteRenderer>() is { } mark)
        {
            dragMarkSprite ??= mark.Sprite;
            mark.Sprite = refusing ? RefusedMarkSprite : dragMarkSprite;
        }

        if (collidedSpriteObject is not { IsDestroyed: false } ghost) return;
        var showGhost = status.collided && hasLastFree;
        if (showGhost && ghost.Sprite is null)
        {
            var look = target.Transform.Root.GameObject.GetComponent<SpriteRenderer>();
            ghost.Sprite = look?.Sprite;
            ghost.Color = new Color(1, 1, 1, 0.5f);
            // A copy of the object's look: an item drawn at its own size keeps that size in the ghost too.
            if (look is not null)
            {
                ghost.Size = look.Size;
                ghost.FlipX = look.FlipX;
                ghost.FlipY = look.FlipY;
            }
            ghost.Transform.LocalScale = target.Transform.LossyScale;
        }
        if (showGhost)
        {
            ghost.Transform.Position = lastFreePosition;
            ghost.Transform.Rotation = lastFreeRotation;
        }
        else if (ghost.Sprite is not null)
        {
            ghost.Sprite = null;
        }
    }
}
