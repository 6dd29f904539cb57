using System.Collections;
using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class InputController
{
    /// <summary>The sign the drag mark turns into while the object may not be dropped where it is.</summary>
    public const string RefusedMarkSprite = "icon_no_drag";

    /// <summary>The tint of a dragged object that may not be dropped where it is.</summary>
    public static readonly Color RefusedTint = new(1f, 0.35f, 0.35f, 1f);

    /// <summary>Game seconds a refused fresh item takes to slide back into its slot.</summary>
    public float slideBackSeconds = 0.25f;

    private string? dragMarkSprite;
    private SpriteRenderer? tinted;
    private Color tintedFrom;

    /// <summary>Tints the object red while <paramref name="on"/>, and gives it back its own colour after.</summary>
    private void Tint(GameObject target, bool on)
    {
        var look = target.GetComponent<SpriteRenderer>();
        if (on)
        {
            if (look is null || ReferenceEquals(look, tinted)) return;
            Untint();
            tinted = look;
            tintedFrom = look.Color;
            look.Color = RefusedTint;
        }
        else if (tinted is not null)
        {
            Untint();
        }
    }

    private void Untint()
    {
        if (tinted is { IsDestroyed: false } t) t.Color = tintedFrom;
        tinted = null;
    }

    /// <summary>The short sound of a refused drop.</summary>
    private static void RefusedSound() =>
        SoundController.s?.playSound((int)SoundController.SoundList.PLOP, 0.6f);

    /// <summary>
    /// A fresh item was dropped where it may not stand: its count goes back to the slot at once (so the next
    /// press can take it again), and the item itself, no longer a piece of the puzzle, slides into the slot and
    /// shrinks away.
    /// </summary>
    private void SendBack(GameObject item, ObjectStatus status)
    {
        var slot = status.itemNo;
        Untint();
        ClearGhost();
        status.draggable = false;
        foreach (var c in item.GetComponentsInChildren<Collider>()) c.Enabled = false;
        InventoryBar.s?.returnItem(slot);
        RefusedSound();
        StartCoroutine(SlideBack(item, slot));
    }

    private IEnumerator SlideBack(GameObject item, int slot)
    {
        var from = item.Transform.Position;
        var scale = item.Transform.LocalScale;
        var seconds = Math.Max(0.01f, slideBackSeconds);
        for (var t = 0f; t < seconds && !item.IsDestroyed; t += Time.DeltaTime)
        {
            var k = t / seconds;
            var to = SlotWorldPoint(slot, from.Z) ?? from;
            // Eased out: quick at first, settling into the slot.
            var e = 1f - (1f - k) * (1f - k);
            item.Transform.Position = Vector3.Lerp(from, to, e);
            item.Transform.LocalScale = scale * (1f - 0.6f * e);
            yield return null;
        }
        if (!item.IsDestroyed) GameObject.Destroy(item);
    }

    /// <summary>Where the slot's cell is in the world, at depth <paramref name="z"/>; null when the bar has no such slot.</summary>
    private static Vector3? SlotWorldPoint(int slot, float z)
    {
        if (InventoryBar.s is not { } bar || slot < 0 || slot >= bar.Transform.ChildCount) return null;
        if (bar.Transform.GetChild(slot).GameObject.GetComponent<RectTransform>() is not { } rt) return null;
        var w = WorldPoint(rt.ScreenRect.Center, 0);
        return new Vector3(w.X, w.Y, z);
    }
}
