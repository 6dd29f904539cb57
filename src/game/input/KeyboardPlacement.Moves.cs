using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class KeyboardPlacement
{
    private readonly Dictionary<Key, float> held = new();

    /// <summary>The slots that still hold items, in the bar's order: what the number keys count.</summary>
    private static List<ItemInfo> FilledSlots()
    {
        var list = new List<ItemInfo>();
        if (InventoryBar.s is not { } bar) return list;
        for (var i = 0; i < bar.Transform.ChildCount; i++)
        {
            var o = bar.Transform.GetChild(i).GameObject;
            if (o.ActiveInHierarchy && o.GetComponent<ItemInfo>() is { totalItem: > 0 } info) list.Add(info);
        }
        return list;
    }

    private void TakeFromSlot(int index)
    {
        var slots = FilledSlots();
        if (slots.Count == 0) return;
        if (index >= slots.Count)
        {
            // The gamepad's X goes round the slots; a number past the last slot does nothing.
            if (phase != Phase.Idle || index != nextPadSlot - 1) return;
            index %= slots.Count;
            nextPadSlot = index + 1;
        }
        wantedSlot = index;
        phase = Phase.WaitingForBar;
        TakeWhenBarShown();
    }

    /// <summary>Presses the wanted slot once the bar stands in view; a hidden bar is slid in first.</summary>
    private void TakeWhenBarShown()
    {
        var slots = FilledSlots();
        if (wantedSlot >= slots.Count || InventoryBar.s is not { } bar)
        {
            phase = Phase.Idle;
            return;
        }
        if (!bar.IsShown)
        {
            if (bar.PositionX <= -bar.TotalWidth * 0.5f) bar._showClose();
            return;
        }
        var slot = slots[wantedSlot];
        var centre = slot.GetComponent<RectTransform>()!.ScreenRect.Center;
        // A press where the slot is not the front-most element would not take from it: wait for it to clear.
        if (Ui.RaycastFirst(centre) != slot.GameObject) return;
        PressAt(centre, thenToCentre: true);
    }

    /// <summary>The next draggable item in the room after the selected one, picked up.</summary>
    private void PickUpNextPlaced()
    {
        var placed = new List<GameObject>();
        foreach (var o in GameObject.Scene!.AllObjects())
            if (o.ActiveInHierarchy && o.Transform.Parent is null && o.GetComponent<ObjectStatus>() is { draggable: true }) placed.Add(o);
        if (placed.Count == 0) return;
        var current = Selection()?.Target;
        var at = current is null ? -1 : placed.IndexOf(current);
        PickUp(placed[(at + 1) % placed.Count]);
    }

    private void PickUpSelected()
    {
        if (Selection() is { Status.draggable: true } sel) PickUp(sel.Target);
    }

    private void PickUp(GameObject target)
    {
        var camera = Camera.Main;
        if (camera is null) return;
        var p = camera.WorldToScreenPoint(target.Transform.Position);
        PressAt(new Vector2(p.X, p.Y), thenToCentre: false);
    }

    private void MoveCarried(bool fine)
    {
        var step = (fine ? fineStep : coarseStep) * Scale;
        var move = Vector2.Zero;
        if (Repeats(Key.Left) || Repeats(Key.PadLeft)) move.X -= step;
        if (Repeats(Key.Right) || Repeats(Key.PadRight)) move.X += step;
        if (Repeats(Key.Up) || Repeats(Key.PadUp)) move.Y += step;
        if (Repeats(Key.Down) || Repeats(Key.PadDown)) move.Y -= step;
        move += Input.LeftStick * stickSpeed * Scale * (fine ? 0.2f : 1f) * Time.UnscaledDeltaTime;
        if (move == Vector2.Zero) return;
        cursor = Vector2.Clamp(cursor + move, Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
        Finger.MoveTo(cursor);
    }

    /// <summary>Q and E (the shoulders) turn the carried or selected item about its centre, with the handle's rules.</summary>
    private void TurnSelected(bool fine)
    {
        var turn = 0f;
        var amount = fine ? fineTurn : coarseTurn;
        if (Repeats(Key.Q) || Repeats(Key.PadLeftShoulder)) turn += amount;
        if (Repeats(Key.E) || Repeats(Key.PadRightShoulder)) turn -= amount;
        if (turn == 0 || Selection() is not { } sel || !sel.Status.draggable) return;
        if (sel.Status.objectInputState == ObjectStatus.ObjectInputState.Inactive) return;
        var r = (sel.Target.Transform.EulerZ + turn) % 360f;
        if (r < 0) r += 360f;
        // The same rules as the handle: the turn stops at the last free angle.
        PlacementRules.Turn(sel.Target, r);
    }

    /// <summary>True on the press of <paramref name="key"/>, and again and again while it is held past the delay.</summary>
    private bool Repeats(Key key)
    {
        if (!Input.GetKey(key))
        {
            held.Remove(key);
            return false;
        }
        if (Input.GetKeyDown(key) || !held.TryGetValue(key, out var t))
        {
            held[key] = 0;
            return true;
        }
        var before = t;
        t += Time.UnscaledDeltaTime;
        held[key] = t;
        if (t < repeatDelay) return false;
        return (int)((t - repeatDelay) / repeatInterval) != (before < repeatDelay ? -1 : (int)((before - repeatDelay) / repeatInterval));
    }
}
