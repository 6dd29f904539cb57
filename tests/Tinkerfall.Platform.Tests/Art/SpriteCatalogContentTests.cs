namespace Tinkerfall.Platform.Tests.Art;

/// <summary>The game's own art catalogue: complete, sized in world units or UI pixels as the scenes expect.</summary>
public sealed class SpriteCatalogContentTests
{
    private static readonly ContentFiles Content = new(ContentFiles.Locate());

    /// <summary>Every sprite the scenes, templates and interface draw.</summary>
    public static readonly string[] Needed =
    [
        "ball_soccer", "ball_basket", "ball_tennis", "ball_billiard", "ball_bowling", "ball_steel",
        "book", "box_cardboard", "basket_goal",
        "plank_short", "plank_medium", "plank_long", "ramp_short", "ramp_medium", "ramp_long", "wedge",
        "balloon", "balloon_string", "dart", "jumper", "car_body", "car_wheel", "switch_on", "switch_off",
        "fan", "water_tank", "water_area", "air_flow", "star", "rope_anchor", "rope_node",
        "drag_icon", "rotation_handle", "icon_no_drag", "tutorial_hand", "lock", "star_lit", "star_unlit",
        "button_play", "button_stop", "button_pause", "button_restart", "button_next", "button_menu", "button_back",
        "button_inventory", "button_sound", "button_music", "mark_off", "button_language", "button_share", "button_rate",
        "button_links", "button_hint", "button_undo", "button_redo", "button_close", "button_wide", "button_level",
        "panel", "panel_header", "panel_story", "inventory_bar", "inventory_slot", "inventory_badge",
        "page_dot_on", "page_dot_off", "title_logo",
        "particle_dot", "particle_spark", "particle_star", "particle_confetti",
        "ground", "ground_grass", "wall", "shelf", "table", "hint_circle", "hint_arrow", "hint_cross",
        "bg_workshop", "bg_garden", "bg_kitchen", "bg_attic",
    ];

    [Fact]
    public void Every_sprite_the_game_needs_is_in_the_catalogue()
    {
        var catalog = SpriteCatalog.Read(Content);
        var missing = Needed.Where(n => !catalog.TryGet(n, out _)).ToList();
        Assert.True(missing.Count == 0, "missing sprites: " + string.Join(", ", missing));
        Assert.Equal(catalog.Count, catalog.Names.Distinct().Count());
    }

    [Theory]
    [InlineData("ball_soccer", 0.8, 0.8)]
    [InlineData("ball_tennis", 0.5, 0.5)]
    [InlineData("book", 0.9, 0.25)]
    [InlineData("plank_short", 1.5, 0.3)]
    [InlineData("plank_medium", 3.0, 0.3)]
    [InlineData("plank_long", 4.5, 0.3)]
    [InlineData("bg_workshop", 17.8, 10)]
    [InlineData("bg_garden", 17.8, 10)]
    [InlineData("bg_kitchen", 17.8, 10)]
    [InlineData("bg_attic", 17.8, 10)]
    public void Scene_sprites_have_their_size_in_world_units(string name, float width, float height)
    {
        Assert.True(SpriteCatalog.Load(Content).TryGet(name, out var info));
        Assert.False(info.IsUi);
        Assert.Equal(width, info.Size.X, 3);
        Assert.Equal(height, info.Size.Y, 3);
    }

    [Fact]
    public void Balls_planks_and_ramps_grow_in_the_order_their_names_say()
    {
        var c = SpriteCatalog.Load(Content);
        float Width(string n) => c.TryGet(n, out var i) ? i.Size.X : float.NaN;
        Assert.True(Width("ball_billiard") < Width("ball_tennis") && Width("ball_tennis") < Width("ball_soccer") && Width("ball_soccer") < Width("ball_basket"));
        foreach (var kind in new[] { "plank", "ramp" })
            Assert.True(Width(kind + "_short") < Width(kind + "_medium") && Width(kind + "_medium") < Width(kind + "_long"), kind);
    }

    [Fact]
    public void Interface_sprites_are_in_ui_pixels_and_buttons_share_one_size()
    {
        var c = SpriteCatalog.Load(Content);
        foreach (var name in Needed.Where(n => n.StartsWith("button_", StringComparison.Ordinal) || n is "star_lit" or "star_unlit" or "lock" or "panel" or "title_logo" or "tutorial_hand"))
        {
            Assert.True(c.TryGet(name, out var info), name);
            Assert.True(info.IsUi, name + " is a UI sprite");
            Assert.InRange(info.Size.X, 16, 1280);
            Assert.InRange(info.Size.Y, 16, 720);
        }
        var round = Needed.Where(n => n.StartsWith("button_", StringComparison.Ordinal) && n is not "button_wide" and not "button_level")
            .Select(n => c.TryGet(n, out var i) ? i.Size : default).Distinct().ToList();
        Assert.Single(round);
    }

    [Fact]
    public void Every_sprite_has_a_sane_size_pivot_and_baking_density()
    {
        foreach (var s in SpriteCatalog.Load(Content).Sprites)
        {
            var (min, max) = s.IsUi ? (8f, 1280f) : (0.08f, 20f);
            Assert.True(s.Size.X >= min && s.Size.X <= max && s.Size.Y >= min && s.Size.Y <= max, $"{s.Name} is {s.Size}");
            Assert.InRange(s.Pivot.X, 0f, 1f);
            Assert.InRange(s.Pivot.Y, 0f, 1f);
            Assert.NotEmpty(s.Recipe.Shapes);
            // A sprite seen at 1920x1080 (108 px per world unit, 1.5 px per UI pixel) must be baked at least that finely.
            var shown = s.IsUi ? 1.5f : 108f / 100f;
            Assert.True(s.Recipe.PixelsPerCanvasUnit >= shown * 0.99f, $"{s.Name} is baked at {s.Recipe.PixelsPerCanvasUnit} px per unit");
        }
    }

    [Fact]
    public void Scene_and_ui_sprites_share_one_outline_weight_each()
    {
        var sprites = SpriteCatalog.Load(Content).Sprites;
        Assert.Single(sprites.Where(s => !s.IsUi).Select(s => s.Recipe.Style.OutlineWidth).Distinct());
        Assert.Single(sprites.Where(s => s.IsUi).Select(s => s.Recipe.Style.OutlineWidth).Distinct());
    }

    [Fact]
    public void Load_keeps_one_catalogue_per_content_folder()
    {
        var first = SpriteCatalog.Load(Content);
        Assert.Same(first, SpriteCatalog.Load(new ContentFiles(Content.Root)));
        Assert.NotSame(first, SpriteCatalog.Read(Content));
    }
}
