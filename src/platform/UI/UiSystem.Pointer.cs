using System.Numerics;

namespace Tinkerfall.Platform;

public sealed partial class UiSystem
{
    private readonly List<GameObject> _hits = new();
    private readonly List<PagedScrollView> _tickScratch = new();
    private UiButton? _pressed;
    private UiButton? _hovered;
    private PagedScrollView? _pressScroll;
    private Vector2 _pressStart;
    private bool _dragging;

    void IFrameModule.BeforeUpdate()
    {
        var rt = Runtime.Current;
        var input = rt.Input;
        var pos = input.PointerPosition;
        RaycastAll(pos, _hits);
        var front = _hits.Count > 0 ? _hits[0] : null;
        var frontButton = ButtonOf(front);

        if (_hovered != frontButton)
        {
            if (_hovered is not null) _hovered.Hovered = false;
            _hovered = frontButton;
        }
        if (_hovered is not null) _hovered.Hovered = true;

        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            if (touch.FingerId == 0) HandleTouch(rt, touch, frontButton, front);
        }

        FocusFrame(rt);

        if (input.Wheel != 0 && (ScrollViewOf(front) ?? (front is null ? ScrollViewUnder(pos) : null)) is { Interactable: true } wheelView) wheelView.WheelStep(input.Wheel);

        var dt = rt.Clock.UnscaledDeltaTime;
        // A copy, as a tick may add or remove views; kept between frames so menus with pages allocate nothing.
        _tickScratch.AddRange(_scrollViews);
        try
        {
            foreach (var v in _tickScratch)
                if (v.IsActiveAndEnabled) v.Tick(dt);
        }
        finally
        {
            _tickScratch.Clear();
        }
    }

    private void HandleTouch(Runtime rt, Touch touch, UiButton? frontButton, GameObject? front)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                ResetPointer();
                _pressStart = touch.Position;
                if (frontButton is { IsInteractable: true })
                {
                    _pressed = frontButton;
                    _pressed.Pressed = true;
                }
                _pressScroll = ScrollViewOf(front) ?? (front is null ? ScrollViewUnder(touch.Position) : null);
                if (_pressScroll is { Interactable: true }) _pressScroll.PointerDown(touch.Position);
                else _pressScroll = null;
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                if (_pressScroll is not null)
                {
                    var threshold = DragThreshold * Screen.Height / 720f;
                    if (!_dragging && Vector2.Distance(touch.Position, _pressStart) > threshold)
                    {
                        _dragging = true;
                        if (_pressed is not null) _pressed.Pressed = false;
                        _pressed = null;
                    }
                    if (_dragging) _pressScroll.Drag(touch.Position);
                }
                if (_pressed is not null && _pressed.IsDestroyed) _pressed = null;
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                var clicked = touch.Phase == TouchPhase.Ended && _pressed is not null && !_pressed.IsDestroyed
                    && frontButton == _pressed && _pressed.IsInteractable ? _pressed : null;
                if (_pressScroll is not null && !_pressScroll.IsDestroyed) _pressScroll.PointerUp(touch.Position, _dragging);
                ResetPointer();
                if (clicked is not null) Click(rt, clicked);
                break;
        }
    }

    private static void Click(Runtime rt, UiButton button)
    {
        try
        {
            button.OnClick.Invoke();
        }
        catch (Exception e) when (rt.CatchBehaviourExceptions)
        {
            rt.Log.Error($"a click on '{button.GameObject.Name}' threw {e.GetType().Name}: {e.Message}");
        }
    }

    private void ResetPointer()
    {
        if (_pressed is not null) _pressed.Pressed = false;
        _pressed = null;
        _pressScroll = null;
        _dragging = false;
    }

    /// <summary>The first button on the hit object or above it, up to its canvas.</summary>
    private static UiButton? ButtonOf(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UiButton>() is { IsActiveAndEnabled: true } b) return b;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private static PagedScrollView? ScrollViewOf(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<PagedScrollView>() is { IsActiveAndEnabled: true } v) return v;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    private PagedScrollView? ScrollViewUnder(Vector2 p)
    {
        PagedScrollView? best = null;
        foreach (var v in _scrollViews)
            if (v.IsActiveAndEnabled && v.GetComponent<RectTransform>() is { } r && r.ScreenRect.Contains(p) && r.IsScaledVisible) best = v;
        return best;
    }
}
