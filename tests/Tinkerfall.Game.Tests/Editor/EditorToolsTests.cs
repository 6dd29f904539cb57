using System.Text.Json.Nodes;
using static Tinkerfall.Game.Tests.Editor.EditorWorld;

namespace Tinkerfall.Game.Tests.Editor;

/// <summary>Undo and redo, copying, several objects at once, the canvas's edges, the grid, the view and the key list, all through the pointer and keys.</summary>
public sealed class EditorToolsTests : IDisposable
{
    private readonly EditorWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Vector2 At(JsonObject def) => LevelDocument.PositionOf(def);

    [Fact]
    public void Undo_and_redo_step_back_and_forth_through_every_edit_and_a_new_edit_drops_the_redo()
    {
        using var g = _world.InEditor("undo");
        var editor = EditorWorld.Editor(g);
        Click(g, "UI/Palette/Grid/T_items_ball");
        var ball = g.With(() => editor.Selected!);
        Drag(g, new Vector2(0, 1), new Vector2(-3, -2));
        g.With(() => editor.PropertyPanel!.Press(editor.PropertyPanel!.Row("Transform", "rotation")!, 1));
        g.Frame();
        Assert.Equal(5f, LevelDocument.RotationOf(ball));

        Chord(g, Key.LeftControl, Key.Z);
        ball = g.With(() => editor.Objects.Single().def);
        Assert.Equal(0f, LevelDocument.RotationOf(ball));
        Assert.Equal(-3f, At(ball).X, 0.02f);
        Click(g, "UI/TopBar/Undo");
        ball = g.With(() => editor.Objects.Single().def);
        Assert.Equal(new Vector2(0, 1), At(ball));
        Assert.Same(ball, g.With(() => editor.Selected));
        Click(g, "UI/TopBar/Undo");
        Assert.Empty(g.With(() => editor.Objects));
        Click(g, "UI/TopBar/Undo");
        Assert.Equal("Nothing to undo.", g.With(() => editor.StatusText));

        Chord(g, Key.LeftControl, Key.Y);
        Chord(g, Key.LeftControl, Key.Y);
        ball = g.With(() => editor.Objects.Single().def);
        Assert.Equal(-3f, At(ball).X, 0.02f);
        Assert.Equal(0f, LevelDocument.RotationOf(ball));
        g.With(() => editor.Select(ball));
        g.PressKey(Key.Up);
        Click(g, "UI/TopBar/Redo");
        Assert.Equal("Nothing to redo.", g.With(() => editor.StatusText));
        Assert.Equal(0f, LevelDocument.RotationOf(g.With(() => editor.Objects.Single().def)));
    }

    [Fact]
    public void Several_objects_are_selected_with_Shift_or_a_box_and_are_moved_copied_duplicated_and_deleted_together()
    {
        using var g = _world.InEditor("many");
        var editor = EditorWorld.Editor(g);
        var (plank, ball) = g.With(() => (editor.Place("items/plank", new Vector2(-2, -1)), editor.Place("items/ball", new Vector2(2, 1))));
        g.Tap(Screen(g, new Vector2(-2, -1)));
        g.Host.HoldKey(Key.LeftShift);
        g.Tap(Screen(g, new Vector2(2, 1)));
        g.Host.HoldKey(Key.LeftShift, false);
        Assert.Equal(string.Join(",", new[] { plank, ball }.Select(LevelDocument.IdOf)), string.Join(",", g.With(() => editor.Selection).Select(LevelDocument.IdOf)));

        Drag(g, new Vector2(2, 1), new Vector2(3, 2));
        Assert.Equal(new Vector2(-1, 0), At(plank));
        Assert.Equal(new Vector2(3, 2), At(ball));

        Chord(g, Key.LeftControl, Key.D);
        Assert.Equal(4, g.With(() => editor.Objects.Count));
        var copies = g.With(() => editor.Selection.ToList());
        Assert.Equal(2, copies.Count);
        Assert.DoesNotContain(plank, copies);
        Assert.Equal(At(plank) + EditorController.CopyOffset, At(copies[0]));
        Assert.Equal("items/ball", LevelDocument.TemplateOf(copies[1]));
        Assert.NotEqual(LevelDocument.IdOf(ball), LevelDocument.IdOf(copies[1]));

        Chord(g, Key.LeftControl, Key.C);
        Chord(g, Key.LeftControl, Key.V);
        Assert.Equal(6, g.With(() => editor.Objects.Count));
        Assert.Equal(6, g.With(() => editor.Objects.Select(o => LevelDocument.IdOf(o.def)).Distinct().Count()));

        // A box from empty space round the first two picks them alone; Delete removes both.
        Drag(g, new Vector2(3.4f, 2.8f), new Vector2(-1.2f, -0.2f));
        Assert.Equal(new[] { plank, ball }.Select(LevelDocument.IdOf).Order(), g.With(() => editor.Selection.Select(LevelDocument.IdOf).Order().ToList()));
        g.PressKey(Key.Delete);
        Assert.Equal(4, g.With(() => editor.Objects.Count));
        Assert.DoesNotContain(g.With(() => editor.Objects), o => ReferenceEquals(o.def, plank) || ReferenceEquals(o.def, ball));
        g.With(() => editor.Select(editor.Objects[0].def));
        g.PressKey(Key.Backspace);
        Assert.Equal(3, g.With(() => editor.Objects.Count));
    }

    [Theory]
    [InlineData(-20f, 0f)]
    [InlineData(20f, 0f)]
    [InlineData(0f, -20f)]
    [InlineData(0f, 20f)]
    public void A_dragged_object_stays_on_the_canvas_between_the_panels(float dx, float dy)
    {
        using var g = _world.InEditor("edges");
        var editor = EditorWorld.Editor(g);
        var ball = g.With(() => editor.Place("items/ball", new Vector2(0, 0)));
        Drag(g, Vector2.Zero, new Vector2(dx, dy), 30);
        var (min, max) = g.With(editor.FreeArea);
        var at = At(ball);
        // The file keeps four decimals.
        Assert.InRange(at.X, min.X - 1e-3f, max.X + 1e-3f);
        Assert.InRange(at.Y, min.Y - 1e-3f, max.Y + 1e-3f);
        Assert.Null(g.With(() => Ui.RaycastFirst(Screen(g, at))));
        Assert.True(MathF.Abs(dx == 0 ? at.Y : at.X) > 2f, $"{at} moved too little");

        // A copy of an object at the edge lands beside it, still on the canvas.
        Chord(g, Key.LeftControl, Key.D);
        var copy = g.With(() => editor.Selected!);
        Assert.NotSame(ball, copy);
        Assert.InRange(At(copy).X, min.X - 1e-3f, max.X + 1e-3f);
        Assert.InRange(At(copy).Y, min.Y - 1e-3f, max.Y + 1e-3f);
    }

    [Fact]
    public void The_grid_shows_with_G_and_Shift_snaps_a_move_to_it()
    {
        using var g = _world.InEditor("grid");
        var editor = EditorWorld.Editor(g);
        var ball = g.With(() => editor.Place("items/ball", new Vector2(0.13f, 0.21f)));
        g.PressKey(Key.G);
        Assert.True(g.With(() => editor.GridShown));
        // Shift at the press would add to the selection; held while dragging, it snaps.
        var from = Screen(g, new Vector2(0.13f, 0.21f));
        g.Press(from);
        g.Host.HoldKey(Key.LeftShift);
        g.DragTo(from, Screen(g, new Vector2(1.4f, -1.1f)), 12);
        g.Release();
        g.Host.HoldKey(Key.LeftShift, false);
        Assert.Equal(new Vector2(1.5f, -1f), At(ball));
        Click(g, "UI/TopBar/Grid");
        Assert.False(g.With(() => editor.GridShown));
    }

    [Fact]
    public void The_wheel_zooms_about_the_pointer_Space_and_drag_pans_and_Home_shows_it_all()
    {
        using var g = _world.InEditor("view");
        var editor = EditorWorld.Editor(g);
        var point = Screen(g, new Vector2(2, 1));
        g.Host.SetFinger(0, point, down: false);
        g.Host.ScrollWheel(3);
        g.Frame();
        Assert.True(g.With(() => editor.ZoomFactor) < 0.8f);
        Assert.Equal(2f, g.With(() => EditorController.WorldPoint(point)).X, 0.01f);

        var before = g.With(() => Camera.Main!.Transform.Position);
        g.Host.HoldKey(Key.Space);
        g.Press(point);
        g.DragTo(point, point + new Vector2(100, 0), 5);
        g.Release();
        g.Host.HoldKey(Key.Space, false);
        Assert.True(g.With(() => Camera.Main!.Transform.Position.X) < before.X - 0.5f);
        Assert.Empty(g.With(() => editor.Objects));

        g.PressKey(Key.Home);
        Assert.Equal(1f, g.With(() => editor.ZoomFactor), 0.001f);
    }

    [Fact]
    public void The_key_list_opens_with_the_question_mark_and_F1_and_names_both_delete_keys()
    {
        using var g = _world.InEditor("help");
        var editor = EditorWorld.Editor(g);
        Click(g, "UI/TopBar/Help");
        Assert.True(g.With(() => editor.HelpShown));
        var text = string.Join("\n", g.Get("UI/HelpPanel").GetComponentsInChildren<Label>().Select(l => l.Text));
        foreach (var word in new[] { "Backspace", "Delete", "Shift", "Ctrl+Z", "Ctrl+D", "Q and E", "arrows", "wheel" })
            Assert.Contains(word, text, StringComparison.OrdinalIgnoreCase);
        g.PressKey(Key.F1);
        Assert.False(g.With(() => editor.HelpShown));
    }
}
