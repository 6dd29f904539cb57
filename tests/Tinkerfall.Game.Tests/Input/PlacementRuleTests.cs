using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Play;

namespace Tinkerfall.Game.Tests.Input;

/// <summary>
/// The drop rules through the real input path (slot press, drag, release, the rotation handle): no item on top of
/// another placed item, no turn into an overlap, nothing off screen or under a button, a handle that can always
/// be reached, and a refused drag that goes back to the last pose that was free.
/// </summary>
public sealed class PlacementRuleTests : IDisposable
{
    private const string Puzzle = """
        { "id": "Crate", "template": "items/block", "position": [3, 0] },
        { "name": "Floor", "position": [0, -4], "scale": [12, 1, 1], "components": [ { "type": "BoxCollider", "size": [1, 1] } ] }
        """;

    private const string Sound = """{ "id": "Sound", "template": "audio/sound" }""";

    private readonly PlayLab _lab = new();

    public void Dispose() => _lab.Dispose();

    private HeadlessGame Start(int planks = 2)
    {
        _lab.Level("level", Puzzle, Sound, "start", ("items/plank", planks));
        var game = _lab.Load("level");
        game.Frame();
        Assert.True(game.RunUntil(() => InventoryBar.s!.IsShown, 2));
        return game;
    }

    /// <summary>Takes an item out of slot 0, drags it to a world point and lets go; the item, whatever became of it.</summary>
    private static GameObject Take(HeadlessGame game, float x, float y)
    {
        Assert.True(game.RunUntil(() => InventoryBar.s!.IsShown, 2));
        var from = game.ScreenOf(game.Slot(0));
        game.Press(from);
        var item = game.Input().targetObj ?? throw new InvalidOperationException("the press on the slot gave no item");
        game.DragTo(from, game.ScreenOf(x, y), 25);
        game.MoveTo(game.ScreenOf(x, y), 2);
        game.Release();
        return item;
    }

    /// <summary>Presses the handle of the selected item and sweeps the finger round it by <paramref name="degrees"/>.</summary>
    private static void TurnWithHandle(HeadlessGame game, GameObject item, float degrees, int frames = 20)
    {
        var handle = game.Input().RotateHandle!;
        Assert.True(game.RunUntil(() => handle.ActiveInHierarchy, 0.5f), "the handle is not shown");
        var (c, h) = game.With(() => (item.Transform.Position, handle.Transform.Position));
        var offset = new Vector2(h.X - c.X, h.Y - c.Y);
        var a0 = MathF.Atan2(offset.Y, offset.X);
        var r = offset.Length();
        game.Press(game.ScreenOf(h.X, h.Y));
        for (var i = 1; i <= frames; i++)
        {
            var a = a0 + degrees * i / frames * MathF.PI / 180f;
            game.MoveTo(game.ScreenOf(c.X + r * MathF.Cos(a), c.Y + r * MathF.Sin(a)));
        }
        game.Release();
    }

    private static bool Placed(GameObject item) => !item.IsDestroyed && item.GetComponent<ObjectStatus>() is { itemNo: -1, draggable: true };

    private static PlacementProblem ProblemAt(HeadlessGame game, GameObject item) => game.With(() => PlacementRules.Check(item));

    [Fact]
    public void An_item_dropped_onto_a_placed_item_is_refused()
    {
        using var game = Start(planks: 3);
        var first = Take(game, -3, 1);
        Assert.True(Placed(first));

        var second = Take(game, -3, 1.1f);
        Assert.False(Placed(second));
        Assert.Equal(PlacementProblem.Overlap, game.Input().Problem);
        Assert.Equal(2, game.Slot(0).GetComponent<ItemInfo>()!.totalItem);

        // A placed item dragged onto the other goes back where it was free.
        var third = Take(game, -3, 3);
        Assert.True(Placed(third));
        game.DragAndDrop(game.ScreenOf(-3, 3), game.ScreenOf(-3, 1.05f), 30);
        Assert.True(Placed(third));
        Assert.Equal(PlacementProblem.None, ProblemAt(game, third));
        Assert.True(third.Transform.Position.Y > 1.2f, $"left at {third.Transform.Position}");
    }

    [Fact]
    public void Turning_into_an_overlap_stops_at_the_last_free_angle()
    {
        using var game = Start();
        // The plank's right end passes over the crate's top-left corner (2.3, 0.7).
        var plank = Take(game, 1f, 1.2f);
        Assert.True(Placed(plank));
        TurnWithHandle(game, plank, -40f);
        var angle = LabWrap(plank.Transform.EulerZ);
        Assert.InRange(angle, -30f, -5f);
        Assert.Equal(PlacementProblem.None, ProblemAt(game, plank));
        // Stopped at the crate, not short of it.
        Assert.Equal(PlacementProblem.Overlap, game.With(() => PlacementRules.CheckPose(plank, plank.Transform.Position, angle - 1f)));

        // Turning back the other way is free.
        TurnWithHandle(game, plank, 30f);
        Assert.InRange(LabWrap(plank.Transform.EulerZ), angle + 25f, angle + 35f);
    }

    private static float LabWrap(float a) => a > 180f ? a - 360f : a;

    public static TheoryData<string, float, float, PlacementProblem> RefusedSpots() => new()
    {
        { "partly off the left edge", -8.2f, 1f, PlacementProblem.OutOfView },
        { "partly off the top", -3f, 4.95f, PlacementProblem.OutOfView },
        { "under the Play button", 5.3f, 4.2f, PlacementProblem.UnderButton },
        { "under the help button", 7.2f, 3f, PlacementProblem.UnderButton },
        { "under the inventory bar", -7.2f, -3.6f, PlacementProblem.UnderButton },
        { "in the crate", 3f, 0.5f, PlacementProblem.Overlap },
    };

    [Theory]
    [MemberData(nameof(RefusedSpots))]
    public void A_drop_off_screen_under_a_button_or_into_scenery_is_refused(string where, float x, float y, PlacementProblem expected)
    {
        using var game = Start();
        var item = Take(game, x, y);
        Assert.False(Placed(item), where);
        Assert.Equal(expected, game.Input().Problem);

        // A placed item dragged there goes back as well.
        var placed = Take(game, -3, 1);
        Assert.True(Placed(placed));
        game.DragAndDrop(game.ScreenOf(-3, 1), game.ScreenOf(x, y), 30);
        Assert.True(Placed(placed));
        Assert.Equal(PlacementProblem.None, ProblemAt(game, placed));
    }

    public static TheoryData<string, float, float> HandleSpots() => new()
    {
        { "near the top, no room above", -3f, 4.4f },
        { "below the Play button", 5.3f, 2.3f },
        { "in the top-left corner", -7.3f, 4.4f },
        { "just above the inventory bar", -7.2f, -1.5f },
    };

    [Theory]
    [MemberData(nameof(HandleSpots))]
    public void The_handle_sits_on_screen_clear_of_the_buttons_and_turns_the_item(string where, float x, float y)
    {
        using var game = Start();
        var item = Take(game, x, y);
        Assert.True(Placed(item), where);
        var handle = game.Input().RotateHandle!;
        Assert.True(game.RunUntil(() => handle.ActiveInHierarchy, 0.5f));
        game.Frames(2);
        var (inView, clear) = game.With(() =>
        {
            var p = handle.Transform.Position;
            var box = new Rect(p.X - 0.42f, p.Y - 0.42f, 0.84f, 0.84f);
            return (PlacementRules.InView(box), PlacementRules.Shared.ClearOfButtons(box));
        });
        Assert.True(inView, $"{where}: the handle at {handle.Transform.Position} is off screen");
        Assert.True(clear, $"{where}: the handle at {handle.Transform.Position} is under a button");
        TurnWithHandle(game, item, 10f);
        Assert.InRange(LabWrap(item.Transform.EulerZ), 5f, 15f);
    }

    [Fact]
    public void A_placed_item_dragged_into_the_floor_goes_back_to_the_last_pose_that_was_free()
    {
        using var game = Start();
        var plank = Take(game, -3, -1);
        var ghost = game.Input().collidedSpriteObject!;
        game.Press(game.ScreenOf(-3, -1));
        // The floor's top is at y = -3.5; the plank is 0.26 thick, so it touches at y = -3.37.
        game.DragTo(game.ScreenOf(-3, -1), game.ScreenOf(-3, -3.7f), 40);
        Assert.NotNull(ghost.Sprite);
        var ghostAt = ghost.Transform.Position;
        Assert.InRange(ghostAt.Y, -3.37f, -3.2f);
        Assert.Equal(PlacementProblem.None, game.With(() => PlacementRules.CheckPose(plank, ghostAt, 0f)));
        game.Release();
        Assert.Equal(ghostAt, plank.Transform.Position);
        Assert.Equal(PlacementProblem.None, ProblemAt(game, plank));
    }

    [Fact]
    public void A_refused_drop_shows_red_and_the_no_sign_while_dragged_then_says_so_with_a_sound()
    {
        using var game = Start();
        var output = (RecordingAudioOutput)game.Runtime.Module<AudioModule>()!.Output;
        var from = game.ScreenOf(game.Slot(0));
        game.Press(from);
        var item = game.Input().targetObj!;
        var look = item.GetComponent<SpriteRenderer>()!;
        var own = look.Color;
        var mark = game.Input().DragIcon!.GetComponent<SpriteRenderer>()!;
        var markSprite = mark.Sprite;

        game.DragTo(from, game.ScreenOf(3, 0.3f), 25);
        game.Frames(2);
        Assert.Equal(InputController.RefusedTint, look.Color);
        Assert.Equal(InputController.RefusedMarkSprite, mark.Sprite);

        game.DragTo(game.ScreenOf(3, 0.3f), game.ScreenOf(-3, 1), 10);
        game.Frames(2);
        Assert.Equal(own, look.Color);
        Assert.Equal(markSprite, mark.Sprite);

        game.DragTo(game.ScreenOf(-3, 1), game.ScreenOf(3, 0.3f), 10);
        game.Frames(2);
        output.Clear();
        game.Release();
        Assert.Contains(output.OneShots, e => e.ClipId == "PLOP");
        Assert.Equal(own, look.Color);
        game.Seconds(0.5f);
        Assert.True(item.IsDestroyed);
    }
}
