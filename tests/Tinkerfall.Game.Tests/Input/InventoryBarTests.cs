using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Play;

namespace Tinkerfall.Game.Tests.Input;

/// <summary>The bar's layout numbers, its slides, and slots that run empty and come back.</summary>
public sealed class InventoryBarTests : IDisposable
{
    private readonly PlayLab _lab = new();

    public void Dispose() => _lab.Dispose();

    /// <summary>The level frame's bar with these slots; it slides by the plain rule (no gap to the edge) unless <paramref name="shippedLook"/>.</summary>
    private HeadlessGame Start(params (string, int)[] slots) => Start(false, slots);

    private HeadlessGame Start(bool shippedLook, params (string, int)[] slots)
    {
        _lab.Level("level", """{ "name": "Goal", "components": [ { "type": "GameObjective", "objective": "disable" } ] }""", "start", slots);
        var game = _lab.Load("level");
        if (!shippedLook)
            game.With(() =>
            {
                var bar = game.Runtime.Scenes.Active.AllObjects().Select(o => o.GetComponent<InventoryBar>()).First(b => b is not null)!;
                bar.margin = 0;
                bar.lift = 0;
            });
        return game;
    }

    private static float X(HeadlessGame game) => game.With(() => InventoryBar.s!.PositionX);

    private static List<float> Positions(HeadlessGame game, int frames)
    {
        var xs = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            game.Frame();
            xs.Add(X(game));
        }
        return xs;
    }

    [Fact]
    public void Three_slots_make_a_bar_320_wide_that_slides_in_through_30_to_180()
    {
        using var game = Start(("items/plank", 1), ("items/ramp", 1), ("items/box", 2));
        var xs = Positions(game, 8);
        var bar = game.With(() => InventoryBar.s!);
        Assert.Equal(320f, bar.TotalWidth);
        Assert.Equal(3, bar.totalChild);
        Assert.Equal(320f, game.With(() => bar.GetComponent<RectTransform>()!.SizeDelta.X));
        Assert.Equal([30, 60, 90, 120, 150, 180, 180, 180], xs);
    }

    [Fact]
    public void Hiding_from_shown_passes_150_and_stops_at_minus_180()
    {
        using var game = Start(("items/plank", 1), ("items/ramp", 1), ("items/box", 2));
        game.Frames(8);
        game.With(() => InventoryBar.s!._showClose());
        var xs = new List<float> { X(game) };
        xs.AddRange(Positions(game, 13));
        Assert.Equal([150, 120, 90, 60, 30, 0, -30, -60, -90, -120, -150, -180, -180, -180], xs);
        // Hidden: the toggle slides it in again from 30.
        game.With(() => InventoryBar.s!._showClose());
        Assert.Equal(30f, X(game));
    }

    [Fact]
    public void The_toggle_does_nothing_while_the_bar_slides()
    {
        using var game = Start(("items/plank", 1), ("items/ramp", 1));
        game.Frames(2);
        var before = X(game);
        game.With(() => InventoryBar.s!._showClose());
        Assert.Equal(before, X(game));
        Assert.Equal([90, 120, 120], Positions(game, 3));
    }

    [Fact]
    public void A_bar_without_items_is_20_wide_and_stays_out_of_view_at_minus_10()
    {
        using var game = Start(("items/plank", 0));
        var xs = Positions(game, 4);
        var bar = game.With(() => InventoryBar.s!);
        Assert.False(game.Slot(0).ActiveSelf);
        Assert.Equal(20f, bar.TotalWidth);
        Assert.All(xs.Skip(1), x => Assert.Equal(-10f, x));
    }

    [Fact]
    public void A_slot_that_runs_empty_hides_and_lays_the_bar_out_again_and_returnItem_brings_it_back()
    {
        using var game = Start(("items/plank", 1), ("items/ramp", 2));
        game.Frames(8);
        var ramp = game.Slot(1).GetComponent<ItemInfo>()!;
        var label = game.Slot(1).Transform.Find(ItemInfo.COUNT)!.GameObject.GetComponent<Label>()!;
        Assert.Equal("2", label.Text);

        game.With(() => ramp.totalItem--);
        game.Frame();
        Assert.Equal("1", label.Text);
        Assert.Equal(220f, game.With(() => InventoryBar.s!.TotalWidth));

        game.With(() => game.Slot(0).GetComponent<ItemInfo>()!.totalItem = 0);
        game.Frame();
        Assert.False(game.Slot(0).ActiveSelf);
        Assert.Equal(120f, game.With(() => InventoryBar.s!.TotalWidth));
        // Laid out again: snapped out of view, then sliding in from 30.
        Assert.Equal(30f, X(game));

        game.With(() => InventoryBar.s!.returnItem(0));
        Assert.True(game.Slot(0).ActiveSelf);
        Assert.Equal(1, game.Slot(0).GetComponent<ItemInfo>()!.totalItem);
        Assert.Equal(220f, game.With(() => InventoryBar.s!.TotalWidth));
        Assert.Equal(30f, X(game));
        game.Frame();
        Assert.Equal("1", game.Slot(0).Transform.Find(ItemInfo.COUNT)!.GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_slot_shows_its_template_sprite_with_its_aspect_kept()
    {
        using var game = Start(("items/ramp", 1));
        game.Frame();
        var image = game.Slot(0).Transform.Find(ItemInfo.ICON)!.GameObject.GetComponent<UiImage>()!;
        Assert.Equal("ramp_medium", image.Sprite);
        Assert.True(image.PreserveAspect);
        Assert.Equal("inventory_slot", game.Slot(0).GetComponent<UiImage>()!.Sprite);
    }

    /// <summary>The icon is fitted inside its own framed cell: a long plank never runs into the next one.</summary>
    [Fact]
    public void A_long_item_is_drawn_inside_its_own_cell()
    {
        using var game = Start(true, ("items/plank_long", 1), ("items/box", 1));
        game.Frames(12);
        var (cell, icon, next) = game.With(() => (game.Slot(0).GetComponent<RectTransform>()!.ScreenRect,
            game.Slot(0).Transform.Find(ItemInfo.ICON)!.GameObject.GetComponent<RectTransform>()!.ScreenRect,
            game.Slot(1).GetComponent<RectTransform>()!.ScreenRect));
        Assert.InRange(icon.X, cell.X + 1, cell.X + cell.Width);
        Assert.InRange(icon.X + icon.Width, cell.X, cell.X + cell.Width - 1);
        Assert.True(icon.X + icon.Width < next.X, $"the plank's picture ({icon}) reaches into the next cell ({next})");
    }

    /// <summary>
    /// The shipped bar stops the same gap from the screen's edge and lifted off its bottom whatever its length (a
    /// one-slot bar is not hard in the corner), and draws a divider after every slot but the last shown.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_shipped_bar_keeps_its_gap_to_the_corner_and_divides_its_cells(int slots)
    {
        var items = new[] { "items/plank", "items/ramp", "items/box", "items/book" };
        using var game = Start(true, items.Take(slots).Select(i => (i, 1)).ToArray());
        game.Frames(12);
        var (x, width, y, margin, lift) = game.With(() =>
        {
            var bar = InventoryBar.s!;
            return (bar.PositionX, bar.TotalWidth, bar.GetComponent<RectTransform>()!.AnchoredPosition.Y, bar.margin, bar.lift);
        });
        Assert.True(margin >= 10 && lift >= 10, $"the shipped bar sits {margin} from the edge and {lift} above the bottom");
        Assert.Equal(width / 2 + margin, x);
        Assert.Equal(lift, y);
        var dividers = Enumerable.Range(0, slots).Select(i => game.Slot(i).Transform.Find(InventoryBar.DIVIDER)!.GameObject.ActiveSelf).ToList();
        Assert.Equal(Enumerable.Range(0, slots).Select(i => i < slots - 1), dividers);

        // A slot that runs out takes its divider with it: the new last one has none.
        if (slots < 2) return;
        game.With(() => game.Slot(slots - 1).GetComponent<ItemInfo>()!.totalItem = 0);
        game.Frames(2);
        Assert.False(game.Slot(slots - 2).Transform.Find(InventoryBar.DIVIDER)!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_front_element_under_a_slot_is_the_slot_itself_not_its_count_label()
    {
        using var game = Start(("items/plank", 1));
        game.Frames(8);
        var label = game.Slot(0).Transform.Find(ItemInfo.COUNT)!.GameObject;
        var hits = new List<GameObject>();
        game.With(() => Ui.RaycastAll(label.GetComponent<RectTransform>()!.ScreenRect.Center, hits));
        Assert.Equal(game.Slot(0), hits[0]);
    }
}
