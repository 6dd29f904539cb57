using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Where a puzzle object stands while the sub-level is set up: its pose (world position, z angle in degrees as
/// the transform holds it) and the pose it has recorded for Stop to return to.
/// </summary>
public readonly record struct PlacementPose(Vector3 position, float angle, Vector3 oriPos, Quaternion oriRot)
{
    public static PlacementPose Of(ObjectStatus status) =>
        new(status.Transform.Position, status.Transform.Angle, status.OriginalPosition, status.OriginalRotation);

    /// <summary>The angle wrapped into 0 ... 360, as the rotation handle reports it.</summary>
    public float eulerZ
    {
        get
        {
            var a = angle % 360f;
            return a < 0 ? a + 360f : a;
        }
    }
}

/// <summary>
/// A puzzle object the history knows, across its copies: an item taken from inventory slot <see cref="slot"/>
/// (a redo makes a new copy, so the object changes while the entry stays), or a draggable object of the level
/// itself (<see cref="slot"/> -1), named by its <see cref="path"/>.
/// </summary>
public sealed class TrackedItem
{
    public TrackedItem(int slot, string path)
    {
        this.slot = slot;
        this.path = path;
    }

    /// <summary>The inventory slot the item came from, or -1 for an object placed by the level.</summary>
    public int slot { get; internal set; }

    /// <summary>The object's name path in the scene (for the level's own objects).</summary>
    public string path { get; }

    /// <summary>The live copy, or null while the item is back in its slot.</summary>
    public GameObject? obj { get; internal set; }

    public ObjectStatus? status => obj is { IsDestroyed: false } o ? o.GetComponent<ObjectStatus>() : null;

    public bool fromInventory => slot >= 0;
}

/// <summary>What one change did to one object.</summary>
public enum PlacementKind
{
    /// <summary>Taken out of its inventory slot and dropped into the scene.</summary>
    take,
    /// <summary>Dragged to another place (or sent back where a refused drop began).</summary>
    move,
    /// <summary>Turned with the rotation handle.</summary>
    turn,
}

/// <summary>One object's change: its pose before (none for a take) and after.</summary>
public sealed record PlacementChange(TrackedItem item, PlacementKind kind, PlacementPose? before, PlacementPose after);

/// <summary>
/// One undoable step: everything one touch changed while the sub-level was set up. Normally one change; a touch
/// that somehow moved several objects is still one step.
/// </summary>
public sealed class PlacementStep
{
    public PlacementStep(IReadOnlyList<PlacementChange> changes)
    {
        if (changes.Count == 0) throw new ArgumentException("a step changes at least one object", nameof(changes));
        this.changes = changes;
    }

    public IReadOnlyList<PlacementChange> changes { get; }

    public PlacementKind kind => changes[0].kind;

    public override string ToString() => string.Join(", ", changes.Select(c =>
        $"{c.kind} {(c.item.fromInventory ? "slot " + c.item.slot : c.item.path)}"));
}
