using System.Collections;
using System.Globalization;
using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class ReplayDirector
{
    /// <summary>How far (world units) a dropped object may rest from where the step meant it to go.</summary>
    private const float PlaceTolerance = 0.05f;

    private IEnumerator Perform(ReplayStep step, List<GameObject> takes)
    {
        if (input is null)
        {
            failure = "the scene has no InputController";
            return Frames(0);
        }
        return step.action switch
        {
            ReplayAction.take => Take(step, takes),
            ReplayAction.move => Move(step, takes),
            _ => Turn(step, takes),
        };
    }

    /// <summary>Press the slot, drag the new item to the step's point, lift the finger.</summary>
    private IEnumerator Take(ReplayStep step, List<GameObject> takes)
    {
        yield return Until(() => InventoryBar.s is { IsShown: true }, stepSeconds, "the inventory bar never slid into view");
        if (failure is not null) yield break;
        if (SlotPoint(step.slot) is not { } from)
        {
            failure = $"the bar has no active slot {step.slot} with items left";
            yield break;
        }
        finger.Down(from);
        yield return Frames(2);
        if (input!.targetObj is not { IsDestroyed: false } item || item.GetComponent<ObjectStatus>() is not { } status)
        {
            failure = "pressing the slot gave no item under the finger";
            yield break;
        }
        var target = new Vector2(step.x, step.y);
        yield return Drag(from, ScreenOf(target));
        yield return Frames(2);
        if (item.IsDestroyed || status.itemNo != -1)
        {
            failure = "the drop overlapped something and the item went back to its slot";
            yield break;
        }
        if (!RestsAt(item, target)) yield break;
        takes.Add(item);
    }

    /// <summary>Press the object where it can be picked, drag it by the same hold to the step's point.</summary>
    private IEnumerator Move(ReplayStep step, List<GameObject> takes)
    {
        if (Resolve(step, takes) is not { } obj) yield break;
        var status = obj.GetComponent<ObjectStatus>()!;
        for (var attempt = 0; attempt < 2 && status.objectInputState != ObjectStatus.ObjectInputState.Dragged; attempt++)
        {
            if (attempt > 0)
            {
                // A selected object that is not in the turn state keeps still at the first press; its release selects it.
                finger.Up();
                yield return Frames(2);
            }
            if (PickPoint(obj) is not { } grip)
            {
                failure = "no free point of it could be pressed";
                yield break;
            }
            finger.Down(ScreenOf(grip));
            yield return Frames(2);
        }
        if (status.objectInputState != ObjectStatus.ObjectInputState.Dragged)
        {
            failure = "pressing it did not start a drag";
            finger.Up();
            yield break;
        }
        var hold = WorldOf(finger.Position) - Flat(obj.Transform.Position);
        var target = new Vector2(step.x, step.y);
        yield return Drag(finger.Position, ScreenOf(target + hold));
        yield return Frames(2);
        RestsAt(obj, target);
    }

    /// <summary>Select the object if it is not, then sweep the handle around it to the step's angle.</summary>
    private IEnumerator Turn(ReplayStep step, List<GameObject> takes)
    {
        if (Resolve(step, takes) is not { } obj) yield break;
        var status = obj.GetComponent<ObjectStatus>()!;
        var delta = Wrap(step.angle - obj.Transform.EulerZ);
        if (MathF.Abs(delta) < 0.01f) yield break;
        if (input!.targetObj != obj || status.objectInputState != ObjectStatus.ObjectInputState.Rotated)
        {
            if (PickPoint(obj) is not { } grip)
            {
                failure = "no free point of it could be pressed to select it";
                yield break;
            }
            finger.Down(ScreenOf(grip));
            yield return Frames(2);
            finger.Up();
            yield return Frames(2);
        }
        yield return Until(() => input.RotateHandle is { ActiveInHierarchy: true } && input.targetObj == obj, 0.5f, "the rotation handle was not shown for it");
        if (failure is not null) yield break;

        var centre = Flat(obj.Transform.Position);
        var offset = Flat(input.RotateHandle!.Transform.Position) - centre;
        var radius = offset.Length();
        var a0 = MathF.Atan2(offset.Y, offset.X);
        // Held on its far side, so the press does not land on the object where the two overlap.
        var reach = radius > 1e-4f ? radius + 0.25f : radius;
        finger.Down(ScreenOf(centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * reach));
        yield return Frames(1);
        var sweeps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(delta) / MathF.Max(0.5f, turnDegreesPerFrame)));
        for (var i = 1; i <= sweeps; i++)
        {
            var a = a0 + delta * i / sweeps * MathF.PI / 180f;
            finger.MoveTo(ScreenOf(centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach));
            yield return null;
        }
        yield return Frames(1);
        finger.Up();
        yield return Frames(2);
        var now = obj.Transform.EulerZ;
        if (MathF.Abs(Wrap(step.angle - now)) > 0.5f) failure = string.Create(CultureInfo.InvariantCulture, $"turning the handle left it at {now:0.#} deg");
    }

    private IEnumerator PressPlay()
    {
        yield return Frames(2);
        if (SolutionPlayer.PlayButtonPoint() is not { } play)
        {
            failure = "the level has no active Play button";
            yield break;
        }
        finger.Down(play);
        yield return Frames(1);
        finger.Up();
        yield return Frames(2);
        if (GameController.s is not { state: State.play } && GameController.s is not { IsWon: true }) failure = "pressing Play did not start the run";
    }

    /// <summary>Moves the held finger in a straight line, then holds it still two frames and lifts it.</summary>
    private IEnumerator Drag(Vector2 from, Vector2 to)
    {
        var n = Math.Max(8, (int)MathF.Ceiling(Vector2.Distance(from, to) / MathF.Max(1f, dragPixelsPerFrame)));
        for (var i = 1; i <= n; i++)
        {
            finger.MoveTo(Vector2.Lerp(from, to, i / (float)n));
            yield return null;
        }
        yield return Frames(2);
        finger.Up();
    }

    private bool RestsAt(GameObject obj, Vector2 target)
    {
        var at = Flat(obj.Transform.Position);
        if (Vector2.Distance(at, target) <= PlaceTolerance) return true;
        failure = string.Create(CultureInfo.InvariantCulture, $"it came to rest at ({at.X:0.###}, {at.Y:0.###})");
        return false;
    }

    private GameObject? Resolve(ReplayStep step, List<GameObject> takes)
    {
        GameObject? obj = step.obj is { } path ? GameObject.Scene!.Find(path) : step.item >= 0 && step.item < takes.Count ? takes[step.item] : null;
        if (obj is not { IsDestroyed: false, ActiveInHierarchy: true } || obj.GetComponent<ObjectStatus>() is not { draggable: true })
        {
            failure = "that object is not in the scene (or may not be dragged)";
            return null;
        }
        return obj;
    }

    /// <summary>A world point that picks <paramref name="obj"/> and lies off the rotation handle of another selected object.</summary>
    private Vector2? PickPoint(GameObject obj)
    {
        var centre = Flat(obj.Transform.Position);
        var handle = input!.RotateHandle is { ActiveInHierarchy: true } h && input.targetObj != obj ? h : null;
        var handleAt = handle is null ? Vector2.Zero : Flat(handle.Transform.Position);
        var handleReach = handle is null ? 0f : (handle.GetComponent<CircleCollider>()?.Radius ?? 0.5f) * MathF.Abs(handle.Transform.LossyScale.X) + 0.05f;
        for (var ring = 0; ring <= 4; ring++)
        {
            var r = ring * 0.12f;
            for (var k = 0; k < (ring == 0 ? 1 : 8); k++)
            {
                var a = k * MathF.PI / 4f;
                var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                if (handle is not null && Vector2.Distance(p, handleAt) <= handleReach) continue;
                if (Physics2D.OverlapPoint(p, InputController.PickMask) is { } hit && hit.Transform.Root.GameObject == obj
                    && !Ui.IsPointerOverUi(ScreenOf(p))) return p;
            }
        }
        return null;
    }

    private static Vector2? SlotPoint(int slot)
    {
        if (InventoryBar.s is not { } bar || slot < 0 || slot >= bar.Transform.ChildCount) return null;
        var o = bar.Transform.GetChild(slot).GameObject;
        if (!o.ActiveInHierarchy || o.GetComponent<ItemInfo>() is not { totalItem: > 0 }) return null;
        return o.GetComponent<RectTransform>()?.ScreenRect.Center;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static Vector2 ScreenOf(Vector2 world)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("the scene has no main camera");
        var s = camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }

    private static Vector2 WorldOf(Vector2 screen)
    {
        var camera = Camera.Main ?? throw new InvalidOperationException("the scene has no main camera");
        var w = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
