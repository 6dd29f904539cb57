using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Play;
using static Tinkerfall.Game.Tests.Play.PlayerGestures;

namespace Tinkerfall.Game.Tests.History;

/// <summary>Undo and redo of the set-up: each take, move and turn is one step; runs are never undone.</summary>
public sealed class PlacementHistoryTests : IDisposable
{
    private const string Puzzle = """
        { "name": "Goal", "components": [ { "type": "GameObjective", "objective": "disable" } ] },
        { "id": "Crate", "template": "items/block", "position": [3, 0] },
        { "id": "Board", "template": "items/plank", "position": [-5, -3] }
        """;

    private readonly PlayLab _lab = new();

    public void Dispose() => _lab.Dispose();

    private HeadlessGame Start(int planks = 2) => _lab.StartPlacing(Puzzle, ("items/plank", planks));

    private static PlacementKind[] Kinds(HeadlessGame game) => game.History().steps.Select(s => s.kind).ToArray();

    private static int SlotCount(HeadlessGame game) => game.Slot(0).GetComponent<ItemInfo>()!.totalItem;

    [Fact]
    public void Taking_moving_and_turning_are_one_step_each_and_undo_walks_back_through_them()
    {
        using var game = Start();
        var item = game.Take(0, -2, 1);
        game.Move(item, 1, 2.5f);
        game.Turn(item, 40);
        Assert.Equal([PlacementKind.take, PlacementKind.move, PlacementKind.turn], Kinds(game));
        var turned = game.With(() => item.Transform.EulerZ);
        Assert.InRange(turned, 39f, 41f);
        Assert.Equal(1, SlotCount(game));

        Assert.True(game.With(() => game.History().Undo()));
        game.Frame();
        Assert.Equal(0f, game.With(() => item.Transform.EulerZ), 3);
        Assert.Equal(new Vector2(1, 2.5f), Flat(game.With(() => item.Transform.Position)), new Vector2Near(0.05f));

        Assert.True(game.With(() => game.History().Undo()));
        game.Frame();
        Assert.Equal(new Vector2(-2, 1), Flat(game.With(() => item.Transform.Position)), new Vector2Near(0.05f));
        // Stop would return it here too: the recorded pose went back with it.
        Assert.Equal(game.With(() => item.Transform.Position), item.GetComponent<ObjectStatus>()!.OriginalPosition);

        Assert.True(game.With(() => game.History().Undo()));
        game.Frame();
        Assert.True(item.IsDestroyed);
        Assert.Equal(2, SlotCount(game));
        Assert.Empty(game.History().steps);
        Assert.False(game.With(() => game.History().Undo()));

        for (var i = 0; i < 3; i++) Assert.True(game.With(() => game.History().Redo()));
        game.Frames(2);
        var again = game.History().steps[0].changes[0].item.obj!;
        Assert.False(again.IsDestroyed);
        Assert.Equal(new Vector2(1, 2.5f), Flat(game.With(() => again.Transform.Position)), new Vector2Near(0.05f));
        Assert.Equal(turned, game.With(() => again.Transform.EulerZ), 3);
        Assert.Equal(1, SlotCount(game));
        var status = again.GetComponent<ObjectStatus>()!;
        Assert.Equal((true, -1), (status.draggable, status.itemNo));
        Assert.Equal(game.With(() => again.Transform.Position), status.OriginalPosition);
        Assert.Equal(game.With(() => again.Transform.Rotation), status.OriginalRotation);
    }

    [Fact]
    public void A_redone_item_passes_through_others_like_a_dropped_one_and_can_be_dragged_again()
    {
        using var game = Start();
        var item = game.Take(0, -2, 1);
        Assert.True(item.GetComponent<Collider>()!.IsTrigger);
        game.With(() => game.History().Undo());
        game.With(() => game.History().Redo());
        game.Frames(2);
        var copy = game.History().steps[0].changes[0].item.obj!;
        Assert.True(copy.GetComponent<Collider>()!.IsTrigger);
        game.Move(copy, -1, -1);
        Assert.Equal(new Vector2(-1, -1), Flat(game.With(() => copy.Transform.Position)), new Vector2Near(0.05f));
        Assert.Equal([PlacementKind.take, PlacementKind.move], Kinds(game));
    }

    [Fact]
    public void A_refused_drop_or_a_mere_selection_leaves_no_step()
    {
        using var game = Start();
        game.Take(0, 3, 0); // onto the crate: back into the slot
        Assert.Equal(2, SlotCount(game));
        var item = game.Take(0, -2, 1);
        var at = game.With(() => item.Transform.Position);
        game.Tap(game.ScreenOf(at.X, at.Y));
        game.Frame();
        Assert.Equal([PlacementKind.take], Kinds(game));
    }

    [Fact]
    public void A_placed_object_sent_back_by_a_refused_move_and_a_level_object_moved_are_steps_too()
    {
        using var game = Start();
        var item = game.Take(0, -2, 1);
        game.Move(item, 3, 0); // onto the crate: back where the overlap began
        var sentBack = Flat(game.With(() => item.Transform.Position));
        Assert.NotEqual(new Vector2(-2, 1), sentBack);
        Assert.Equal([PlacementKind.take, PlacementKind.move], Kinds(game));
        game.With(() => game.History().Undo());
        Assert.Equal(new Vector2(-2, 1), Flat(game.With(() => item.Transform.Position)), new Vector2Near(0.01f));
        game.With(() => game.History().Undo());

        var board = game.Get("Board");
        game.Move(board, -5, 2);
        Assert.Equal([PlacementKind.move], Kinds(game));
        Assert.Equal("Board", game.History().steps[0].changes[0].item.path);
        game.With(() => game.History().Undo());
        Assert.Equal(new Vector2(-5, -3), Flat(game.With(() => board.Transform.Position)));
    }

    [Fact]
    public void A_new_step_after_an_undo_drops_what_redo_would_bring_back()
    {
        using var game = Start();
        var item = game.Take(0, -2, 1);
        game.Move(item, 1, 2);
        game.With(() => game.History().Undo());
        Assert.Single(game.History().redoSteps);
        game.Move(item, -1, 3);
        Assert.Empty(game.History().redoSteps);
        Assert.False(game.With(() => game.History().Redo()));
        Assert.Equal([PlacementKind.take, PlacementKind.move], Kinds(game));
    }

    [Fact]
    public void Undo_waits_while_the_run_goes_and_after_Stop_takes_back_the_set_up()
    {
        using var game = Start();
        var item = game.Take(0, -2, 1);
        game.With(() => GameController.s!.state = State.play);
        game.Frames(5);
        Assert.False(game.With(() => game.History().Undo()));
        Assert.False(item.IsDestroyed);
        game.With(() => GameController.s!.reset());
        game.Frames(2);
        Assert.True(game.With(() => game.History().Undo()));
        game.Frame();
        Assert.True(item.IsDestroyed);
        Assert.Equal(2, SlotCount(game));
    }

    [Fact]
    public void A_drag_cut_short_by_the_run_is_no_step_and_undo_is_refused_while_dragging()
    {
        using var game = Start();
        var item = game.Take(0, -2, 1);
        var at = game.ScreenOf(-2, 1);
        game.Press(at);
        game.DragTo(at, game.ScreenOf(0, 2), 10);
        Assert.False(game.With(() => game.History().Undo()));
        game.With(() => GameController.s!.state = State.play);
        game.Frames(2);
        game.Release();
        game.With(() => GameController.s!.reset());
        game.Frames(3);
        Assert.Equal([PlacementKind.take], Kinds(game));
    }

    [Fact]
    public void The_undo_and_redo_buttons_and_Ctrl_Z_and_Ctrl_Y_make_the_same_steps()
    {
        using var game = Start();
        var item = game.Take(0, -2, 1);
        game.Move(item, 1, 2);
        var undo = game.Get("Frame/Canvas/ExtrasHud/button_undo");
        var redo = game.Get("Frame/Canvas/ExtrasHud/button_redo");
        Assert.True(redo.GetComponent<UiButton>()!.Interactable is false);

        game.Tap(game.ScreenOf(undo));
        game.Frame();
        Assert.Equal([PlacementKind.take], Kinds(game));
        Assert.True(redo.GetComponent<UiButton>()!.Interactable);

        game.PressWithControl(Key.Z);
        Assert.True(item.IsDestroyed);
        Assert.Empty(game.History().steps);
        Assert.False(undo.GetComponent<UiButton>()!.Interactable);

        game.PressWithControl(Key.Y);
        game.Tap(game.ScreenOf(redo));
        game.Frame();
        Assert.Equal([PlacementKind.take, PlacementKind.move], Kinds(game));
        // The taps on the buttons were no steps of their own.
        Assert.Empty(game.History().redoSteps);
    }

    [Fact]
    public void The_undo_buttons_show_only_while_setting_up_and_a_level_without_a_solution_shows_no_hint_button()
    {
        using var game = Start();
        var undo = game.Get("Frame/Canvas/ExtrasHud/button_undo");
        Assert.Equal(Vector3.One, undo.Transform.LocalScale);
        Assert.Equal(Vector3.Zero, game.Get("Frame/Canvas/ExtrasHud/Hint").Transform.LocalScale);
        game.With(() => GameController.s!.state = State.play);
        game.Frame();
        Assert.Equal(Vector3.Zero, undo.Transform.LocalScale);
    }
}

/// <summary>Two points within a distance of each other.</summary>
public sealed class Vector2Near(float distance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= distance;
    public int GetHashCode(Vector2 v) => 0;
}
