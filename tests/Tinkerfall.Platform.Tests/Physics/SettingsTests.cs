namespace Tinkerfall.Platform.Tests.Physics;

public sealed class SettingsTests
{
    [Fact]
    public void Layers_in_the_no_collision_list_pass_through_each_other_and_others_collide()
    {
        using var s = new PhysicsScene(c => c.Text("settings/physics.json", """{ "layers": { "8": "Ghost" }, "noCollision": [["Ghost", "Default"]] }"""));
        s.Box("Floor", new Vector2(0, -0.5f), new Vector2(20, 1));
        var ghost = s.Ball("Ghost", new Vector2(-2, 1), 0.3f, layer: 8);
        var solid = s.Ball("Solid", new Vector2(2, 1), 0.3f, layer: 9);
        s.Steps(90);
        Assert.True(s.With(() => ghost.Transform.Position.Y) < -3, "the ghost fell through the floor");
        Assert.InRange(s.With(() => solid.Transform.Position.Y), 0.25f, 0.32f);
        Assert.True(s.With(() => Physics2D.GetIgnoreLayerCollision(0, 8) && !Physics2D.GetIgnoreLayerCollision(0, 9)));
    }

    [Fact]
    public void The_shipped_settings_file_loads_and_names_the_game_layers()
    {
        var settings = PhysicsSettings.Load(new ContentFiles(ContentFiles.Locate()));
        Assert.Equal(8, settings.LayerOf("Pickable"));
        Assert.Equal(12, settings.LayerOf("Target"));
    }

    [Theory]
    [InlineData("""{ "noCollision": [["Nope", 1]] }""", "$.noCollision[0][0]")]
    [InlineData("""{ "layers": { "40": "Far" } }""", "$.layers.40")]
    [InlineData("""{ "noCollision": [[1]] }""", "$.noCollision[0]")]
    [InlineData("""{ "layer": {} }""", "$.layer")]
    [InlineData("""{ "layers": """, "line 1")]
    public void A_broken_settings_file_is_reported_with_its_path_and_the_game_runs_with_every_layer_colliding(string json, string path)
    {
        using var s = new PhysicsScene(c => c.Text("settings/physics.json", json));
        var line = Assert.Single(s.Game.Runtime.Log.Lines, l => l.Contains(PhysicsSettings.FileName));
        Assert.Contains(path, line);
        Assert.False(s.With(() => Physics2D.GetIgnoreLayerCollision(1, 8)));
        s.Box("Floor", new Vector2(0, -0.5f), new Vector2(4, 1));
        var ball = s.Ball("Ball", new Vector2(0, 1), 0.3f);
        s.Steps(60);
        Assert.InRange(s.With(() => ball.Transform.Position.Y), 0.25f, 0.32f);
    }
}
