using System.Text.Json;

namespace Tinkerfall.Game.Tests.Editor;

/// <summary>Placing, moving, turning and scaling with the pointer, the property panel and the inventory row.</summary>
public sealed class EditorEditingTests : IDisposable
{
    private readonly EditorWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Vector2 Screen(HeadlessGame g, Vector2 world) => g.With(() => EditorController.ScreenPoint(world));

    private static void Drag(HeadlessGame g, Vector2 fromWorld, Vector2 toWorld)
    {
        var from = Screen(g, fromWorld);
        var to = Screen(g, toWorld);
        g.Press(from);
        g.DragTo(from, to, 12);
        g.Release();
    }

    [Fact]
    public void A_palette_click_places_and_selects_the_template_and_a_drag_moves_it_in_the_file()
    {
        using var g = _world.InEditor("moving");
        var editor = EditorWorld.Editor(g);
        var palette = g.With(() => editor.TemplatePalette!);
        Assert.Contains("items", palette.Folders);
        Assert.DoesNotContain("frame", palette.Folders);
        Assert.DoesNotContain("menus", palette.Folders);
        Assert.DoesNotContain("extras", palette.Folders);
        Assert.DoesNotContain("effects", palette.Folders);
        g.With(() => palette.ShowCategory("items"));
        Assert.DoesNotContain("items/hint", palette.Templates);

        var ball = g.With(() =>
        {
            palette.ShowCategory("items");
            palette.Choose("items/ball");
            return editor.Selected!;
        });
        Assert.Equal("items/ball", LevelDocument.TemplateOf(ball));
        Assert.Equal(new Vector2(0, 1), LevelDocument.PositionOf(ball));

        Drag(g, new Vector2(0, 1), new Vector2(-3, -2));

        var at = LevelDocument.PositionOf(ball);
        Assert.Equal(-3f, at.X, 0.02f);
        Assert.Equal(-2f, at.Y, 0.02f);
        var view = g.With(() => editor.ViewOf(ball)!);
        Assert.Equal(at.X, view.Transform.Position.X, 0.001f);
        var outline = g.Get("Gizmo/Outline");
        Assert.True(outline.ActiveSelf);
        Assert.Equal(4, outline.GetComponent<LineRenderer>()!.Positions.Length);
        Assert.True(outline.GetComponent<LineRenderer>()!.Positions.All(p => MathF.Abs(p.X - at.X) < 1f));

        // A press on empty space lets go of the selection.
        g.Tap(Screen(g, new Vector2(0, -4.5f)));
        Assert.Null(g.With(() => editor.Selected));
        Assert.False(outline.ActiveSelf);
    }

    [Fact]
    public void The_turn_handle_turns_and_the_scale_handle_scales_and_the_file_keeps_both()
    {
        using var g = _world.InEditor("turning");
        var editor = EditorWorld.Editor(g);
        var plank = g.With(() => editor.Place("items/plank", new Vector2(0, 0)));
        var turn = g.Get("Gizmo/Turn").Transform.Position;
        var handle = new Vector2(turn.X, turn.Y);
        var radius = handle.Length();
        // A quarter turn counter-clockwise around the plank's centre.
        var from = Screen(g, handle);
        g.Press(from);
        for (var i = 1; i <= 12; i++)
        {
            var a = MathF.PI / 2 + MathF.PI / 2 * i / 12f;
            g.MoveTo(Screen(g, new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a))));
        }
        g.Release();
        Assert.Equal(90f, LevelDocument.RotationOf(plank), 1.01f);

        var scaleAt = g.Get("Gizmo/Scale").Transform.Position;
        var s0 = new Vector2(scaleAt.X, scaleAt.Y);
        Drag(g, s0, s0 * 2);
        var scale = LevelDocument.ScaleOf(plank);
        Assert.Equal(2f, scale.X, 0.06f);
        Assert.Equal(scale.X, scale.Y);
        var json = JsonDocument.Parse(g.With(() => editor.Document.ToJson())).RootElement;
        var saved = json.GetProperty("objects").EnumerateArray().Single(o => o.TryGetProperty("template", out var t) && t.GetString() == "items/plank");
        Assert.Equal(LevelDocument.RotationOf(plank), saved.GetProperty("rotation").GetSingle(), 0.001f);
        Assert.Equal(scale.X, saved.GetProperty("scale").GetSingle(), 0.001f);
    }

    [Fact]
    public void Moving_an_animated_object_saves_its_authored_pose_not_its_animation()
    {
        using var g = _world.InEditor("wobble");
        var editor = EditorWorld.Editor(g);
        var star = g.With(() => editor.Place("items/star", new Vector2(1, 1)));
        g.Frames(40);
        var view = g.With(() => editor.ViewOf(star)!);
        Assert.Equal(0f, view.Transform.LocalAngle);
        Assert.Equal(1f, view.Transform.LocalScale.X);

        Drag(g, new Vector2(1, 1), new Vector2(-2, 0));
        g.PressKey(Key.Right);

        Assert.Equal(-1.95f, LevelDocument.PositionOf(star).X, 0.02f);
        var json = JsonDocument.Parse(g.With(() => editor.Document.ToJson())).RootElement;
        var saved = json.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("id").GetString() == LevelDocument.IdOf(star));
        Assert.False(saved.TryGetProperty("rotation", out _), saved.ToString());
        Assert.False(saved.TryGetProperty("scale", out _), saved.ToString());
    }

    [Fact]
    public void The_property_panel_shows_public_settings_by_reflection_and_changes_reach_the_level_that_loads()
    {
        using var g = _world.InEditor("settings");
        var editor = EditorWorld.Editor(g);
        var ball = g.With(() => editor.Place("items/ball", new Vector2(1, 2)));
        var panel = g.With(() => editor.PropertyPanel!);
        Assert.True(panel.IsShown);
        var rows = panel.Rows;
        Assert.Contains(rows, r => r.kind == PropertyRow.Kind.Heading && r.label == nameof(ObjectStatus));
        Assert.Equal(PropertyRow.Kind.Toggle, panel.Row(nameof(ObjectStatus), "draggable")!.kind);
        Assert.Equal(PropertyRow.Kind.Choice, panel.Row(nameof(ObjectStatus), "objective")!.kind);
        Assert.Equal(PropertyRow.Kind.Text, panel.Row(nameof(SpriteRenderer), "Sprite")!.kind);
        Assert.NotNull(panel.Row(nameof(SpriteRenderer), "Color a"));
        Assert.NotNull(panel.Row(nameof(SpriteRenderer), "Size x"));
        // Values the game sets while it runs are not offered.
        Assert.Null(panel.Row(nameof(ObjectStatus), "itemNo"));

        var draggable = g.With(() => editor.ViewOf(ball)!.GetComponent<ObjectStatus>()!.draggable);
        g.With(() =>
        {
            panel.Press(panel.Row(nameof(ObjectStatus), "draggable")!, 1);
            panel.Press(panel.Row(nameof(ObjectStatus), "objective")!, 1);
            panel.Press(panel.Row(nameof(SpriteRenderer), "Color a")!, -1);
            panel.Press(panel.Row("Transform", "rotation")!, 1);
            panel.Press(panel.Row(nameof(SpriteRenderer), "Order")!, 1);
        });
        var status = g.With(() => editor.ViewOf(ball)!.GetComponent<ObjectStatus>()!);
        Assert.Equal(!draggable, status.draggable);
        Assert.Equal(ObjectStatus.Objective.shift, status.objective);
        Assert.Equal(5f, LevelDocument.RotationOf(ball));
        Assert.Equal(1, g.With(() => editor.ObjectiveCount()));

        // Typed text: letters, Space for '_', Backspace; Escape drops it, Enter keeps it.
        var sprite = g.With(() => panel.Row(nameof(SpriteRenderer), "Sprite")!);
        var before = g.With(() => editor.ViewOf(ball)!.GetComponent<SpriteRenderer>()!.Sprite);
        g.With(() => panel.BeginTyping(sprite));
        g.PressKey(Key.Z);
        g.PressKey(Key.Escape);
        Assert.Equal(before, g.With(() => editor.ViewOf(ball)!.GetComponent<SpriteRenderer>()!.Sprite));
        g.With(() => panel.BeginTyping(sprite));
        for (var n = 0; n < before!.Length; n++) g.PressKey(Key.Backspace);
        foreach (var c in "ball_tennisx") g.PressKey(c == '_' ? Key.Space : Key.A + (c - 'a'));
        g.PressKey(Key.Backspace);
        g.PressKey(Key.Enter);
        Assert.False(panel.IsTyping);
        Assert.Equal("ball_tennis", g.With(() => editor.ViewOf(ball)!.GetComponent<SpriteRenderer>()!.Sprite));

        // The file the editor writes builds a scene whose ball has every changed setting.
        var scene = LoadAsScene(g, g.With(() => editor.Document.ToJson()));
        var loaded = scene.AllObjects().Single(o => o.Name == LevelDocument.IdOf(ball));
        Assert.Equal(!draggable, loaded.GetComponent<ObjectStatus>()!.draggable);
        Assert.Equal(ObjectStatus.Objective.shift, loaded.GetComponent<ObjectStatus>()!.objective);
        Assert.Equal("ball_tennis", loaded.GetComponent<SpriteRenderer>()!.Sprite);
        Assert.Equal(0.95f, loaded.GetComponent<SpriteRenderer>()!.Color.A, 0.001f);
        Assert.Equal(5f, loaded.Transform.Angle, 0.01f);
        Assert.Equal(new Vector2(1, 2), new Vector2(loaded.Transform.Position.X, loaded.Transform.Position.Y));
    }

    [Fact]
    public void The_inventory_row_fills_the_bar_with_counts_and_the_level_frame_gets_them()
    {
        using var g = _world.InEditor("inventory");
        var editor = EditorWorld.Editor(g);
        var inventory = g.With(() => editor.InventoryPanel!);
        g.With(() =>
        {
            inventory.AddItem();
            Assert.True(inventory.ChooserShown);
            Assert.Contains("items/plank", InventoryPanel.Choices());
            Assert.DoesNotContain("items/hint", InventoryPanel.Choices());
            Assert.DoesNotContain("gadgets/screen_walls", InventoryPanel.Choices());
            inventory.Choose("items/plank");
            Assert.False(inventory.ChooserShown);
            inventory.Choose("items/plank");
            inventory.Choose("items/ramp");
            inventory.Change(1, 1);
            inventory.Change(1, 1);
            inventory.Change(1, -1);
            // A scenery piece is not something the player takes out of a slot.
            inventory.Choose("gadgets/screen_walls");
        });
        // The bar is filled without anything placed in the level.
        Assert.Empty(g.With(() => editor.Objects));
        Assert.Equal([new EditorSlot("items/plank", 2), new EditorSlot("items/ramp", 2)], g.With(() => editor.Document.Slots));
        Assert.Equal(2, g.Get("UI/Inventory/Slots").Transform.Children.Count(c => c.GameObject.ActiveSelf));

        var scene = LoadAsScene(g, g.With(() => editor.Document.ToJson()));
        var bar = scene.AllObjects().Single(o => o.GetComponent<InventoryBar>() is not null);
        var infos = Enumerable.Range(0, bar.Transform.ChildCount).Select(i => bar.Transform.GetChild(i).GameObject.GetComponent<ItemInfo>()!).ToList();
        Assert.Equal([2, 2], infos.Select(i => i.totalItem));
        Assert.Equal([TemplateLibrary.FileOf("items/plank"), TemplateLibrary.FileOf("items/ramp")], infos.Select(i => i.itemTemplate!.Origin));

        g.With(() =>
        {
            inventory.Change(0, -2);
        });
        Assert.Equal([new EditorSlot("items/ramp", 2)], g.With(() => editor.Document.Slots));
    }

    [Fact]
    public void Stars_and_goals_are_marked_and_recording_needs_an_item_and_a_goal()
    {
        using var g = _world.InEditor("goals");
        var editor = EditorWorld.Editor(g);
        g.With(() =>
        {
            editor.Record();
            Assert.StartsWith("Put at least one item", editor.StatusText);
            editor.Document.AddSlot("items/plank");
            editor.Record();
            Assert.StartsWith("Mark at least one goal", editor.StatusText);
            for (var i = 0; i < 4; i++) editor.AddStar();
            Assert.Contains("at most 3", editor.StatusText);
            editor.ToggleObjective();
            Assert.Contains("cannot have a goal", editor.StatusText);
            var basket = editor.Place("items/ball", new Vector2(2, 0));
            editor.ToggleObjective();
            editor.ToggleObjective();
            Assert.Equal(ObjectStatus.Objective.disable, editor.ViewOf(basket)!.GetComponent<ObjectStatus>()!.objective);
        });
        Assert.Equal(4, g.With(() => editor.Objects.Count(o => o.view.GetComponent<Stars>() is not null)));
        Assert.Single(g.Get("Gizmo").Transform.Children, c => c.GameObject.Name == "GoalMark" && c.GameObject.ActiveSelf && !c.GameObject.IsDestroyed);
        Assert.Equal(EditorSession.EDITOR_SCENE, g.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void Every_template_of_the_palette_can_be_placed_selected_and_written_into_a_file_that_loads()
    {
        using var g = _world.InEditor("everything");
        var editor = EditorWorld.Editor(g);
        var palette = g.With(() => editor.TemplatePalette!);
        var placed = new List<string>();
        foreach (var folder in palette.Folders)
        {
            g.With(() => palette.ShowCategory(folder));
            foreach (var template in palette.Templates)
            {
                g.With(() => palette.Choose(template));
                g.Frame();
                Assert.True(g.With(() => editor.PropertyPanel!.IsShown), template);
                placed.Add(template);
            }
        }
        Assert.Contains("items/ball", placed);
        Assert.Contains("gadgets/rope", placed);
        var complaints = File.ReadAllLines(Path.Combine(_world.Home, "tinkerfall.log")).Where(l => l.StartsWith("[error]", StringComparison.Ordinal) || l.Contains(" threw ", StringComparison.Ordinal)).ToList();
        Assert.Empty(complaints);

        var scene = LoadAsScene(g, g.With(() => editor.Document.ToJson()));
        Assert.Equal(placed.Count + 1, scene.Roots.Count(r => !r.SurvivesSceneLoads));
    }

    /// <summary>Builds a scene from the editor's text the way a level loads (written to the levels folder, registered, loaded).</summary>
    internal static Scene LoadAsScene(HeadlessGame g, string text)
    {
        return g.With(() =>
        {
            var scenes = g.Runtime.Scenes;
            Directory.CreateDirectory(scenes.HomeLevelsFolder!);
            File.WriteAllText(scenes.HomeLevelPath("loaded.json"), text);
            scenes.RegisterHomeScene("loaded-check", "loaded.json");
            return scenes.LoadNow("loaded-check");
        });
    }
}
