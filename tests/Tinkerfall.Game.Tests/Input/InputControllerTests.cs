using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Play;

namespace Tinkerfall.Game.Tests.Input;

/// <summary>Placement through touch 0: taking items out of the bar, the drop rules, selection and the handle.</summary>
public sealed class InputControllerTests : IDisposable
{
    private const string Puzzle = """
        { "name": "Goal", "components": [ { "type": "GameObjective", "objective": "disable" } ] },
        { "id": "Crate", "template": "items/block", "position": [3, 0] },
        { "id": "Crate2", "template": "items/block", "position": [6, -3] },
        { "name": "Keep", "layer": 9, "position": [-6, 3], "components": [ { "type": "BoxCollider", "size": [1, 1], "isTrigger": true } ] }
        """;

    private readonly PlayLab _lab = new();

    public void Dispose() => _lab.Dispose();

    private HeadlessGame Start(int planks = 2) => _lab.StartPlacing(Puzzle, ("items/plank", planks));

    /// <summary>Takes an item out of slot 0 and drops it at a world point; returns the item.</summary>
    private static GameObject Take(HeadlessGame game, float x, float y)
    {
        var from = game.ScreenOf(game.Slot(0));
        game.Press(from);
        var item = game.Input().targetObj ?? throw new InvalidOperationException("the press on the slot gave no item");
        game.DragTo(from, game.ScreenOf(x, y), 25);
        game.MoveTo(game.ScreenOf(x, y), 2);
        game.Release();
        return item;
    }

    private static ObjectStatus StatusOf(GameObject o) => o.GetComponent<ObjectStatus>()!;

    [Fact]
    public void A_press_on_a_slot_makes_an_item_under_the_finger_and_drags_it_with_no_offset()
    {
        using var game = Start(planks: 1);
        var at = game.ScreenOf(game.Slot(0));
        game.Press(at);
        var item = game.Input().targetObj!;
        var status = StatusOf(item);
        Assert.Equal(ObjectStatus.ObjectInputState.Dragged, status.objectInputState);
        Assert.True(status.draggable);
        Assert.Equal(0, status.itemNo);
        Assert.Equal(0, game.Slot(0).GetComponent<ItemInfo>()!.totalItem);
        var world = game.With(() => Camera.Main!.ScreenToWorldPoint(new Vector3(at, 0)));
        Assert.Equal(new Vector3(world.X, world.Y, 1), item.Transform.Position);
        Assert.DoesNotContain(item, game.Controller().nonDragableObjects);
    }

    [Fact]
    public void A_free_drop_places_the_item_for_good_and_records_its_pose()
    {
        using var game = Start();
        var item = Take(game, -3, 1);
        var status = StatusOf(item);
        Assert.False(item.IsDestroyed);
        Assert.Equal(-1, status.itemNo);
        Assert.Equal(ObjectStatus.ObjectInputState.Rotated, status.objectInputState);
        Assert.Equal(item, game.Input().targetObj);
        Assert.Equal(-3f, item.Transform.Position.X, 3);
        Assert.Equal(1f, item.Transform.Position.Y, 3);
        Assert.Equal(item.Transform.Position, status.OriginalPosition);
        Assert.Equal(1, game.Slot(0).GetComponent<ItemInfo>()!.totalItem);
        game.Frames(2);
        Assert.True(game.Input().RotateHandle!.ActiveInHierarchy);
    }

    [Fact]
    public void An_item_from_the_bar_dropped_onto_an_obstacle_slides_back_into_its_slot_and_is_destroyed()
    {
        using var game = Start(planks: 1);
        var slot = game.Slot(0);
        var item = Take(game, 3, 0.2f);
        // The count is back at once; the item itself slides into the slot, shrinking, and then goes.
        Assert.Null(game.Input().targetObj);
        Assert.Equal(1, slot.GetComponent<ItemInfo>()!.totalItem);
        Assert.True(slot.ActiveSelf);
        Assert.Null(game.Input().collidedSpriteObject!.Sprite);
        Assert.False(item.IsDestroyed);
        var slotAt = game.With(() => Camera.Main!.ScreenToWorldPoint(new Vector3(game.ScreenOf(slot), 0)));
        var before = Vector2.Distance(new Vector2(item.Transform.Position.X, item.Transform.Position.Y), new Vector2(slotAt.X, slotAt.Y));
        game.Frames(6);
        var during = Vector2.Distance(new Vector2(item.Transform.Position.X, item.Transform.Position.Y), new Vector2(slotAt.X, slotAt.Y));
        Assert.True(during < before * 0.7f, $"{before} -> {during}");
        Assert.True(item.Transform.LocalScale.X < 1f);
        game.Seconds(0.3f);
        Assert.True(item.IsDestroyed);
        Assert.Equal(1, slot.GetComponent<ItemInfo>()!.totalItem);
    }

    [Fact]
    public void A_placed_object_dropped_onto_an_obstacle_returns_to_the_last_pose_that_was_free()
    {
        using var game = Start();
        var item = Take(game, -3, 0.3f);
        var status = StatusOf(item);
        var recorded = status.OriginalPosition;
        var ghost = game.Input().collidedSpriteObject!;

        // Pick it up again and slide it into the crate: the ghost marks the last pose before the overlap.
        var from = game.ScreenOf(-3, 0.3f);
        game.Press(from);
        Assert.Equal(ObjectStatus.ObjectInputState.Dragged, status.objectInputState);
        Vector3? ghostAt = null;
        var to = game.ScreenOf(2.6f, 0.3f);
        for (var i = 1; i <= 60; i++)
        {
            game.MoveTo(Vector2.Lerp(from, to, i / 60f));
            if (ghostAt is null && ghost.Sprite is not null) ghostAt = ghost.Transform.Position;
        }
        Assert.NotNull(ghostAt);
        Assert.Equal("plank_medium", ghost.Sprite);
        Assert.Equal(item.GetComponent<SpriteRenderer>()!.Size, ghost.Size);
        Assert.Equal(0.5f, ghost.Color.A);
        // The plank's right end (half length 1.5) meets the crate's left face (3 - 0.7) at x = 0.8; one drag step
        // is about 0.1 units.
        Assert.InRange(ghostAt!.Value.X, 0.65f, 0.8f);
        Assert.True(game.With(() => PlacementRules.CheckPose(item, ghostAt.Value, item.Transform.EulerZ)) == PlacementProblem.None);

        game.Release();
        Assert.False(item.IsDestroyed);
        Assert.Equal(ghostAt.Value, item.Transform.Position);
        Assert.Equal(ObjectStatus.ObjectInputState.Rotated, status.objectInputState);
        Assert.Equal(item, game.Input().targetObj);
        Assert.Equal(recorded, status.OriginalPosition);
        Assert.Equal(item.Transform.Position, game.Get("Frame/Input").Transform.Position);
    }

    [Fact]
    public void The_ghost_goes_when_the_overlap_ends()
    {
        using var game = Start();
        var item = Take(game, -3, 0.3f);
        var ghost = game.Input().collidedSpriteObject!;
        var a = game.ScreenOf(-3, 0.3f);
        var b = game.ScreenOf(2.5f, 0.3f);
        game.Press(a);
        game.DragTo(a, b, 30);
        Assert.NotNull(ghost.Sprite);
        game.DragTo(b, a, 30);
        game.Frames(2);
        Assert.Null(ghost.Sprite);
        Assert.False(StatusOf(item).collided);
        game.Release();
    }

    [Fact]
    public void Pressing_a_fixed_object_deselects_flashes_every_fixed_object_and_shows_the_icon()
    {
        using var game = Start();
        var item = Take(game, -3, 1);
        var press = game.ScreenOf(3, 0);
        game.Tap(press);
        Assert.Null(game.Input().targetObj);
        Assert.Equal(ObjectStatus.ObjectInputState.Inactive, StatusOf(item).objectInputState);
        Assert.True(StatusOf(game.Get("Crate")).IsFlashing);
        Assert.True(StatusOf(game.Get("Crate2")).IsFlashing);
        var icon = game.Get("Frame/Canvas/Hud/Controls/NoDrag");
        Assert.True(icon.ActiveSelf);
        var where = game.With(() => icon.GetComponent<RectTransform>()!.ScreenPosition);
        Assert.Equal(press.X, where.X, 1);
        Assert.Equal(press.Y, where.Y, 1);
    }

    [Fact]
    public void A_press_on_nothing_drops_the_selection_and_a_press_on_layer_9_keeps_it()
    {
        using var game = Start();
        var item = Take(game, -3, 1);
        game.Tap(game.ScreenOf(-6, 3));
        Assert.Equal(item, game.Input().targetObj);
        Assert.Equal(ObjectStatus.ObjectInputState.Rotated, StatusOf(item).objectInputState);

        game.Tap(game.ScreenOf(0, 3.5f));
        Assert.Null(game.Input().targetObj);
        Assert.Equal(ObjectStatus.ObjectInputState.Inactive, StatusOf(item).objectInputState);
        game.Frames(2);
        Assert.False(game.Input().RotateHandle!.ActiveInHierarchy);
    }

    [Fact]
    public void A_press_on_a_button_keeps_the_selection_and_its_release_records_no_pose()
    {
        using var game = Start();
        var item = Take(game, -3, 1);
        var recorded = StatusOf(item).OriginalPosition;
        game.With(() => item.Transform.Position = new Vector3(-4, 1, 1));
        game.Tap(game.ScreenOf(game.Get("Frame/Canvas/Hud/Controls/Items")));
        Assert.Equal(item, game.Input().targetObj);
        Assert.Equal(ObjectStatus.ObjectInputState.Rotated, StatusOf(item).objectInputState);
        Assert.Equal(recorded, StatusOf(item).OriginalPosition);
    }

    [Fact]
    public void A_cancelled_touch_drops_the_item_like_a_release()
    {
        using var game = Start();
        var from = game.ScreenOf(game.Slot(0));
        game.Press(from);
        var item = game.Input().targetObj!;
        game.DragTo(from, game.ScreenOf(-3, 1), 25);
        game.Host.LiftFinger(0, cancelled: true);
        game.Frame();
        Assert.Equal(-1, StatusOf(item).itemNo);
        Assert.Equal(ObjectStatus.ObjectInputState.Rotated, StatusOf(item).objectInputState);
    }

    [Fact]
    public void Outside_the_placing_state_a_touch_neither_selects_nor_drags()
    {
        using var game = Start();
        var item = Take(game, -3, 1);
        game.Tap(game.ScreenOf(0, 3.5f));
        game.With(() => game.Controller().play());
        game.Frame();
        var at = item.Transform.Position;
        game.DragAndDrop(game.ScreenOf(-3, 1), game.ScreenOf(-1, 1));
        Assert.Null(game.Input().targetObj);
        Assert.Equal(at, item.Transform.Position);
        Assert.Equal(2 - 1, game.Slot(0).GetComponent<ItemInfo>()!.totalItem);
    }

    [Theory]
    [InlineData(90f, 90f)]
    [InlineData(-90f, 270f)]
    [InlineData(45f, 45f)]
    public void Turning_the_handle_around_the_object_turns_the_object_by_the_same_angle(float sweep, float expected)
    {
        using var game = Start();
        var item = Take(game, -3, 0);
        game.Frames(2);
        var input = game.Input();
        var handle = input.RotateHandle!;
        Assert.True(handle.ActiveInHierarchy);
        var centre = item.Transform.Position;
        var offset = handle.Transform.Position - centre;
        var radius = new Vector2(offset.X, offset.Y).Length();
        var a0 = MathF.Atan2(offset.Y, offset.X);

        game.Press(game.ScreenOf(handle.Transform.Position.X, handle.Transform.Position.Y));
        Assert.True(input.rotated);
        Assert.Equal(0f, item.Transform.EulerZ, 3);
        var steps = 30;
        for (var i = 1; i <= steps; i++)
        {
            var a = a0 + sweep * MathF.PI / 180f * i / steps;
            game.MoveTo(game.ScreenOf(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a)));
        }
        // The handle went round with the finger, so the finger is still on it and it still holds the selection.
        Assert.True(input.rotated);
        Assert.Equal(expected, item.Transform.Angle, 1);
        game.Release();
        Assert.False(input.rotated);
        game.Frame();
        // The release records the turned pose as the one Stop returns to.
        Assert.True(MathF.Abs(Quaternion.Dot(StatusOf(item).OriginalRotation, item.Transform.Rotation)) > 0.99999f);
        Assert.Equal(item, input.targetObj);
    }

    [Fact]
    public void After_a_short_turn_that_never_left_the_handle_a_press_on_the_slot_takes_out_a_new_item()
    {
        using var game = Start();
        var first = Take(game, -3, 0);
        game.Frames(2);
        var input = game.Input();
        var handle = input.RotateHandle!.Transform.Position;
        var centre = first.Transform.Position;
        var a = MathF.Atan2(handle.Y - centre.Y, handle.X - centre.X) + 3f * MathF.PI / 180f;
        var radius = new Vector2(handle.X - centre.X, handle.Y - centre.Y).Length();

        game.Press(game.ScreenOf(handle.X, handle.Y));
        game.MoveTo(game.ScreenOf(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a)));
        game.Release();
        game.Frame();
        Assert.Equal(3f, first.Transform.Angle, 1);
        Assert.False(input.rotated);

        var second = Take(game, 3, 3);
        Assert.NotSame(first, second);
        Assert.Equal(new Vector2(3, 3), new Vector2(second.Transform.Position.X, second.Transform.Position.Y));
        Assert.Equal(-1, StatusOf(second).itemNo);
        Assert.Equal(0, game.Slot(0).GetComponent<ItemInfo>()!.totalItem);
    }

    [Fact]
    public void The_handle_switches_itself_off_when_the_simulation_starts()
    {
        using var game = Start();
        Take(game, -3, 0);
        game.Frames(2);
        var handle = game.Input().RotateHandle!;
        Assert.True(handle.ActiveInHierarchy);
        game.With(() => game.Controller().play());
        game.Frame();
        Assert.False(handle.ActiveInHierarchy);
        Assert.False(game.Input().rotated);
    }

    [Theory]
    [InlineData(0, 0, 1, 0, 0)]
    [InlineData(0, 0, 0, 1, 90)]
    [InlineData(0, 0, -1, 0, 180)]
    [InlineData(0, 0, 0, -1, -90)]
    [InlineData(1, 1, 0, 0, -135)]
    [InlineData(2, 3, 2, 3, 0)]
    public void The_direction_angle_runs_from_minus_180_to_180(float x1, float y1, float x2, float y2, float expected)
    {
        Assert.Equal(expected, RotateObjectOnDrag._angleBetweenVector2(new Vector2(x1, y1), new Vector2(x2, y2)), 3);
    }
}
