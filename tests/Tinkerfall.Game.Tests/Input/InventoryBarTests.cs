using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Play;

namespace Tinkerfall.Game.Tests.Input;

/// <summary>The bar's layout numbers, its slides, and slots that run empty and come back.</summary>
public sealed class InventoryBarTests : IDisposable
{
    private readonly PlayLab _lab = new();

    public void Dispose() => _lab.Dispose();

    private HeadlessGame Start(params (string, int)[] slots)
    {
        _lab.Level("level", """{ "name": "Goal", "components": [ { "type": "GameObjective", "objective": "disable" } ] }""", "start", slots);
        return _lab.Load("level");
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
        var label = game.Slot(1).Transform.GetChild(0).GameObject.GetComponent<Label>()!;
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
        Assert.Equal("1", game.Slot(0).Transform.GetChild(0).GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_slot_shows_its_template_sprite_with_its_aspect_kept()
    {
        using var game = Start(("items/ramp", 1));
        game.Frame();
        var image = game.Slot(0).GetComponent<UiImage>()!;
        Assert.Equal("ramp_medium", image.Sprite);
        Assert.True(image.PreserveAspect);
    }

    [Fact]
    public void The_front_element_under_a_slot_is_the_slot_itself_not_its_count_label()
    {
        using var game = Start(("items/plank", 1));
        game.Frames(8);
        var label = game.Slot(0).Transform.GetChild(0).GameObject;
        var hits = new List<GameObject>();
        game.With(() => Ui.RaycastAll(label.GetComponent<RectTransform>()!.ScreenRect.Center, hits));
        Assert.Equal(game.Slot(0), hits[0]);
    }
}
