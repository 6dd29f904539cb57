namespace Tinkerfall.Platform.Tests.UI;

public sealed class RectLayoutTests
{
    public static TheoryData<int, int, float, float> Screens => new()
    {
        // width, height, match width (0) or height (1), expected pixels per reference unit
        { 1280, 720, 0.5f, 1f },
        { 1920, 1080, 0.5f, 1.5f },
        { 1600, 720, 1f, 1f },
        { 640, 720, 0f, 0.5f },
        { 2560, 720, 0.5f, 1.41421356f },
    };

    private static void Near(float expected, float actual) => Assert.InRange(actual, expected - 0.02f, expected + 0.02f);

    private static void Near(Rect expected, Rect actual)
    {
        Near(expected.X, actual.X);
        Near(expected.Y, actual.Y);
        Near(expected.Width, actual.Width);
        Near(expected.Height, actual.Height);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchored_corner_and_stretched_elements_follow_the_screen(int w, int h, float match, float k)
    {
        using var ui = new UiScene(w, h);
        var canvas = ui.Canvas("Canvas", match: match);
        var corner = ui.Element(canvas, "Corner", new(1, 1), new(1, 1), new(1, 1), new(200, 100), new(-10, -10));
        var stretched = ui.Element(corner.GameObject, "Fill", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-20, -20));
        var bottom = ui.Element(canvas, "Bar", new(0, 0), new(1, 0), new(0.5f, 0), new(0, 80));

        ui.Game.With(() =>
        {
            Assert.Equal(k, canvas.GetComponent<Canvas>()!.ScaleFactor, 3);
            Near(new Rect(w - 210 * k, h - 110 * k, 200 * k, 100 * k), corner.ScreenRect);
            Near(new Rect(w - 200 * k, h - 100 * k, 180 * k, 80 * k), stretched.ScreenRect);
            Assert.Equal(new Vector2(180, 80), stretched.Size);
            Near(new Rect(0, 0, w, 80 * k), bottom.ScreenRect);
            Near(w / k, bottom.Size.X);
        });
        ui.Game.Frame();
        ui.Game.With(() =>
        {
            // The layout writes each pivot's screen point into its transform.
            Near(w - 10 * k, corner.Transform.Position.X);
            Near(h - 10 * k, corner.Transform.Position.Y);
            Near(w - 110 * k, stretched.Transform.Position.X);
            Near(w / 2f, bottom.Transform.Position.X);
            Near(0, bottom.Transform.Position.Y);
        });
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot_and_scale_zero_hides_them()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        var panel = ui.Box(canvas, "Panel", new(400, 200), new(100, 0));
        var child = ui.Element(panel.GameObject, "Child", new(0, 0), new(0, 0), new(0, 0), new(100, 50), new(20, 10));
        ui.Game.With(() =>
        {
            Near(new Rect(540 + 20, 260 + 10, 100, 50), child.ScreenRect);
            panel.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
            // Panel centre stays at (740, 360); its bottom-left moves to (640, 310).
            Near(new Rect(640, 310, 200, 100), panel.ScreenRect);
            Near(new Rect(650, 315, 50, 25), child.ScreenRect);
            Assert.Equal(new Vector2(100, 50), child.Size);
            Assert.True(child.IsScaledVisible);
            panel.Transform.LocalScale = Vector3.Zero;
            Assert.False(child.IsScaledVisible);
        });
    }

    [Fact]
    public void Screen_position_moves_the_element_and_a_written_transform_position_is_taken_over()
    {
        using var ui = new UiScene(1920, 1080);
        var canvas = ui.Canvas("Canvas");
        var panel = ui.Element(canvas, "Panel", new(0, 0), new(0, 0), new(0, 0), new(300, 300), new(100, 100));
        var hand = ui.Element(panel.GameObject, "Hand", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(50, 50));
        ui.Game.With(() =>
        {
            hand.ScreenPosition = new Vector2(900, 600);
            Near(900, hand.ScreenPosition.X);
            Near(600, hand.ScreenPosition.Y);
            // 1.5 pixels per unit: the panel's centre is at (375, 375) px, so the hand sits (350, 150) units from it.
            Near(350, hand.AnchoredPosition.X);
            Near(150, hand.AnchoredPosition.Y);
        });
        ui.Game.Frame();
        ui.Game.With(() => hand.Transform.Position = new Vector3(300, 200, 0));
        ui.Game.Frame();
        ui.Game.With(() =>
        {
            Near(300, hand.ScreenPosition.X);
            Near(200, hand.ScreenPosition.Y);
            Near(300, hand.Transform.Position.X);
        });
        // Moving the parent carries the child along; that is not taken for a write to the child.
        ui.Game.With(() => panel.AnchoredPosition += new Vector2(100, 0));
        ui.Game.Frames(2);
        ui.Game.With(() => Near(450, hand.ScreenPosition.X));
    }

    [Fact]
    public void Grid_places_active_children_row_by_row_with_padding_and_spacing()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        var gridRect = ui.Element(canvas, "Grid", new(0, 0), new(0, 0), new(0, 0), new(500, 400));
        var cells = Enumerable.Range(0, 6).Select(i => ui.Box(gridRect.GameObject, $"Cell{i}", new(10, 10))).ToArray();
        ui.Game.With(() =>
        {
            var grid = gridRect.GameObject.AddComponent<GridLayout>();
            grid.CellSize = new Vector2(100, 80);
            grid.Spacing = new Vector2(20, 10);
            grid.Padding = new Padding { Left = 10, Right = 10, Top = 30, Bottom = 0 };
            // Fit: (500 - 20 + 20) / 120 = 4 columns.
            Near(new Rect(10, 400 - 30 - 80, 100, 80), cells[0].ScreenRect);
            Near(new Rect(10 + 3 * 120, 290, 100, 80), cells[3].ScreenRect);
            Near(new Rect(10, 290 - 90, 100, 80), cells[4].ScreenRect);
            Assert.Equal(new Vector2(100, 80), cells[5].Size);

            cells[1].GameObject.SetActive(false);
            Near(new Rect(10 + 120, 290, 100, 80), cells[2].ScreenRect);

            grid.ConstraintCount = 2;
            grid.Alignment = TextAlign.UpperCenter;
            // Two columns, 220 wide, centred in the 480 inside the padding.
            Near(new Rect(10 + 130, 290, 100, 80), cells[0].ScreenRect);
            Near(new Rect(10 + 130 + 120, 290, 100, 80), cells[2].ScreenRect);
        });
    }

    [Theory]
    [InlineData("Play", 40)]
    [InlineData("A much longer caption that needs two lines", 25)]
    public void Best_fit_picks_the_largest_size_that_fits(string text, int expected)
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        var box = ui.Box(canvas, "Caption", new(300, 60), image: false);
        ui.Game.With(() =>
        {
            var label = box.GameObject.AddComponent<Label>();
            label.Text = text;
            label.BestFit = true;
            label.BestFitMinSize = 10;
            label.BestFitMaxSize = 40;
            var block = label.Layout();
            Assert.Equal(expected, label.ResolvedFontSize);
            Assert.True(block.Fits);
            Assert.True(block.Size.X <= 300 && block.Size.Y <= 60);
            // One size larger would not fit.
            if (expected < 40)
                Assert.False(TextLayout.Fit(Ui.TextMeasurer, text, new(300, 60), expected + 1, expected + 1, false, true, label.LineSpacing).Fits);
        });
    }
}
