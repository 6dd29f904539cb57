/*
 * Pins loader behaviour on small hand-written content folders rather than on the shipped content.
 * The constructor writes a valid registry and an empty scene "s"; a test then overwrites the files
 * it is about, starts a HeadlessGame on the folder and loads "s". Refusals are checked through the
 * File, JsonPath and Problem of the SceneFileException, and the outline tests run frames and look
 * at where the body ends up. Files must be written before Game() is called, since the registry is
 * read while the game is constructed.
 */
using System.Text.Json;

namespace Tinkerfall.Reliability.Tests.Fuzz;

/// <summary>
/// The faults the fuzzer found, kept as fixed cases: each broken file is refused with the file and the JSON path
/// of the fault, or (for outlines the physics could not split) loads and runs instead of crashing the process.
/// </summary>
public sealed class LoaderFindingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case has its own folder and cases
    /// cannot see each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tinkerfall-findings-" + Guid.NewGuid().ToString("N"));

    public LoaderFindingsTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "scenes"));
        Directory.CreateDirectory(Path.Combine(_root, "templates"));
        Registry(new { first = "s", scenes = new Dictionary<string, string> { ["s"] = "s.json" } });
        Scene("""{ "objects": [] }""");
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private void Registry(object registry) => Write("scenes/registry.json", JsonSerializer.Serialize(registry));

    private void Scene(string json) => Write("scenes/s.json", json);

    private void Write(string relative, string text)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// A broken registry throws from this call, whereas a broken scene or template throws later,
    /// from Load.
    /// </summary>
    private HeadlessGame Game() => new(_root, componentAssemblies: [typeof(Tinkerfall.Game.GameAssembly).Assembly]);

    [Theory]
    [InlineData("{ \"objects\": [ { \"position\": [1,,2] } ] }", "$.objects[0].position[1]")]
    [InlineData("{ \"objects\": [ { \"name\": \"a\" }, { \"name\": \"b\" ", "$.objects[1]")]
    [InlineData("{ \"objects\": [ { \"rotation\": 1e } ] }", "$.objects[0].rotation")]
    [InlineData("{ \"objects\": [ ] } }", "$")]
    public void Text_that_is_not_json_is_refused_at_the_json_path_where_it_breaks_and_its_line(string text, string path)
    {
        Scene(text);
        using var game = Game();
        var e = Assert.Throws<SceneFileException>(() => game.Load("s"));
        Assert.Equal("scenes/s.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.StartsWith("is not valid JSON at line 1,", e.Problem);
    }

    [Fact]
    public void Nesting_deeper_than_the_loader_reads_is_refused_instead_of_overflowing_the_stack()
    {
        // The brackets balance, so depth is the only thing wrong with this text.
        Scene("{ \"objects\": [ { \"position\": " + new string('[', 100_000) + new string(']', 100_000) + " } ] }");
        using var game = Game();
        var e = Assert.Throws<SceneFileException>(() => game.Load("s"));
        // Only the start of the path is checked, so the test does not depend on the exact depth at
        // which reading stops.
        Assert.StartsWith("$.objects[0].position", e.JsonPath);
        Assert.Contains("depth", e.Problem);
    }

    /// <summary>
    /// The second entry goes down one folder and up two, so it ends above the scenes folder
    /// although it begins with a plain name.
    /// </summary>
    [Theory]
    [InlineData("../secret.json")]
    [InlineData("levels/../../secret.json")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    public void A_registry_entry_that_leaves_the_scenes_folder_is_refused_naming_the_entry(string file)
    {
        // Entry "s" stays valid, which leaves "x" as the only possible cause of the error.
        Registry(new { first = "s", scenes = new Dictionary<string, string> { ["s"] = "s.json", ["x"] = file } });
        var e = Assert.Throws<SceneFileException>(() => Game());
        Assert.Equal(SceneRegistry.FileName, e.File);
        Assert.Equal("$.scenes.x", e.JsonPath);
    }

    /// <summary>
    /// Each state is placed as states[0] of the first component of the first object, so the second
    /// argument is the rest of the path after "$.objects[0].components[0]".
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "a", "tracks": [ { "property": "scale", "keys": [ { "time": 0, "value": [] } ] } ] }""", ".states[0].tracks[0].keys[0].value", "numbers, not 0")]
    [InlineData("""{ "name": "a", "tracks": [ null ] }""", ".states[0].tracks[0]", "not null")]
    [InlineData("""{ "name": "a", "tracks": [ { "property": "angle", "keys": [ null ] } ] }""", ".states[0].tracks[0].keys[0]", "not null")]
    [InlineData("""{ "name": "", "tracks": [] }""", ".states[0].name", "needs a name")]
    [InlineData("null", ".states[0]", "not null")]
    [InlineData("""{ "name": "a", "tracks": [ { "path": null, "property": "angle", "keys": [ { "time": 0, "value": [1] } ] } ] }""", ".states[0].tracks[0].path", "must be a text, not null")]
    public void An_animator_state_written_in_a_scene_is_checked_when_the_scene_loads_not_when_it_first_plays(string state, string below, string problem)
    {
        Scene($$"""{ "objects": [ { "components": [ { "type": "Animator", "states": [ {{state}} ] } ] } ] }""");
        using var game = Game();
        var e = Assert.Throws<SceneFileException>(() => game.Load("s"));
        Assert.Equal("scenes/s.json", e.File);
        Assert.Equal("$.objects[0].components[0]" + below, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void A_template_loop_through_another_template_is_reported_in_the_file_where_the_loop_starts()
    {
        // Template a is based on b, and b's particles refer back to a through "#a". The scene
        // enters the loop at a, so the error belongs to a's "template" key and the chain reads a,
        // b, a.
        Write("templates/a.json", """{ "template": "b" }""");
        Write("templates/b.json", """{ "components": [ { "type": "PooledParticles", "particles": [ { "obj": "#a" } ] } ] }""");
        Scene("""{ "objects": [ { "template": "a" } ] }""");
        using var game = Game();
        var e = Assert.Throws<SceneFileException>(() => game.Load("s"));
        Assert.Equal("templates/a.json", e.File);
        Assert.Equal("$.template", e.JsonPath);
        Assert.Contains("a -> b -> a", e.Problem);
    }

    /// <summary>
    /// The outlines differ in what is wrong: a corner at 2^63, edges that cross (0,0 to 2,2 against
    /// 2,0 to 0,2), a 1e30 corner with a repeated point, a repeated point alone, and a corner at
    /// (0.5, 0) lying on the bottom edge.
    /// </summary>
    [Theory]
    [InlineData("[[-0.48, -0.08], [0.24, -0.05], [0.48, 9223372036854775808], [0.24, 0.05], [-0.48, 0.08]]")]
    [InlineData("[[0, 0], [2, 2], [2, 0], [0, 2], [1, 3], [-1, 1], [3, 1], [1, -1], [0.5, 0.5]]")]
    [InlineData("[[0, 0], [1, 0], [2, 0], [3, 0], [3, 1e30], [2, 0], [1, 1], [0, 1], [0.5, 0.5], [0.2, 0.9]]")]
    [InlineData("[[-0.48, -0.08], [0.24, -0.05], [0.48, 0], [0.24, 0.05], [0.24, -0.05]]")]
    [InlineData("[[0, 0], [1, 0], [1, 1], [0.5, 0], [0.5, 1], [0, 1]]")]
    public void An_outline_the_physics_cannot_split_loads_and_runs_instead_of_crashing_the_process(string points)
    {
        Scene($$"""
        { "objects": [
          { "name": "Shape", "components": [ { "type": "Rigidbody" }, { "type": "PolygonCollider", "points": {{points}} } ] },
          { "name": "Floor", "position": [0, -5], "components": [ { "type": "BoxCollider", "size": [40, 1] } ] } ] }
        """);
        using var game = Game();
        game.Load("s");
        game.Frames(30);
        var p = game.Get("Shape").Transform.Position;
        // Only a finite position is required; where such a body comes to rest is left open.
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y), $"the body went to {p}");
    }

    [Fact]
    public void A_concave_outline_is_split_and_rests_on_the_floor_on_its_lowest_corners()
    {
        // A U: two arms standing on a floor, the notch between them open.
        Scene("""
        { "objects": [
          { "name": "U", "position": [0, -3], "components": [ { "type": "Rigidbody" },
            { "type": "PolygonCollider", "points": [[-1, 0], [1, 0], [1, 2], [0.5, 2], [0.5, 0.5], [-0.5, 0.5], [-0.5, 2], [-1, 2]] } ] },
          { "name": "Floor", "position": [0, -5], "components": [ { "type": "BoxCollider", "size": [40, 1] } ] } ] }
        """);
        using var game = Game();
        game.Load("s");
        game.Frames(240);
        var y = game.Get("U").Transform.Position.Y;
        // The floor is centred at -5 and 1 high, so its top is at -4.5. The U's lowest corners are
        // at local y 0, so at rest its own y is -4.5 too, with 0.1 allowed either way.
        Assert.InRange(y, -4.6f, -4.4f);
    }
}
