using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Undo and redo of the set-up: every touch that changes the arrangement while the sub-level is set up
/// (<see cref="State.start"/>) becomes one step: taking an item out and dropping it, moving an object, turning
/// it. A refused drop of a fresh item changes nothing (the item is back in its slot), so it leaves no step.
/// </summary>
/// <remarks>
/// The history watches touches rather than the input's code: it notes the draggable objects' poses when touch
/// 0 goes down and compares them in the first frame after it came up, when the drop has been handled. So the
/// drag input keeps its rules in one place and the history only sees their outcome. Undo and redo work only in
/// <see cref="State.start"/> while nothing is being dragged or turned (a button press is fine: the touch that
/// pressed it starts counting again after the undo); a run is never undone (Stop puts the scene back as always), and
/// a touch cut short by the run starting is dropped. It lives in the level frame, one per level scene.
/// </remarks>
public sealed partial class PlacementHistory : Behaviour
{
    private static readonly SharedInstance<PlacementHistory> Shared = new();
    public static PlacementHistory? s { get => Shared.Value; set => Shared.Value = value; }

    /// <summary>Most steps kept; the oldest go first.</summary>
    public int maxSteps = 200;

    private readonly List<PlacementStep> done = new();
    private readonly List<PlacementStep> undone = new();
    private readonly Dictionary<GameObject, TrackedItem> items = new();
    private readonly List<TrackedItem> order = new();
    private Dictionary<TrackedItem, PlacementPose>? before;
    private InputController? input;
    private bool levelObjectsKnown;

    /// <summary>Steps in the order they were made, undone ones left out.</summary>
    public IReadOnlyList<PlacementStep> steps => done;

    /// <summary>Steps that redo would bring back, the next one last.</summary>
    public IReadOnlyList<PlacementStep> redoSteps => undone;

    /// <summary>A touch is down (or has just come up and its outcome is not read yet).</summary>
    public bool touching => before is not null;

    /// <summary>Undo is possible now.</summary>
    public bool canUndo => done.Count > 0 && isQuiet;

    /// <summary>Redo is possible now.</summary>
    public bool canRedo => undone.Count > 0 && isQuiet;

    /// <summary>
    /// Whatever moves the items instead of the player (a replay) says here while it does: undo and redo wait for it.
    /// </summary>
    public List<Func<bool>> busyWhile { get; } = new();

    /// <summary>Setting up, nothing being dragged or turned, nothing else moving things.</summary>
    private bool isQuiet => GameController.s is { state: State.start } && !handling && !busy;

    private bool busy
    {
        get
        {
            foreach (var b in busyWhile)
                if (b()) return true;
            return false;
        }
    }

    /// <summary>The finger drags an object or turns one with the handle.</summary>
    private bool handling =>
        input is not null && (input.targetObj is { IsDestroyed: false } t && t.GetComponent<ObjectStatus>() is { objectInputState: ObjectStatus.ObjectInputState.Dragged }
            || input.RotateHandle?.GetComponent<RotateObjectOnDrag>() is { IsRotating: true });

    protected override void OnCreate() => s = this;

    protected override void Start()
    {
        foreach (var o in GameObject.Scene!.AllObjects())
        {
            if (input is null && o.GetComponent<InputController>() is { } c) input = c;
        }
        // The level's own draggable objects are known from the start; anything draggable that appears later is an item.
        foreach (var root in GameObject.Scene!.Roots)
            if (root.GetComponent<ObjectStatus>() is { draggable: true }) ItemFor(root);
        levelObjectsKnown = true;
    }

    protected override void Update()
    {
        ApplyPendingOri();
        var game = GameController.s;
        if (game is null) return;
        if (game.state == State.pausedFromStart) return;
        if (game.state != State.start)
        {
            // The run started under the finger: whatever the touch did was not a finished drop.
            before = null;
            return;
        }

        var phase = Input.TouchCount > 0 && Input.GetTouch(0).FingerId == 0 ? Input.GetTouch(0).Phase : (TouchPhase?)null;
        // A release is handled after every Update of its frame, so its outcome is read one frame later.
        if (before is not null && (phase is null || phase == TouchPhase.Began)) FinishTouch();
        if (phase == TouchPhase.Began) before = Snapshot();
        if (before is not null) NoteHandledItem();
    }

    /// <summary>The object the finger holds, if it was just taken out, is an item of that slot.</summary>
    private void NoteHandledItem()
    {
        if (input?.targetObj is not { IsDestroyed: false } held) return;
        if (held.GetComponent<ObjectStatus>() is not { itemNo: >= 0 } status) return;
        var item = ItemFor(held);
        if (item.slot < 0) item.slot = status.itemNo;
    }

    private void FinishTouch()
    {
        var was = before!;
        before = null;
        var now = Snapshot();
        var changes = new List<PlacementChange>();
        foreach (var (item, pose) in now)
        {
            if (!was.TryGetValue(item, out var old))
            {
                if (item.fromInventory) changes.Add(new PlacementChange(item, PlacementKind.take, null, pose));
                continue;
            }
            if (old == pose) continue;
            var moved = old.position != pose.position || old.oriPos != pose.oriPos;
            changes.Add(new PlacementChange(item, moved ? PlacementKind.move : PlacementKind.turn, old, pose));
        }
        if (changes.Count == 0) return;
        Push(new PlacementStep(changes));
    }

    private void Push(PlacementStep step)
    {
        done.Add(step);
        undone.Clear();
        if (done.Count > Math.Max(1, maxSteps)) done.RemoveAt(0);
    }

    /// <summary>The poses of the draggable root objects of the scene now.</summary>
    private Dictionary<TrackedItem, PlacementPose> Snapshot()
    {
        var poses = new Dictionary<TrackedItem, PlacementPose>();
        foreach (var root in GameObject.Scene!.Roots)
        {
            if (root.IsDestroyed || !root.ActiveInHierarchy) continue;
            if (root.GetComponent<ObjectStatus>() is not { draggable: true } status) continue;
            poses[ItemFor(root)] = PlacementPose.Of(status);
        }
        return poses;
    }

    private TrackedItem ItemFor(GameObject root)
    {
        if (items.TryGetValue(root, out var known)) return known;
        var status = root.GetComponent<ObjectStatus>();
        var slot = status is { itemNo: >= 0 } ? status.itemNo : -1;
        var item = new TrackedItem(slot, root.Name) { obj = root };
        if (slot < 0 && levelObjectsKnown) item.slot = SlotByTemplateName(root.Name);
        items[root] = item;
        order.Add(item);
        return item;
    }

    /// <summary>An item whose slot was never seen (it came and was dropped between two looks): the slot whose template it copies.</summary>
    private static int SlotByTemplateName(string name)
    {
        if (InventoryBar.s is not { } bar) return -1;
        for (var i = 0; i < bar.Transform.ChildCount; i++)
            if (bar.Transform.GetChild(i).GameObject.GetComponent<ItemInfo>()?.itemTemplate is { } t && t.Name == name) return i;
        return -1;
    }

    /// <summary>Items taken from the inventory that stand in the scene now, each with its slot and pose, in the order they were first seen.</summary>
    public IReadOnlyList<(TrackedItem item, PlacementPose pose)> PlacedItems()
    {
        var list = new List<(TrackedItem, PlacementPose)>();
        PlacedItems(list);
        return list;
    }

    /// <summary>The same as <see cref="PlacedItems()"/>, written into <paramref name="into"/> (cleared first), so a per-frame caller keeps one list.</summary>
    public void PlacedItems(List<(TrackedItem item, PlacementPose pose)> into)
    {
        into.Clear();
        foreach (var item in order)
        {
            if (!item.fromInventory || item.status is not { itemNo: -1 } status || !status.GameObject.ActiveInHierarchy) continue;
            into.Add((item, PlacementPose.Of(status)));
        }
    }

    /// <summary>The entry the history keeps for a puzzle object, or null when it is not a draggable root it knows.</summary>
    public TrackedItem? ItemOf(GameObject obj) => items.TryGetValue(obj, out var item) ? item : null;
}
