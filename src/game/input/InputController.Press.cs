using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class InputController
{
    /// <summary>
    /// A touch began: an inventory slot gives out a new item under the finger, then the puzzle object under the
    /// finger is selected (and dragged, if it may be). Returns false when the press landed on another
    /// user-interface element, which ends the frame's touch handling.
    /// </summary>
    private bool Press(Vector2 screen, GameController game)
    {
        var p = WorldPoint(screen, 0);
        touchUI = false;

        uiHits.Clear();
        Ui.RaycastAll(Input.PointerPosition, uiHits);
        if (uiHits.Count > 0 && uiHits[0].Layer == Layers.UI)
        {
            var slot = uiHits[0];
            var info = slot.GetComponent<ItemInfo>();
            if (info is null)
            {
                touchUI = true;
                return false;
            }
            if (info.totalItem >= 1 && info.itemTemplate is { } template)
            {
                var w = WorldPoint(screen, 0);
                p = new Vector3(w.X, w.Y, 1);
                var copy = GameObject.Instantiate(template, p, template.Transform.Angle);
                if (copy.GetComponent<ObjectStatus>() is { } status)
                {
                    status.draggable = true;
                    status.collided = false;
                    status.itemNo = slot.Transform.GetSiblingIndex();
                }
                info.totalItem--;
            }
        }

        var hit = Physics2D.OverlapPoint(new Vector2(p.X, p.Y), layerMask);
        if (hit is null)
        {
            if (Physics2D.OverlapPoint(new Vector2(p.X, p.Y), KeepSelectionMask) is null && Target is not null)
            {
                if (Selected is { } old) old.objectInputState = ObjectStatus.ObjectInputState.Inactive;
                targetObj = null;
            }
            return true;
        }

        var h = hit.Transform.Root.GameObject;
        if (Target is null)
        {
            targetObj = h;
            objS = h.GetComponent<ObjectStatus>();
            if (objS is null)
            {
                // Level data fault: a pickable collider without a puzzle object. Nothing to select.
                targetObj = null;
                return true;
            }
            objS.collided = false;
            if (objS.draggable)
            {
                BeginDrag(p);
            }
            else
            {
                game.showNonDragableObjects(p);
                targetObj = null;
                objS = null;
            }
        }
        else if (h != targetObj)
        {
            if (rotated) return true;
            if (Selected is { } old) old.objectInputState = ObjectStatus.ObjectInputState.Inactive;
            targetObj = h;
            objS = h.GetComponent<ObjectStatus>();
            if (objS is { draggable: true })
            {
                BeginDrag(p);
            }
            else
            {
                targetObj = null;
                objS = null;
                game.showNonDragableObjects(p);
            }
        }
        else if (Selected is { objectInputState: ObjectStatus.ObjectInputState.Rotated })
        {
            BeginDrag(p);
        }
        return true;
    }

    private void BeginDrag(Vector3 p)
    {
        objS!.objectInputState = ObjectStatus.ObjectInputState.Dragged;
        dragOffset = p - targetObj!.Transform.Position;
        RememberStart(targetObj, objS);
    }

    /// <summary>
    /// Touch 0 ended with an object selected: the drop, judged by the placement rules where the object stands
    /// now. A placed object that may not stay goes back to the last free pose of the drag; a fresh item goes back
    /// into its slot.
    /// </summary>
    private void Release()
    {
        var target = Target!;
        var status = Selected;
        if (status is null)
        {
            targetObj = null;
            return;
        }
        var wasDragged = status.objectInputState == ObjectStatus.ObjectInputState.Dragged;
        status.objectInputState = ObjectStatus.ObjectInputState.Rotated;
        problem = PlacementRules.Check(target);
        status.collided = problem != PlacementProblem.None;
        Untint();
        if (DragIcon?.GetComponent<SpriteRenderer>() is { } mark && dragMarkSprite is not null) mark.Sprite = dragMarkSprite;

        if (!status.collided)
        {
            if (status.itemNo >= 0) status.itemNo = -1;
            if (status.draggable && !touchUI) status.setOriPosRot(target.Transform);
            ClearGhost();
            return;
        }

        if (status.itemNo == -1)
        {
            // Back to the last free pose of the drag; without one (a level object that started where it may
            // not stand) the pose Stop returns it to.
            if (hasLastFree)
            {
                target.Transform.Position = lastFreePosition;
                target.Transform.Rotation = lastFreeRotation;
            }
            else
            {
                target.Transform.Position = status.OriginalPosition;
                target.Transform.Rotation = status.OriginalRotation;
            }
            Transform.Position = target.Transform.Position;
            status.collided = false;
            problem = PlacementProblem.None;
            ClearGhost();
            if (wasDragged) RefusedSound();
            return;
        }

        SendBack(target, status);
        targetObj = null;
    }
}
