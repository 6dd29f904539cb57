using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Content;

namespace Tinkerfall.Game.Tests.Input;

/// <summary>Placing by keys goes through the same drop rules as a drag: what overlaps goes back, with the ghost meanwhile.</summary>
public sealed class KeyboardPlacementTests : IDisposable
{
    private readonly HeadlessGame _game = ShippedLevels.Game();
    private readonly HeadlessKeyDriver _keys;

    public KeyboardPlacementTests()
    {
        _keys = new HeadlessKeyDriver(_game);
        _game.Load("1_1");
        _game.PressKey(Key.Enter);
        Assert.True(_game.RunUntil(() => GameController.s is { state: State.start } && InventoryBar.s is { IsShown: true }, 30f));
    }

    public void Dispose() => _game.Dispose();

    private ItemInfo Slot => _game.With(() => InventoryBar.s!.Transform.GetChild(0).GameObject.GetComponent<ItemInfo>()!);
    private GameObject? Selected => _game.With(() => SolutionPlayer.FindInput()!.targetObj is { IsDestroyed: false } t ? t : null);
    private bool Carrying => _game.With(() => KeyboardPlacement.s!.IsCarrying);
    private Vector3 PositionOf(GameObject o) => _game.With(() => o.Transform.Position);
    private bool GhostShown => _game.With(() => SolutionPlayer.FindInput()!.collidedSpriteObject!.Sprite is not null);

    private GameObject Take()
    {
        var before = _game.With(() => Slot.totalItem);
        _keys.Tap(Key.D1);
        _game.Frames(3);
        Assert.True(Carrying);
        Assert.Equal(before - 1, _game.With(() => Slot.totalItem));
        return Selected!;
    }

    /// <summary>Moves down until the carried item overlaps the floor.</summary>
    private void IntoTheFloor(GameObject item)
    {
        for (var i = 0; i < 40 && !_game.With(() => item.GetComponent<ObjectStatus>()!.collided); i++) _keys.Tap(Key.Down);
        Assert.True(_game.With(() => item.GetComponent<ObjectStatus>()!.collided), "the item never reached anything to overlap");
        _game.Frames(2);
    }

    [Fact]
    public void A_fresh_item_dropped_onto_something_goes_back_into_its_slot_and_the_ghost_shows_meanwhile()
    {
        var item = Take();
        IntoTheFloor(item);
        Assert.True(GhostShown);
        _keys.Tap(Key.Enter);
        _game.Frames(3);
        // The count is back at once; the item slides into its slot and then goes.
        Assert.Equal(1, _game.With(() => Slot.totalItem));
        _game.Seconds(0.4f);
        Assert.True(item.IsDestroyed);
        Assert.False(Carrying);
        Assert.False(_game.With(() => _game.Runtime.InjectedTouch.IsHeld));
    }

    [Fact]
    public void A_placed_item_is_picked_up_again_moved_and_an_overlapping_drop_puts_it_back()
    {
        var item = Take();
        _keys.Tap(Key.Enter);
        _game.Frames(3);
        Assert.False(item.IsDestroyed);
        Assert.Equal(-1, _game.With(() => item.GetComponent<ObjectStatus>()!.itemNo));
        var placedAt = PositionOf(item);

        // Enter picks the selected item up again; three steps right and a drop move it.
        _keys.Tap(Key.Enter);
        _game.Frames(3);
        Assert.True(Carrying);
        Assert.Same(item, Selected);
        for (var i = 0; i < 3; i++) _keys.Tap(Key.Right);
        _keys.Tap(Key.Enter);
        _game.Frames(3);
        var movedTo = PositionOf(item);
        var pixels = _game.With(() => Camera.Main!.PixelsPerUnit) * (movedTo.X - placedAt.X);
        Assert.Equal(3 * 40f, pixels, 1f);
        Assert.Equal(placedAt.Y, movedTo.Y, 3);

        // 0 picks up the placed item too; dropped into the floor it goes to the ghost's pose, as after a drag.
        _keys.Tap(Key.D0);
        _game.Frames(3);
        Assert.Same(item, Selected);
        IntoTheFloor(item);
        _keys.Tap(Key.Down);
        _keys.Tap(Key.Down);
        _game.Frames(2);
        var ghost = _game.With(() => SolutionPlayer.FindInput()!.collidedSpriteObject!.Transform.Position);
        Assert.NotEqual(PositionOf(item).Y, ghost.Y, 3);
        _keys.Tap(Key.Enter);
        _game.Frames(3);
        Assert.False(item.IsDestroyed);
        Assert.Equal(-1, _game.With(() => item.GetComponent<ObjectStatus>()!.itemNo));
        Assert.Equal(ghost.X, PositionOf(item).X, 3);
        Assert.Equal(ghost.Y, PositionOf(item).Y, 3);
    }

    [Fact]
    public void Shift_makes_fine_steps_and_q_e_turn_both_ways()
    {
        var item = Take();
        var start = PositionOf(item);
        _keys.Tap(Key.Up, shift: true);
        _keys.Tap(Key.Up, shift: true);
        _game.Frames(2);
        var ppu = _game.With(() => Camera.Main!.PixelsPerUnit);
        Assert.Equal(8f, (PositionOf(item).Y - start.Y) * ppu, 0.5f);
        _keys.Tap(Key.Enter);
        _game.Frames(2);
        var angle = _game.With(() => item.Transform.EulerZ);
        _keys.Tap(Key.Q);
        Assert.Equal((angle + 15f) % 360f, _game.With(() => item.Transform.EulerZ), 2);
        _keys.Tap(Key.E);
        _keys.Tap(Key.E, shift: true);
        Assert.Equal((angle + 359f) % 360f, _game.With(() => item.Transform.EulerZ), 2);
    }

    [Fact]
    public void Play_waits_for_the_drop()
    {
        Take();
        _keys.Tap(Key.Space);
        Assert.Equal(State.start, _game.With(() => GameController.s!.state));
        _keys.Tap(Key.Enter);
        _game.Frames(2);
        _keys.Tap(Key.Space);
        Assert.Equal(State.play, _game.With(() => GameController.s!.state));
    }

    [Fact]
    public void The_gamepad_takes_with_x_moves_with_the_stick_and_drops_with_a()
    {
        _keys.Tap(Key.PadX);
        _game.Frames(3);
        Assert.True(Carrying);
        var item = Selected!;
        var start = PositionOf(item);
        _game.Host.SetLeftStick(new Vector2(1, 0));
        _game.Seconds(0.5f);
        _game.Host.SetLeftStick(Vector2.Zero);
        _game.Frames(3);
        var pixels = (PositionOf(item).X - start.X) * _game.With(() => Camera.Main!.PixelsPerUnit);
        Assert.InRange(pixels, 0.4f * 520f, 0.6f * 520f);
        _keys.Tap(Key.PadA);
        _game.Frames(3);
        Assert.False(Carrying);
        Assert.Equal(-1, _game.With(() => item.GetComponent<ObjectStatus>()!.itemNo));
        _keys.Tap(Key.PadStart);
        Assert.Equal(State.play, _game.With(() => GameController.s!.state));
    }
}
