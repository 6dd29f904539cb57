using System.Numerics;

namespace Tinkerfall.Platform;

public sealed partial class PhysicsWorld
{
    private Collider? _pressed;
    private bool _pressedStillOver;

    /// <summary>The collider touch 0 went down on, while it is held.</summary>
    public Collider? PressedCollider => _pressed;

    /// <summary>
    /// Pointer events on colliders, after the physics steps: touch 0 going down over a collider (the one nearest
    /// the viewer, triggers included) and not under an overlay that shields the world calls OnPointerDown on its object; leaving that collider while held calls
    /// OnPointerExit once; the release calls OnPointerUp on the object that got the press, wherever it is.
    /// </summary>
    private void HandlePointer()
    {
        var input = _rt.Input;
        if (input.TouchCount == 0) return;
        var touch = input.GetTouch(0);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                _pressed = null;
                // A press on an overlay that shields the world (an ad over the game) is the overlay's alone.
                if (_rt.Module<UiSystem>() is not null && Ui.RaycastFirst(touch.Position)?.GetComponentInParent<Canvas>() is { ShieldsWorld: true }) return;
                if (WorldPoint(touch.Position) is not { } p) return;
                var hit = OverlapPoint(p, Physics2D.AllLayers);
                if (hit is null) return;
                _pressed = hit;
                _pressedStillOver = true;
                SendPointer(hit.GameObject, PointerKind.Down);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                CheckLeft(touch.Position);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                CheckLeft(touch.Position);
                if (_pressed is { } pressed)
                {
                    _pressed = null;
                    SendPointer(pressed.GameObject, PointerKind.Up);
                }
                break;
        }
    }

    private void CheckLeft(Vector2 screen)
    {
        if (_pressed is not { } pressed || !_pressedStillOver) return;
        var p = WorldPoint(screen);
        if (p is { } world && pressed.Registered && pressed.OverlapPoint(world)) return;
        _pressedStillOver = false;
        SendPointer(pressed.GameObject, PointerKind.Exit);
    }

    private static Vector2? WorldPoint(Vector2 screen)
    {
        var cam = Camera.Main;
        if (cam is null) return null;
        var w = cam.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    private enum PointerKind { Down, Up, Exit }

    private void SendPointer(GameObject target, PointerKind kind)
    {
        var list = target.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.Hooks.Pointer || !b.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case PointerKind.Down: b.OnPointerDown(); break;
                    case PointerKind.Up: b.OnPointerUp(); break;
                    case PointerKind.Exit: b.OnPointerExit(); break;
                }
            }
            catch (Exception ex) when (_rt.CatchBehaviourExceptions)
            {
                _rt.Log.Error($"{b.GetType().Name}.OnPointer{kind} on '{b.GameObject.Name}' threw {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
