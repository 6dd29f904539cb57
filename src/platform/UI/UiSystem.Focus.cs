using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// Keyboard and gamepad focus. While <see cref="KeyboardNavigation"/> is on, the arrows, the gamepad's pad and
/// left stick move the focus to the nearest button in that direction, Tab and Shift+Tab go through the buttons in
/// reading order, and Enter, Space or the gamepad's A click the focused button as a tap would. A button counts only
/// where a tap could reach it: active, drawn, interactable, its centre on screen and inside its paged view, and
/// front-most at its centre (a popup's backdrop hides what lies under it). The ring shows from the first
/// navigation key until the next press of the pointer.
/// </summary>
/// <remarks>
/// The back key (Escape or the gamepad's B) clicks the front-most reachable button marked
/// <see cref="UiButton.Cancel"/> first, whether navigation is on or not, and is then used up for the frame, so a
/// popup closes before the screen below hears the key.
/// </remarks>
public sealed partial class UiSystem
{
    private readonly List<UiButton> _reachable = new();
    private readonly List<UiGraphic> _focusGraphics = new();
    private readonly List<GameObject> _focusHits = new();
    private Key _heldNavKey;
    private float _heldFor;
    private int _pendingPage;
    private PagedScrollView? _pendingPageView;

    private float _focusWait;

    /// <summary>Seconds the ring waits for a screen's marked first button to come up before it takes another.</summary>
    public const float FirstFocusWait = 0.6f;

    /// <summary>Seconds a navigation key is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.4f, RepeatInterval = 0.12f;

    /// <summary>Arrows, pad, stick, Tab and Enter move and use the focus. Scenes whose keys mean something else leave it off.</summary>
    public bool KeyboardNavigation { get; set; }

    private UiButton? _focused;
    private readonly List<UiButton> _history = new();

    /// <summary>The focused button, or null. The buttons focused before are remembered, so that coming back to a screen
    /// puts the ring back on the button it left from (Escape from the settings lands on Settings, not on Play).</summary>
    public UiButton? Focused
    {
        get => _focused;
        private set
        {
            if (_focused == value) return;
            if (_focused is { IsDestroyed: false } old)
            {
                _history.Remove(old);
                _history.Add(old);
                if (_history.Count > HistoryLength) _history.RemoveAt(0);
            }
            _focused = value;
        }
    }

    private const int HistoryLength = 16;

    /// <summary>The focus ring is drawn around <see cref="Focused"/>.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Puts the focus on <paramref name="button"/> and shows the ring.</summary>
    public void Focus(UiButton? button)
    {
        Focused = button;
        FocusVisible = button is not null;
    }

    private void FocusFrame(Runtime rt)
    {
        var input = rt.Input;
        // A press of the player's pointer hides the ring; the game's own finger (keyboard placement, replays) does not.
        if (input.PointerPressed && !rt.InjectedTouch.IsHeld) FocusVisible = false;

        if (input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.PadB))
        {
            if (FrontCancelButton() is { } cancel)
            {
                input.Consume(Key.Escape);
                input.Consume(Key.PadB);
                Click(rt, cancel);
                return;
            }
        }
        if (!KeyboardNavigation) return;

        if (Focused is not null && (Focused.IsDestroyed || !IsReachable(Focused))) Focused = null;
        if (_pendingPageView is { } view)
        {
            if (view.IsDestroyed || !view.IsActiveAndEnabled) _pendingPageView = null;
            else if (!view.IsMoving)
            {
                _pendingPageView = null;
                Focus(EdgeButtonOf(view, _pendingPage) ?? Focused);
            }
        }
        // The ring stays on while a new screen comes up (a loading overlay, a panel popping in) and lands on its
        // first button as soon as one can be reached.
        // A screen's marked first button may still be popping in: it is waited for a moment before the ring
        // settles on the first button in reading order instead.
        if (FocusVisible && Focused is null && _pendingPageView is null)
        {
            var first = DefaultButton();
            _focusWait += rt.Clock.UnscaledDeltaTime;
            if (first is { FirstFocus: true } || (first is not null && _history.Contains(first)) || _focusWait >= FirstFocusWait) Focused = first;
        }
        if (Focused is not null) _focusWait = 0;

        var nav = NavigationKey(input, rt.Clock.UnscaledDeltaTime);
        if (nav != Key.None)
        {
            if (!FocusVisible || Focused is null) Focus(Focused ?? DefaultButton());
            else Move(nav, input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
            if (Focused is not null) FocusVisible = true;
        }
        if (Focused is not null && FocusVisible && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.PadA)))
        {
            var button = Focused;
            input.Consume(Key.Enter);
            input.Consume(Key.Space);
            input.Consume(Key.PadA);
            Click(rt, button);
        }
    }

    /// <summary>The direction key pressed this frame, or repeating while held; Tab counts as a direction.</summary>
    private Key NavigationKey(InputState input, float dt)
    {
        var stick = input.LeftStick;
        Key held = Key.None;
        foreach (var k in NavKeys)
            if (input.GetKey(k)) held = k;
        if (held == Key.None && stick.LengthSquared() > 0.25f)
            held = MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? (stick.X > 0 ? Key.PadRight : Key.PadLeft) : (stick.Y > 0 ? Key.PadUp : Key.PadDown);
        if (held != _heldNavKey)
        {
            _heldNavKey = held;
            _heldFor = 0;
            return held;
        }
        if (held == Key.None) return Key.None;
        var before = _heldFor;
        _heldFor += dt;
        if (_heldFor < RepeatDelay) return Key.None;
        var steps = (int)((_heldFor - RepeatDelay) / RepeatInterval);
        var stepsBefore = before < RepeatDelay ? -1 : (int)((before - RepeatDelay) / RepeatInterval);
        return steps != stepsBefore ? held : Key.None;
    }

    private static readonly Key[] NavKeys = [Key.Up, Key.Down, Key.Left, Key.Right, Key.Tab, Key.PadUp, Key.PadDown, Key.PadLeft, Key.PadRight];

    private static Vector2 DirectionOf(Key k) => k switch
    {
        Key.Up or Key.PadUp => Vector2.UnitY,
        Key.Down or Key.PadDown => -Vector2.UnitY,
        Key.Left or Key.PadLeft => -Vector2.UnitX,
        Key.Right or Key.PadRight => Vector2.UnitX,
        _ => Vector2.Zero,
    };

    private void Move(Key nav, bool shift)
    {
        CollectReachable();
        if (_reachable.Count == 0 || Focused is null) return;
        if (nav == Key.Tab)
        {
            _reachable.Sort(ReadingOrder);
            var i = _reachable.IndexOf(Focused);
            Focused = _reachable[((i < 0 ? 0 : i + (shift ? -1 : 1)) + _reachable.Count) % _reachable.Count];
            return;
        }
        var dir = DirectionOf(nav);
        var from = CentreOf(Focused);
        UiButton? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _reachable)
        {
            if (b == Focused) continue;
            var d = CentreOf(b) - from;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            // Straight ahead beats a little closer but off to the side.
            var score = along + 2.5f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        // Nothing further that way inside a paged view that has a page that way: the view turns its page and the
        // focus lands on the new page's near edge, before the ring would leave the view sideways (for the screen's
        // back button, say).
        var pageView = dir.X != 0 ? ScrollViewAbove(Focused) : null;
        if (best is not null && (pageView is null || ScrollViewAbove(best) == pageView || !pageView.HasPage(dir.X > 0 ? 1 : -1)))
        {
            Focused = best;
            return;
        }
        if (pageView is { } view)
        {
            var page = view.CurrentPage + (dir.X > 0 ? 1 : -1);
            if (page >= 0 && page < view.PageCount)
            {
                view.GoToPage(page);
                _pendingPageView = view;
                _pendingPage = dir.X > 0 ? 1 : -1;
            }
        }
    }

    /// <summary>The button of <paramref name="view"/> nearest the edge the focus came in by (left when moving right).</summary>
    private UiButton? EdgeButtonOf(PagedScrollView view, int direction)
    {
        CollectReachable();
        UiButton? best = null;
        var fromY = Focused is { IsDestroyed: false } f ? CentreOf(f).Y : 0f;
        var bestScore = float.MaxValue;
        foreach (var b in _reachable)
        {
            if (ScrollViewAbove(b) != view) continue;
            var c = CentreOf(b);
            var score = direction * c.X + 2.5f * MathF.Abs(c.Y - fromY);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    /// <summary>
    /// The button a screen starts on: the one last focused there when the player comes back to it, else the first
    /// marked one in reading order, else the first of all.
    /// </summary>
    private UiButton? DefaultButton()
    {
        CollectReachable();
        for (var i = _history.Count - 1; i >= 0; i--)
        {
            var old = _history[i];
            if (old.IsDestroyed) _history.RemoveAt(i);
            else if (_reachable.Contains(old)) return old;
        }
        _reachable.Sort(ReadingOrder);
        foreach (var b in _reachable)
            if (b.FirstFocus) return b;
        return _reachable.Count > 0 ? _reachable[0] : null;
    }

    private static int ReadingOrder(UiButton a, UiButton b)
    {
        var ca = CentreOf(a);
        var cb = CentreOf(b);
        // Rows a few pixels apart are one row.
        if (MathF.Abs(ca.Y - cb.Y) > 8f) return cb.Y.CompareTo(ca.Y);
        return ca.X.CompareTo(cb.X);
    }

    private UiButton? FrontCancelButton()
    {
        CollectReachable();
        UiButton? front = null;
        foreach (var b in _reachable)
            if (b.Cancel) front = b;
        return front;
    }

    /// <summary>Reachable buttons in drawing order, back to front.</summary>
    private void CollectReachable()
    {
        _reachable.Clear();
        CollectGraphics(_focusGraphics);
        foreach (var g in _focusGraphics)
            if (g.GetComponent<UiButton>() is { } b && !_reachable.Contains(b) && IsReachable(b)) _reachable.Add(b);
        _focusGraphics.Clear();
    }

    private bool IsReachable(UiButton b)
    {
        if (!b.IsInteractable || !b.Navigable || b.GetComponent<RectTransform>() is not { } rect) return false;
        var frame = UiLayout.FrameOf(b.Transform);
        if (!frame.Visible) return false;
        var c = frame.ScreenRect.Center;
        var rt = Runtime.Current;
        if (c.X < 0 || c.Y < 0 || c.X > rt.ScreenWidth || c.Y > rt.ScreenHeight) return false;
        if (ScrollViewAbove(b) is { } view && view.GetComponent<RectTransform>() is { } viewRect && !viewRect.ScreenRect.Contains(c)) return false;
        RaycastAll(c, _focusHits);
        var front = _focusHits.Count > 0 ? ButtonOf(_focusHits[0]) : null;
        _focusHits.Clear();
        return front == b && rect.IsScaledVisible;
    }

    private static Vector2 CentreOf(UiButton b) => b.GetComponent<RectTransform>() is { } r ? r.ScreenRect.Center : Vector2.Zero;

    private static PagedScrollView? ScrollViewAbove(UiButton b)
    {
        for (var t = b.Transform.Parent; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<PagedScrollView>() is { IsActiveAndEnabled: true } v) return v;
        return null;
    }
}
