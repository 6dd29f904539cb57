using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class PlacementHistory
{
    // A copy made by redo records its own pose at its first frame, which comes in the next frame at the latest;
    // the recorded pose it had is put back after that.
    private readonly List<(ObjectStatus status, Vector3 position, Quaternion rotation, long frame)> pendingOri = new();

    /// <summary>Takes back the last step: the arrangement is as it was before it. False when there is nothing to undo now.</summary>
    public bool Undo()
    {
        if (!canUndo) return false;
        var step = done[^1];
        done.RemoveAt(done.Count - 1);
        Deselect();
        for (var i = step.changes.Count - 1; i >= 0; i--)
        {
            var c = step.changes[i];
            if (c.kind == PlacementKind.take) PutBack(c.item);
            else if (c.before is { } pose) Place(c.item, pose);
        }
        undone.Add(step);
        RebaseTouch();
        return true;
    }

    /// <summary>Makes the last undone step again. False when there is nothing to redo now, or the step can no longer be made.</summary>
    public bool Redo()
    {
        if (!canRedo) return false;
        var step = undone[^1];
        foreach (var c in step.changes)
        {
            if (c.kind == PlacementKind.take ? !CanTakeAgain(c.item) : c.item.status is null)
            {
                Log.Warn($"redo of '{step}' refused: {(c.kind == PlacementKind.take ? $"slot {c.item.slot} has no item left" : $"'{c.item.path}' is gone")}");
                undone.Clear();
                return false;
            }
        }
        undone.RemoveAt(undone.Count - 1);
        Deselect();
        foreach (var c in step.changes)
        {
            if (c.kind == PlacementKind.take) TakeAgain(c.item, c.after);
            else Place(c.item, c.after);
        }
        done.Add(step);
        RebaseTouch();
        return true;
    }

    /// <summary>A touch under way (the one that pressed the button) compares with the arrangement after the undo or redo, not before it.</summary>
    private void RebaseTouch()
    {
        if (before is not null) before = Snapshot();
    }

    /// <summary>The selection goes, so the handle does not stay beside an object that has just moved away.</summary>
    private void Deselect()
    {
        if (input?.targetObj is { } selected)
        {
            if (!selected.IsDestroyed && selected.GetComponent<ObjectStatus>() is { } status) status.objectInputState = ObjectStatus.ObjectInputState.Inactive;
            input.targetObj = null;
        }
    }

    /// <summary>An item goes back into its slot, as a refused drop sends it back.</summary>
    private void PutBack(TrackedItem item)
    {
        if (item.obj is not { IsDestroyed: false } obj) return;
        items.Remove(obj);
        item.obj = null;
        InventoryBar.s?.returnItem(item.slot);
        GameObject.Destroy(obj);
    }

    private static ItemInfo? SlotInfo(int slot)
    {
        if (InventoryBar.s is not { } bar || slot < 0 || slot >= bar.Transform.ChildCount) return null;
        return bar.Transform.GetChild(slot).GameObject.GetComponent<ItemInfo>();
    }

    private static bool CanTakeAgain(TrackedItem item) => SlotInfo(item.slot) is { totalItem: >= 1, itemTemplate: not null };

    /// <summary>
    /// The item comes out of its slot again, straight to where it was dropped: a copy of the slot's template, made
    /// draggable and placed, one fewer in the slot, its collider passing through others as a handled item's does
    /// until the run starts.
    /// </summary>
    private void TakeAgain(TrackedItem item, PlacementPose pose)
    {
        var info = SlotInfo(item.slot)!;
        var template = info.itemTemplate!;
        var copy = GameObject.Instantiate(template, pose.position, pose.angle);
        if (copy.GetComponent<ObjectStatus>() is { } status)
        {
            status.draggable = true;
            status.collided = false;
            status.itemNo = -1;
            pendingOri.Add((status, pose.oriPos, pose.oriRot, Time.FrameCount));
        }
        if (copy.GetComponent<Collider>() is { } col) col.IsTrigger = true;
        info.totalItem--;
        item.obj = copy;
        items[copy] = item;
    }

    /// <summary>The object goes to a pose of the history, and records the pose Stop returns it to as it was then.</summary>
    private void Place(TrackedItem item, PlacementPose pose)
    {
        if (item.status is not { } status) return;
        var t = status.Transform;
        RecordOri(status, pose.oriPos, pose.oriRot);
        t.Position = pose.position;
        t.Angle = pose.angle;
        // A copy that has not had its first frame yet would record its own pose there: it gets this one afterwards.
        var i = pendingOri.FindIndex(e => e.status == status);
        if (i >= 0) pendingOri[i] = (status, pose.oriPos, pose.oriRot, pendingOri[i].frame);
    }

    private static void RecordOri(ObjectStatus status, Vector3 position, Quaternion rotation)
    {
        var t = status.Transform;
        t.Position = position;
        t.Rotation = rotation;
        status.setOriPosRot(t);
    }

    private void ApplyPendingOri()
    {
        if (pendingOri.Count == 0) return;
        var now = Time.FrameCount;
        foreach (var (status, position, rotation, frame) in pendingOri)
        {
            if (frame >= now || status.IsDestroyed) continue;
            if (status.OriginalPosition == position && status.OriginalRotation == rotation) continue;
            var (p, a) = (status.Transform.Position, status.Transform.Angle);
            RecordOri(status, position, rotation);
            status.Transform.Position = p;
            status.Transform.Angle = a;
        }
        // Removed without a predicate: this runs every frame and a capturing lambda would cost an allocation each time.
        for (var i = pendingOri.Count - 1; i >= 0; i--)
            if (pendingOri[i].frame < now || pendingOri[i].status.IsDestroyed) pendingOri.RemoveAt(i);
    }
}
