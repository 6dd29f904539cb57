namespace Tinkerfall.Platform.Tests.Core;

public sealed class SceneFileTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData("""{ "objects": [ { "components": [ { "type": "NoSuchThing" } ] } ] }""", "$.objects[0].components[0].type", "unknown component 'NoSuchThing'")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "Settings", "numbr": 3 } ] } ] }""", "$.objects[0].components[0].numbr", "no setting 'numbr'")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "Settings", "other": "@ghost" } ] } ] }""", "$.objects[0].components[0].other", "no object with id 'ghost'")]
    [InlineData("""{ "objects": [ { "id": "a" }, { "components": [ { "type": "Settings", "recorder": "@a" } ] } ] }""", "$.objects[1].components[0].recorder", "'a' has no Recorder")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "Settings", "mode": "Third" } ] } ] }""", "$.objects[0].components[0].mode", "'Third' is not a value of Mode")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "Settings", "number": "three" } ] } ] }""", "$.objects[0].components[0].number", "must be a whole number")]
    [InlineData("""{ "objects": [ { "template": "missing/thing" } ] }""", "$.objects[0].template", "there is no template 'missing/thing'")]
    [InlineData("""{ "objects": [ { "colour": 1 } ] }""", "$.objects[0].colour", "unknown key 'colour'")]
    [InlineData("""{ "objects": [ { "id": "x" }, { "id": "x" } ] }""", "$.objects[1].id", "used twice")]
    [InlineData("""{ "objects": [ { "layer": 40 } ] }""", "$.objects[0].layer", "layer number 0-31")]
    [InlineData("""{ "objecs": [] }""", "$.objecs", "unknown key")]
    [InlineData("""{ "objects": [ { "components": [ { "type": "Settings", "entries": [ { "name": "a", "valuez": [] } ] } ] } ] }""", "$.objects[0].components[0].entries[0].valuez", "no setting 'valuez'")]
    public void A_bad_scene_file_is_refused_with_the_file_and_the_json_path(string json, string path, string problem)
    {
        _content.Scene("bad", json);
        using var game = _content.Game();
        var e = Assert.Throws<SceneFileException>(() => game.Load("bad"));
        Assert.Equal("scenes/bad.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void Broken_json_names_the_json_path_and_the_line()
    {
        _content.Scene("bad", "{ \"objects\": [\n { \"id\": \"a\" \n ] }");
        using var game = _content.Game();
        var e = Assert.Throws<SceneFileException>(() => game.Load("bad"));
        Assert.Equal("$.objects[0]", e.JsonPath);
        Assert.StartsWith("is not valid JSON at line 3,", e.Problem);
    }

    [Fact]
    public void An_asynchronous_load_of_a_bad_file_fails_with_one_log_line_and_keeps_the_running_scene()
    {
        _content.Scene("good", """{ "objects": [ { "id": "Keep", "components": [ { "type": "StepCounter" } ] } ] }""")
            .Scene("bad", """{ "objects": [ { "components": [ { "type": "Nope" } ] } ] }""");
        using var game = _content.Game();
        game.Load("good");
        SceneLoadOperation op = null!;
        game.With(() => op = game.Runtime.Scenes.LoadAsync("bad"));
        game.Frames(5);
        Assert.True(op.IsDone);
        Assert.Contains("scenes/bad.json", op.Error);
        Assert.Equal("good", game.Runtime.Scenes.Active.Name);
        Assert.NotNull(game.Find("Keep"));
        Assert.Single(game.Runtime.Log.Lines, l => l.Contains("scenes/bad.json") && l.Contains("unknown component 'Nope'"));
    }

    [Fact]
    public void An_unknown_scene_name_fails_the_load_with_a_clear_message()
    {
        using var game = _content.Game();
        SceneLoadOperation op = null!;
        game.With(() => op = game.Runtime.Scenes.LoadAsync("nowhere"));
        Assert.True(op.IsDone);
        Assert.Contains("no scene 'nowhere'", op.Error);
    }

    [Fact]
    public void Settings_of_every_kind_are_read_and_references_may_point_forward_and_into_children()
    {
        _content.Template("bits/thing", """{ "name": "Thing", "components": [ { "type": "Settings", "number": 7 } ], "children": [ { "name": "Inner" } ] }""");
        _content.Scene("s", """
        { "objects": [
            { "id": "S", "components": [ { "type": "Settings", "number": 3, "ratio": 0.5, "text": "hi", "flag": true,
                "mode": "Second", "point": [1, 2], "tint": "#ff000080", "other": "@T/Inner", "recorder": "@R",
                "template": "#bits/thing", "list": ["@R", null], "entries": [ { "name": "e", "values": [1, 2] } ] } ] },
            { "id": "T", "template": "bits/thing", "position": [4, 5], "components": [ { "type": "Settings", "number": 9 } ] },
            { "id": "R", "components": [ { "type": "Recorder", "logUpdates": false } ] }
        ] }
        """);
        using var game = _content.Game();
        game.Load("s");
        var s = game.Get("S").GetComponent<Settings>()!;
        Assert.Equal((3, 0.5f, "hi", true, Settings.Mode.Second), (s.number, s.ratio, s.text, s.flag, s.mode));
        Assert.Equal(new Vector2(1, 2), s.point);
        Assert.Equal(1f, s.tint.R);
        Assert.InRange(s.tint.A, 0.5f, 0.51f);
        Assert.Same(game.Get("T/Inner"), s.other);
        Assert.Same(game.Get("R").GetComponent<Recorder>(), s.recorder);
        Assert.False(s.template!.IsLive);
        Assert.Equal(7, s.template.GetComponent<Settings>()!.number);
        Assert.Equal(9, game.Get("T").GetComponent<Settings>()!.number);
        Assert.Single(game.Get("T").Components.OfType<Settings>());
        Assert.Equal(new Vector3(4, 5, 0), game.Get("T").Transform.Position);
        Assert.Equal(new GameObject?[] { game.Get("R"), null }, s.list);
        Assert.Equal([1, 2], s.entries[0].values);
    }

    [Fact]
    public void Copies_of_a_template_share_no_lists_and_point_their_references_at_themselves()
    {
        _content.Template("pair", """{ "id": "P", "components": [ { "type": "Settings", "other": "@P/Kid", "list": ["@P"] } ], "children": [ { "name": "Kid" } ] }""");
        _content.Scene("s", """{ "objects": [ { "id": "Holder", "components": [ { "type": "Settings", "template": "#pair" } ] } ] }""");
        using var game = _content.Game();
        game.Load("s");
        var template = game.Get("Holder").GetComponent<Settings>()!.template!;
        var (a, b) = game.With(() => (GameObject.Instantiate(template), GameObject.Instantiate(template, new Vector3(3, 0, 0), 90)));
        var sa = a.GetComponent<Settings>()!;
        var sb = b.GetComponent<Settings>()!;
        Assert.Same(a.Transform.GetChild(0).GameObject, sa.other);
        Assert.Same(b.Transform.GetChild(0).GameObject, sb.other);
        Assert.NotSame(sa.list, sb.list);
        Assert.Same(a, sa.list[0]);
        Assert.True(a.IsLive && b.IsLive);
        Assert.Equal(90f, b.Transform.Angle);
        Assert.Equal(new Vector3(3, 0, 0), b.Transform.Position);
    }

    [Fact]
    public void Overrides_change_children_of_a_template_copy_by_path()
    {
        _content.Template("panel", """{ "name": "Panel", "children": [ { "name": "Button", "children": [ { "name": "Label", "components": [ { "type": "Settings", "text": "old" } ] } ] } ] }""");
        _content.Scene("s", """
        { "objects": [ { "id": "P", "template": "panel", "overrides": {
            "Button/Label": { "active": false, "components": [ { "type": "Settings", "text": "new" } ] },
            "Button": { "children": [ { "name": "Extra" } ] } } } ] }
        """);
        using var game = _content.Game();
        game.Load("s");
        var label = game.Get("P/Button/Label");
        Assert.Equal("new", label.GetComponent<Settings>()!.text);
        Assert.False(label.ActiveSelf);
        Assert.NotNull(game.Find("P/Button/Extra"));
    }

    [Fact]
    public void A_template_that_includes_itself_is_refused()
    {
        _content.Template("loop", """{ "components": [ { "type": "Settings", "template": "#loop" } ] }""");
        _content.Scene("s", """{ "objects": [ { "template": "loop" } ] }""");
        using var game = _content.Game();
        var e = Assert.Throws<SceneFileException>(() => game.Load("s"));
        Assert.Contains("includes itself", e.Message);
    }
}
