using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class InputController
{
    /// <summary>
    /// Every physics step, before the simulation: the dragged object follows the finger (keeping its offset from
    /// the press point), the icons follow the selection, and the ghost marks the pose where an overlap began.
    /// </summary>
    private void dragStep()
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
        }
        else
        {
            hideIcon();
        }

        if (collidedSpriteObject is not { IsDestroyed: false } ghost) return;
        if (status.collided && ghost.Sprite is null)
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
            ghost.Transform.Position = target.Transform.Position;
            ghost.Transform.Rotation = target.Transform.Rotation;
        }
        else if (!status.collided && ghost.Sprite is not null)
        {
            ghost.Sprite = null;
        }
    }
}
