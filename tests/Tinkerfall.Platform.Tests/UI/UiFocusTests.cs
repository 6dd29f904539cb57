namespace Tinkerfall.Platform.Tests.UI;

/// <summary>Keyboard and gamepad focus: where it starts, where the keys move it, what it clicks, what it cannot reach.</summary>
public sealed class UiFocusTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly List<string> _clicks = new();
    private readonly GameObject _canvas;

    public UiFocusTests()
    {
        _canvas = _ui.Canvas("Canvas");
        _ui.Game.With(() => UiSystem.Current.KeyboardNavigation = true);
    }

    public void Dispose() => _ui.Dispose();

    private UiButton Button(string name, float x, float y, GameObject? parent = null) =>
        _ui.Button(parent ?? _canvas, name, new(120, 60), new(x, y), () => _clicks.Add(name));

    private string? Focused => _ui.Game.With(() => UiSystem.Current.Focused?.GameObject.Name);
    private bool RingShown => _ui.Game.With(() => UiSystem.Current.FocusVisible);

    /// <summary>Three in a row and one below the middle, like a menu card.</summary>
    private void Row()
    {
        Button("Left", -200, 0);
        Button("Middle", 0, 0);
        Button("Right", 200, 0);
        Button("Below", 0, -150);
        _ui.Game.Frame();
    }

    [Theory]
    // The first key only shows the ring, on the first button in reading order.
    [InlineData(new[] { Key.Right }, "Left")]
    [InlineData(new[] { Key.Right, Key.Right }, "Middle")]
    [InlineData(new[] { Key.Right, Key.Right, Key.Right }, "Right")]
    [InlineData(new[] { Key.Right, Key.Right, Key.Right, Key.Right }, "Right")]
    [InlineData(new[] { Key.Right, Key.Left }, "Left")]
    // Straight below beats nearer but off to the side, both ways.
    [InlineData(new[] { Key.Right, Key.Down }, "Below")]
    [InlineData(new[] { Key.Right, Key.Down, Key.Up }, "Middle")]
    [InlineData(new[] { Key.PadRight, Key.PadRight, Key.PadDown }, "Below")]
    // Tab goes in reading order and wraps.
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "Below")]
    [InlineData(new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab, Key.Tab }, "Left")]
    public void The_first_key_shows_the_ring_on_the_first_button_and_the_next_ones_move_it(Key[] keys, string expected)
    {
        Row();
        Assert.False(RingShown);
        foreach (var k in keys) _ui.Game.PressKey(k);
        Assert.True(RingShown);
        Assert.Equal(expected, Focused);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_button_marked_first_takes_the_focus_and_the_stick_moves_it()
    {
        Row();
        _ui.Game.With(() => _ui.Game.Get("Canvas/Right").GetComponent<UiButton>()!.FirstFocus = true);
        _ui.Game.PressKey(Key.Down);
        Assert.Equal("Right", Focused);
        _ui.Game.Host.SetLeftStick(new(-1, 0));
        _ui.Game.Frame();
        _ui.Game.Host.SetLeftStick(Vector2.Zero);
        _ui.Game.Frame();
        Assert.Equal("Middle", Focused);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    public void Enter_space_or_A_clicks_the_focused_button_once(Key key)
    {
        Row();
        _ui.Game.PressKey(Key.Right);
        _ui.Game.PressKey(Key.Right);
        _ui.Game.PressKey(key);
        Assert.Equal(["Middle"], _clicks);
    }

    [Fact]
    public void Enter_does_nothing_before_a_navigation_key_shows_the_ring_and_a_press_of_the_pointer_hides_it()
    {
        Row();
        _ui.Game.PressKey(Key.Enter);
        Assert.Empty(_clicks);
        _ui.Game.PressKey(Key.Right);
        _ui.Game.Tap(new(40, 40));
        Assert.False(RingShown);
        _ui.Game.PressKey(Key.Enter);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void Held_arrows_repeat_after_a_pause()
    {
        for (var i = 0; i < 6; i++) Button($"B{i}", -500 + 200 * i, 0);
        _ui.Game.Frame();
        _ui.Game.PressKey(Key.Right);
        _ui.Game.Host.HoldKey(Key.Right);
        _ui.Game.Seconds(UiSystem.RepeatDelay * 0.9f);
        Assert.Equal("B1", Focused);
        _ui.Game.Seconds(UiSystem.RepeatInterval * 2.5f);
        _ui.Game.Host.HoldKey(Key.Right, false);
        _ui.Game.Frame();
        Assert.Equal("B4", Focused);
    }

    [Fact]
    public void A_popup_backdrop_hides_what_lies_under_it_and_its_cancel_button_takes_the_back_key()
    {
        Row();
        _ui.Game.PressKey(Key.Right);
        Assert.Equal("Left", Focused);
        var popup = _ui.Box(_canvas, "Popup", new(1280, 720));
        var yes = Button("Yes", -100, 0, popup.GameObject);
        var no = Button("No", 100, 0, popup.GameObject);
        _ui.Game.With(() => no.Cancel = true);
        _ui.Game.Frame();
        // The focus leaves the covered button at once; with no button of the popup marked first, it waits a
        // moment for one and then takes the popup's first in reading order.
        Assert.Null(Focused);
        _ui.Game.Seconds(UiSystem.FirstFocusWait + 0.05f);
        Assert.Equal("Yes", Focused);
        _ui.Game.PressKey(Key.Down);
        Assert.Equal("Yes", Focused);

        var heard = 0;
        var listener = _ui.Game.With(() => _canvas.AddComponent<EscapeListener>());
        listener.Heard = () => heard++;
        _ui.Game.PressKey(Key.Escape);
        Assert.Equal(["No"], _clicks);
        Assert.Equal(0, heard);

        _ui.Game.With(() => popup.GameObject.SetActive(false));
        _ui.Game.Frame();
        // The popup gone, the ring goes back to the button it was on before.
        Assert.Equal("Left", Focused);
        _ui.Game.PressKey(Key.Escape);
        Assert.Equal(["No"], _clicks);
        Assert.Equal(1, heard);
    }

    [Fact]
    public void The_ring_waits_through_a_screen_with_nothing_to_reach_and_lands_on_the_next_screens_first_button()
    {
        Row();
        _ui.Game.PressKey(Key.Right);
        Assert.Equal("Left", Focused);
        // The screen goes (a loading overlay, a panel switch): nothing can be reached for a few frames.
        _ui.Game.With(() => { foreach (var n in new[] { "Left", "Middle", "Right", "Below" }) _ui.Game.Get("Canvas/" + n).SetActive(false); });
        _ui.Game.Frames(5);
        Assert.Null(Focused);
        var next = Button("Next", 300, 100);
        Button("Other", -300, 200);
        _ui.Game.With(() => next.FirstFocus = true);
        _ui.Game.Frames(2);
        Assert.Equal("Next", Focused);
        Assert.True(RingShown);
    }

    [Fact]
    public void Without_navigation_only_the_back_key_reaches_a_cancel_button()
    {
        _ui.Game.With(() => UiSystem.Current.KeyboardNavigation = false);
        var close = Button("Close", 0, 0);
        Button("Other", 200, 0);
        _ui.Game.With(() => close.Cancel = true);
        _ui.Game.Frame();
        _ui.Game.PressKey(Key.Right);
        _ui.Game.PressKey(Key.Enter);
        Assert.Empty(_clicks);
        Assert.Null(Focused);
        _ui.Game.PressKey(Key.PadB);
        Assert.Equal(["Close"], _clicks);
    }

    [Fact]
    public void At_the_edge_of_a_paged_view_the_arrow_turns_the_page_and_the_focus_lands_on_its_near_side()
    {
        var viewport = _ui.Box(_canvas, "Viewport", new(800, 400));
        var content = _ui.Element(viewport.GameObject, "Content", new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, image: false);
        for (var p = 0; p < 2; p++)
        {
            var page = _ui.Element(content.GameObject, $"Page{p}", new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, image: false);
            Button($"P{p}A", -200, 0, page.GameObject);
            Button($"P{p}B", 200, 0, page.GameObject);
        }
        var view = _ui.Game.With(() =>
        {
            var v = viewport.GameObject.AddComponent<PagedScrollView>();
            v.Content = content;
            return v;
        });
        _ui.Game.Frame();
        _ui.Game.PressKey(Key.Right);
        Assert.Equal("P0A", Focused);
        _ui.Game.PressKey(Key.Right);
        Assert.Equal("P0B", Focused);
        _ui.Game.PressKey(Key.Right);
        _ui.Game.Seconds(1f);
        Assert.Equal(1, _ui.Game.With(() => view.CurrentPage));
        Assert.Equal("P1A", Focused);
        _ui.Game.PressKey(Key.Left);
        _ui.Game.Seconds(1f);
        Assert.Equal(0, _ui.Game.With(() => view.CurrentPage));
        Assert.Equal("P0B", Focused);
    }

    private sealed class EscapeListener : Behaviour
    {
        public Action? Heard;

        protected internal override void Update()
        {
            if (Input.GetKeyDown(Key.Escape)) Heard?.Invoke();
        }
    }
}
