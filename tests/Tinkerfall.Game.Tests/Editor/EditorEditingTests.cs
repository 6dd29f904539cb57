using System.Text.Json;

namespace Tinkerfall.Game.Tests.Editor;

/// <summary>Placing, moving, turning and scaling with the pointer, the property panel and the inventory row.</summary>
public sealed class EditorEditingTests : IDisposable
{
    private readonly EditorWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Vector2 Screen(HeadlessGame g, Vector2 world) => g.With(() => EditorController.screenPoint(world));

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
        var palette = g.With(() => editor.templatePalette!);
        Assert.Contains("items", palette.folders);
        Assert.DoesNotContain("frame", palette.folders);
        Assert.DoesNotContain("menus", palette.folders);

        var ball = g.With(() =>
        {
            palette.showCategory("items");
            palette.choose("items/ball");
            return editor.selected!;
        });
        Assert.Equal("items/ball", LevelDocument.templateOf(ball));
        Assert.Equal(new Vector2(0, 1), LevelDocument.positionOf(ball));

        Drag(g, new Vector2(0, 1), new Vector2(-3, -2));

        var at = LevelDocument.positionOf(ball);
        Assert.Equal(-3f, at.X, 0.02f);
        Assert.Equal(-2f, at.Y, 0.02f);
        var view = g.With(() => editor.viewOf(ball)!);
        Assert.Equal(at.X, view.Transform.Position.X, 0.001f);
        var outline = g.Get("Gizmo/Outline");
        Assert.True(outline.ActiveSelf);
        Assert.Equal(4, outline.GetComponent<LineRenderer>()!.Positions.Length);
        Assert.True(outline.GetComponent<LineRenderer>()!.Positions.All(p => MathF.Abs(p.X - at.X) < 1f));

        // A press on empty space (above the level) lets go of the selection.
        g.Tap(Screen(g, new Vector2(0, 7)));
        Assert.Null(g.With(() => editor.selected));
        Assert.False(outline.ActiveSelf);
    }

    [Fact]
    public void The_turn_handle_turns_and_the_scale_handle_scales_and_the_file_keeps_both()
    {
        using var g = _world.InEditor("turning");
        var editor = EditorWorld.Editor(g);
        var plank = g.With(() => editor.place("items/plank", new Vector2(0, 0)));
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
        Assert.Equal(90f, LevelDocument.rotationOf(plank), 1.01f);

        var scaleAt = g.Get("Gizmo/Scale").Transform.Position;
        var s0 = new Vector2(scaleAt.X, scaleAt.Y);
        Drag(g, s0, s0 * 2);
        var scale = LevelDocument.scaleOf(plank);
        Assert.Equal(2f, scale.X, 0.06f);
        Assert.Equal(scale.X, scale.Y);
        var json = JsonDocument.Parse(g.With(() => editor.document.toJson())).RootElement;
        var saved = json.GetProperty("objects").EnumerateArray().Single(o => o.TryGetProperty("template", out var t) && t.GetString() == "items/plank");
        Assert.Equal(LevelDocument.rotationOf(plank), saved.GetProperty("rotation").GetSingle(), 0.001f);
        Assert.Equal(scale.X, saved.GetProperty("scale").GetSingle(), 0.001f);
    }

    [Fact]
    public void Moving_an_animated_object_saves_its_authored_pose_not_its_animation()
    {
        using var g = _world.InEditor("wobble");
        var editor = EditorWorld.Editor(g);
        var star = g.With(() => editor.place("items/star", new Vector2(1, 1)));
        g.Frames(40);
        var view = g.With(() => editor.viewOf(star)!);
        Assert.Equal(0f, view.Transform.LocalAngle);
        Assert.Equal(1f, view.Transform.LocalScale.X);

        Drag(g, new Vector2(1, 1), new Vector2(-2, 0));
        g.PressKey(Key.Right);

        Assert.Equal(-1.95f, LevelDocument.positionOf(star).X, 0.02f);
        var json = JsonDocument.Parse(g.With(() => editor.document.toJson())).RootElement;
        var saved = json.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("id").GetString() == LevelDocument.idOf(star));
        Assert.False(saved.TryGetProperty("rotation", out _), saved.ToString());
        Assert.False(saved.TryGetProperty("scale", out _), saved.ToString());
    }

    [Fact]
    public void The_property_panel_shows_public_settings_by_reflection_and_changes_reach_the_level_that_loads()
    {
        using var g = _world.InEditor("settings");
        var editor = EditorWorld.Editor(g);
        var ball = g.With(() => editor.place("items/ball", new Vector2(1, 2)));
        var panel = g.With(() => editor.propertyPanel!);
        Assert.True(panel.isShown);
        var rows = panel.rows;
        Assert.Contains(rows, r => r.kind == PropertyRow.Kind.Heading && r.label == nameof(ObjectStatus));
        Assert.Equal(PropertyRow.Kind.Toggle, panel.row(nameof(ObjectStatus), "draggable")!.kind);
        Assert.Equal(PropertyRow.Kind.Choice, panel.row(nameof(ObjectStatus), "objective")!.kind);
        Assert.Equal(PropertyRow.Kind.Text, panel.row(nameof(SpriteRenderer), "Sprite")!.kind);
        Assert.NotNull(panel.row(nameof(SpriteRenderer), "Color a"));
        Assert.NotNull(panel.row(nameof(SpriteRenderer), "Size x"));
        // Values the game sets while it runs are not offered.
        Assert.Null(panel.row(nameof(ObjectStatus), "itemNo"));

        var draggable = g.With(() => editor.viewOf(ball)!.GetComponent<ObjectStatus>()!.draggable);
        g.With(() =>
        {
            panel.press(panel.row(nameof(ObjectStatus), "draggable")!, 1);
            panel.press(panel.row(nameof(ObjectStatus), "objective")!, 1);
            panel.press(panel.row(nameof(SpriteRenderer), "Color a")!, -1);
            panel.press(panel.row("Transform", "rotation")!, 1);
            panel.press(panel.row(nameof(SpriteRenderer), "Order")!, 1);
        });
        var status = g.With(() => editor.viewOf(ball)!.GetComponent<ObjectStatus>()!);
        Assert.Equal(!draggable, status.draggable);
        Assert.Equal(ObjectStatus.Objective.shift, status.objective);
        Assert.Equal(5f, LevelDocument.rotationOf(ball));
        Assert.Equal(1, g.With(() => editor.objectiveCount()));

        // Typed text: letters, Space for '_', Backspace; Escape drops it, Enter keeps it.
        var sprite = g.With(() => panel.row(nameof(SpriteRenderer), "Sprite")!);
        var before = g.With(() => editor.viewOf(ball)!.GetComponent<SpriteRenderer>()!.Sprite);
        g.With(() => panel.beginTyping(sprite));
        g.PressKey(Key.Z);
        g.PressKey(Key.Escape);
        Assert.Equal(before, g.With(() => editor.viewOf(ball)!.GetComponent<SpriteRenderer>()!.Sprite));
        g.With(() => panel.beginTyping(sprite));
        for (var n = 0; n < before!.Length; n++) g.PressKey(Key.Backspace);
        foreach (var c in "ball_tennisx") g.PressKey(c == '_' ? Key.Space : Key.A + (c - 'a'));
        g.PressKey(Key.Backspace);
        g.PressKey(Key.Enter);
        Assert.False(panel.isTyping);
        Assert.Equal("ball_tennis", g.With(() => editor.viewOf(ball)!.GetComponent<SpriteRenderer>()!.Sprite));

        // The file the editor writes builds a scene whose ball has every changed setting.
        var scene = LoadAsScene(g, g.With(() => editor.document.toJson()));
        var loaded = scene.AllObjects().Single(o => o.Name == LevelDocument.idOf(ball));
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
        var inventory = g.With(() => editor.inventoryPanel!);
        var palette = g.With(() => editor.templatePalette!);
        g.With(() =>
        {
            inventory.addItem();
            Assert.Empty(editor.document.slots);
            palette.choose("items/plank");
            inventory.addItem();
            inventory.addItem();
            palette.choose("items/ramp");
            inventory.addItem();
            inventory.change(1, 1);
            inventory.change(1, 1);
            inventory.change(1, -1);
            // A scenery piece is not something the player takes out of a slot.
            palette.choose("gadgets/screen_walls");
            editor.select(null);
            inventory.addItem();
        });
        Assert.Equal([new EditorSlot("items/plank", 2), new EditorSlot("items/ramp", 2)], g.With(() => editor.document.slots));
        Assert.Equal(2, g.Get("UI/Inventory/Slots").Transform.Children.Count(c => c.GameObject.ActiveSelf));

        var scene = LoadAsScene(g, g.With(() => editor.document.toJson()));
        var bar = scene.AllObjects().Single(o => o.GetComponent<InventoryBar>() is not null);
        var infos = Enumerable.Range(0, bar.Transform.ChildCount).Select(i => bar.Transform.GetChild(i).GameObject.GetComponent<ItemInfo>()!).ToList();
        Assert.Equal([2, 2], infos.Select(i => i.totalItem));
        Assert.Equal([TemplateLibrary.FileOf("items/plank"), TemplateLibrary.FileOf("items/ramp")], infos.Select(i => i.itemTemplate!.Origin));

        g.With(() =>
        {
            inventory.change(0, -2);
        });
        Assert.Equal([new EditorSlot("items/ramp", 2)], g.With(() => editor.document.slots));
    }

    [Fact]
    public void Stars_and_goals_are_marked_and_recording_needs_an_item_and_a_goal()
    {
        using var g = _world.InEditor("goals");
        var editor = EditorWorld.Editor(g);
        g.With(() =>
        {
            editor.record();
            Assert.StartsWith("Put at least one item", editor.statusText);
            editor.document.addSlot("items/plank");
            editor.record();
            Assert.StartsWith("Mark at least one goal", editor.statusText);
            for (var i = 0; i < 4; i++) editor.addStar();
            Assert.Contains("at most 3", editor.statusText);
            editor.toggleObjective();
            Assert.Contains("cannot be a goal", editor.statusText);
            var basket = editor.place("items/ball", new Vector2(2, 0));
            editor.toggleObjective();
            editor.toggleObjective();
            Assert.Equal(ObjectStatus.Objective.disable, editor.viewOf(basket)!.GetComponent<ObjectStatus>()!.objective);
        });
        Assert.Equal(4, g.With(() => editor.objects.Count(o => o.view.GetComponent<Stars>() is not null)));
        Assert.Single(g.Get("Gizmo").Transform.Children, c => c.GameObject.Name == "GoalMark" && c.GameObject.ActiveSelf && !c.GameObject.IsDestroyed);
        Assert.Equal(EditorSession.EDITOR_SCENE, g.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void Every_template_of_the_palette_can_be_placed_selected_and_written_into_a_file_that_loads()
    {
        using var g = _world.InEditor("everything");
        var editor = EditorWorld.Editor(g);
        var palette = g.With(() => editor.templatePalette!);
        var placed = new List<string>();
        foreach (var folder in palette.folders)
        {
            g.With(() => palette.showCategory(folder));
            foreach (var template in palette.templates)
            {
                g.With(() => palette.choose(template));
                g.Frame();
                Assert.True(g.With(() => editor.propertyPanel!.isShown), template);
                placed.Add(template);
            }
        }
        Assert.Contains("items/ball", placed);
        Assert.Contains("gadgets/rope", placed);
        var complaints = File.ReadAllLines(Path.Combine(_world.Home, "tinkerfall.log")).Where(l => l.StartsWith("[error]", StringComparison.Ordinal) || l.Contains(" threw ", StringComparison.Ordinal)).ToList();
        Assert.Empty(complaints);

        var scene = LoadAsScene(g, g.With(() => editor.document.toJson()));
        Assert.Equal(placed.Count + 1, scene.Roots.Count(r => !r.SurvivesSceneLoads));
    }

    /// <summary>Builds a scene from the editor's text the way a level loads (written to the levels folder, registered, loaded).</summary>
    private static Scene LoadAsScene(HeadlessGame g, string text)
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
