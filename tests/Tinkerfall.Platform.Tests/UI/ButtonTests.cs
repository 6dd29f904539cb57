namespace Tinkerfall.Platform.Tests.UI;

public sealed class ButtonTests
{
    private static readonly Vector2 Inside = new(640, 360);
    private static readonly Vector2 AlsoInside = new(680, 380);
    private static readonly Vector2 Outside = new(100, 100);

    public static TheoryData<string, Vector2, Vector2, int> Gestures => new()
    {
        { "tap inside", Inside, Inside, 1 },
        { "press inside, slide, release inside", Inside, AlsoInside, 1 },
        { "press inside, release outside", Inside, Outside, 0 },
        { "press outside, release inside", Outside, Inside, 0 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_click_needs_press_and_release_both_inside(string gesture, Vector2 press, Vector2 release, int clicks)
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        var count = 0;
        ui.Button(canvas, "Play", new(200, 100), Vector2.Zero, () => count++);
        ui.Game.Press(press);
        Assert.Equal(0, count);
        ui.Game.DragTo(press, release, 5);
        ui.Game.Release();
        Assert.True(clicks == count, gesture);
        ui.Game.Frames(3);
        Assert.Equal(clicks, count);
    }

    [Fact]
    public void A_button_that_is_not_interactable_never_clicks()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        var count = 0;
        var button = ui.Button(canvas, "Play", new(200, 100), Vector2.Zero, () => count++);
        ui.Game.With(() => button.Interactable = false);
        ui.Game.Tap(Inside);
        Assert.Equal(0, count);

        // Switched off between press and release: no click either.
        ui.Game.With(() => button.Interactable = true);
        ui.Game.Press(Inside);
        ui.Game.With(() => button.Interactable = false);
        ui.Game.Release();
        Assert.Equal(0, count);

        // Switched on while the finger is down: the press did not count.
        ui.Game.Press(Inside);
        ui.Game.With(() => button.Interactable = true);
        ui.Game.Release();
        Assert.Equal(0, count);

        ui.Game.Tap(Inside);
        Assert.Equal(1, count);

        ui.Game.With(() => button.GameObject.AddComponent<CanvasGroup>().Interactable = false);
        ui.Game.Tap(Inside);
        Assert.Equal(1, count);
    }

    [Fact]
    public void An_element_in_front_takes_the_press_and_a_child_image_passes_it_to_its_button()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        var count = 0;
        var button = ui.Button(canvas, "Play", new(200, 100), Vector2.Zero, () => count++);
        ui.Box(button.GameObject, "Icon", new(40, 40));
        ui.Game.Tap(Inside);
        Assert.Equal(1, count);

        var overlay = ui.Canvas("Overlay", sortOrder: 50);
        ui.Element(overlay, "Shade", new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero);
        ui.Game.Tap(Inside);
        Assert.Equal(1, count);

        ui.Game.With(() => overlay.SetActive(false));
        ui.Game.Tap(Inside);
        Assert.Equal(2, count);
    }

    [Fact]
    public void Clicks_fire_before_the_frame_updates_and_the_tint_follows_the_press()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        var button = ui.Button(canvas, "Play", new(200, 100), Vector2.Zero, () => { });
        var watcher = ui.Game.With(() => button.GameObject.AddComponent<ClickWatcher>());
        var icon = ui.Box(button.GameObject, "Icon", new(40, 40), new(50, 0));
        ui.Game.With(() =>
        {
            button.OnClick.AddListener(() => watcher.clickedThisFrame = true);
            button.PressedScale = 0.5f;
        });
        ui.Game.Press(Inside);
        ui.Game.With(() =>
        {
            Assert.True(button.IsPressed);
            Assert.Equal(button.PressedColor, button.GetComponent<UiImage>()!.DrawColor);
            // Held, the button and its icon shrink about the button's pivot (640, 360).
            Assert.Equal(new Rect(590, 335, 100, 50), button.GetComponent<UiImage>()!.DrawRect(out var k));
            Assert.Equal(0.5f, k);
            Assert.Equal(new Rect(655, 350, 20, 20), icon.GetComponent<UiImage>()!.DrawRect(out _));
        });
        ui.Game.Release();
        Assert.True(watcher.seenInUpdate);
        ui.Game.With(() =>
        {
            Assert.False(button.IsPressed);
            Assert.Equal(new Rect(670, 340, 40, 40), icon.GetComponent<UiImage>()!.DrawRect(out _));
            button.Interactable = false;
            Assert.Equal(button.DisabledColor, button.GetComponent<UiImage>()!.DrawColor);
        });
    }

    public sealed class ClickWatcher : Behaviour
    {
        public bool clickedThisFrame;
        public bool seenInUpdate;

        protected internal override void Update()
        {
            if (clickedThisFrame) seenInUpdate = true;
            clickedThisFrame = false;
        }
    }
}
