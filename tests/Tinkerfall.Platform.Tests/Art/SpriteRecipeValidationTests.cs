using Tinkerfall.Platform.Tests.Core;

namespace Tinkerfall.Platform.Tests.Art;

/// <summary>Broken recipe files fail with the file and the JSON path of the fault; good ones expand as written.</summary>
public sealed class SpriteRecipeValidationTests
{
    private const string Palette = """
        { "colors": { "ink": "#202020", "red": "#ff0000", "white": "#ffffff" },
          "outline": { "color": "ink", "world": 0.04, "ui": 3 },
          "shade": { "light": 0.2, "dark": 0.2, "rim": 0.1 },
          "density": { "world": 160, "ui": 2 } }
        """;

    private static TestContent Art(string sprites, params string[] moreFiles)
    {
        var files = string.Join(", ", new[] { "\"a.json\"" }.Concat(moreFiles.Select((_, i) => $"\"more{i}.json\"")));
        var content = new TestContent()
            .Text("art/index.json", $$"""{ "palette": "palette.json", "files": [{{files}}] }""")
            .Text("art/palette.json", Palette)
            .Text("art/a.json", $$"""{ "sprites": { {{sprites}} } }""");
        for (var i = 0; i < moreFiles.Length; i++) content.Text($"art/more{i}.json", $$"""{ "sprites": { {{moreFiles[i]}} } }""");
        return content;
    }

    private static SpriteRecipeException Broken(TestContent content) =>
        Assert.Throws<SpriteRecipeException>(() => SpriteCatalog.Read(new ContentFiles(content.Root)));

    [Theory]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "circle": [0, 0, 10], "fil": "red" }] }""", "$.sprites.s.shapes[0].fil", "unknown key")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "circle": [0, 0, 10], "fill": "blue" }] }""", "$.sprites.s.shapes[0].fill", "not a palette colour")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "circle": [0, 0, 10], "fill": "#00ff00" }] }""", "$.sprites.s.shapes[0].fill", "not a palette colour")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "circle": [0, 0, 10], "fill": "red@2" }] }""", "$.sprites.s.shapes[0].fill", "opacity")]
    [InlineData("""{ "shapes": [{ "circle": [0, 0, 10], "fill": "red" }] }""", "$.sprites.s.size", "missing")]
    [InlineData("""{ "size": [0, 1], "shapes": [{ "circle": [0, 0, 10], "fill": "red" }] }""", "$.sprites.s.size[0]", "world units")]
    [InlineData("""{ "size": [1, 1], "shapes": [] }""", "$.sprites.s.shapes", "non-empty")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "circle": [0, 0, -3], "fill": "red" }] }""", "$.sprites.s.shapes[0].circle[2]", "greater than 0")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "circle": [0, 0], "fill": "red" }] }""", "$.sprites.s.shapes[0].circle", "expected 3 numbers")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "circle": [0, 0, 5], "rect": [0, 0, 5, 5], "fill": "red" }] }""", "$.sprites.s.shapes[0]", "one kind only")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "circle": [0, 0, 5], "stroke": "none" }] }""", "$.sprites.s.shapes[0]", "draws nothing")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "circle": [0, 0, 5], "fill": "red", "clip": "body" }] }""", "$.sprites.s.shapes[0].clip", "earlier shape")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "rect": [0, 0, 10, 4], "round": 3, "fill": "red" }] }""", "$.sprites.s.shapes[0].round", "half")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "poly": [0, 0, 1, 1], "fill": "red" }] }""", "$.sprites.s.shapes[0].poly", "at least 3 points")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "arc": [0, 0, 5, 90, 10], "fill": "red" }] }""", "$.sprites.s.shapes[0].arc[4]", "counter-clockwise")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "star": [0, 0, 5, 8, 5], "fill": "red" }] }""", "$.sprites.s.shapes[0].star[3]", "inner radius")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "use": "nothing" }] }""", "$.sprites.s.shapes[0].use", "no sprite 'nothing'")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "use": "s" }] }""", "$.sprites.s.shapes[0].use", "uses itself")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "use": "s", "fill": "red" }] }""", "$.sprites.s.shapes[0].fill", "unknown key")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "circle": [0, 0, 5], "fill": { "linear": ["red", "white"], "from": [0, 0], "to": [0, 0] } }] }""", "$.sprites.s.shapes[0].fill.to", "two different points")]
    [InlineData("""{ "size": [1, 1], "shapes": [{ "circle": [0, 0, 5], "fill": "red", "repeat": { "count": 0 } }] }""", "$.sprites.s.shapes[0].repeat.count", "out of range")]
    [InlineData("""{ "size": [1, 1], "ui": "yes", "shapes": [{ "circle": [0, 0, 5], "fill": "red" }] }""", "$.sprites.s.ui", "true or false")]
    [InlineData("""{ "size": [10, 10], "ui": true, "border": [6, 0, 6, 0], "shapes": [{ "circle": [0, 0, 5], "fill": "red" }] }""", "$.sprites.s.border", "fits inside")]
    public void A_broken_recipe_names_its_file_and_json_path(string sprite, string path, string problem)
    {
        using var content = Art($"\"s\": {sprite}");
        var e = Broken(content);
        Assert.Equal("art/a.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(problem, e.Problem);
        Assert.StartsWith("art/a.json: " + path, e.Message);
    }

    [Fact]
    public void A_sprite_name_must_be_lower_snake_case_and_defined_once()
    {
        using (var content = Art("""  "Ball": { "size": [1, 1], "shapes": [{ "circle": [0, 0, 5], "fill": "red" }] }  """))
            Assert.Equal("$.sprites.Ball", Broken(content).JsonPath);
        const string Ball = """ "ball": { "size": [1, 1], "shapes": [{ "circle": [0, 0, 5], "fill": "red" }] } """;
        using (var content = Art(Ball, Ball))
        {
            var e = Broken(content);
            Assert.Equal("art/more0.json", e.File);
            Assert.Contains("already defined in art/a.json", e.Problem);
        }
    }

    [Fact]
    public void Broken_json_and_missing_files_are_reported_against_the_right_file()
    {
        using (var content = Art("\"s\": { \"size\": [1, 1] \"shapes\": [] }"))
        {
            var e = Broken(content);
            Assert.Equal("art/a.json", e.File);
            Assert.Contains("not valid JSON", e.Problem);
        }
        using (var content = new TestContent().Text("art/index.json", """{ "palette": "palette.json", "files": ["gone.json"] }""").Text("art/palette.json", Palette))
        {
            var e = Broken(content);
            Assert.Equal(("art/index.json", "$.files[0]"), (e.File, e.JsonPath));
            Assert.Contains("art/gone.json", e.Problem);
        }
        using (var content = new TestContent().Text("art/index.json", """{ "palette": "palette.json", "files": [] }""")
                   .Text("art/palette.json", Palette.Replace("\"#ff0000\"", "\"red\"")))
            Assert.Equal(("art/palette.json", "$.colors.red"), (Broken(content).File, Broken(content).JsonPath));
    }

    [Fact]
    public void A_content_folder_without_art_has_an_empty_catalogue()
    {
        using var content = new TestContent();
        var catalog = SpriteCatalog.Read(new ContentFiles(content.Root));
        Assert.Equal(0, catalog.Count);
        Assert.False(catalog.TryGet("ball_soccer", out _));
    }

    [Fact]
    public void Sizes_pivots_borders_and_colours_are_read_as_written()
    {
        using var content = Art("""
            "chip": { "size": [0.5, 0.25], "pivot": [0.5, 0], "shapes": [{ "circle": [0, 0, 10], "fill": "red@0.5", "stroke": "none" }] },
            "bar": { "ui": true, "size": [200, 60], "border": [20, 10, 20, 10], "shapes": [{ "rect": [0, 0, 190, 50], "round": 10, "fill": "white" }] }
            """);
        var c = SpriteCatalog.Read(new ContentFiles(content.Root));
        Assert.Equal(["chip", "bar"], c.Names);
        Assert.True(c.TryGet("chip", out var chip));
        Assert.Equal((new Vector2(0.5f, 0.25f), new Vector2(0.5f, 0f), false), (chip.Size, chip.Pivot, chip.IsUi));
        Assert.Equal(new Vector2(50, 25), chip.Recipe.Canvas);
        Assert.Equal(4f, chip.Recipe.Style.OutlineWidth, 3);
        var shape = Assert.Single(chip.Recipe.Shapes);
        Assert.Null(shape.Stroke);
        Assert.Equal(new Color(1, 0, 0, 0.5f), ((SolidPaint)shape.Fill!).Color);
        Assert.True(c.TryGet("bar", out var bar));
        Assert.True(bar.IsUi);
        Assert.Equal(new Vector4(20, 10, 20, 10), bar.Border);
        Assert.Equal(3f, bar.Recipe.Style.OutlineWidth, 3);
        Assert.Equal(2f, bar.Recipe.PixelsPerCanvasUnit, 3);
        Assert.Equal(new Color(0x20 / 255f, 0x20 / 255f, 0x20 / 255f), bar.Recipe.Shapes[0].Stroke);
    }

    [Fact]
    public void Use_and_repeat_place_copies_where_the_recipe_says()
    {
        using var content = Art("""
            "dot": { "size": [0.2, 0.2], "shapes": [{ "circle": [5, 0, 4], "fill": "red" }] },
            "ring": { "size": [1, 1], "shapes": [
              { "circle": [0, 30, 5], "fill": "white", "repeat": { "count": 4, "rotate": 90, "about": [0, 0] } },
              { "use": "dot", "scale": 2, "move": [10, -20] } ] }
            """);
        Assert.True(SpriteCatalog.Read(new ContentFiles(content.Root)).TryGet("ring", out var ring));
        var shapes = ring.Recipe.Shapes;
        Assert.Equal(5, shapes.Count);
        var expected = new[] { new Vector2(0, 30), new Vector2(-30, 0), new Vector2(0, -30), new Vector2(30, 0) };
        for (var i = 0; i < 4; i++)
        {
            var centre = Vector2.Transform(((CircleGeometry)shapes[i].Geometry).C, shapes[i].Transform);
            Assert.True(Vector2.Distance(expected[i], centre) < 1e-3f, $"copy {i} at {centre}");
        }
        var used = shapes[4];
        Assert.Equal(new Vector2(20, -20), Vector2.Transform(((CircleGeometry)used.Geometry).C, used.Transform));
        Assert.Equal(2f, used.Scale, 3);
    }
}
