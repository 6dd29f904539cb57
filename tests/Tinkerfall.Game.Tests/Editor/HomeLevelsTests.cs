namespace Tinkerfall.Game.Tests.Editor;

/// <summary>
/// Level files in the home folder: only plain NAME.json files of its levels directory become scenes, and the
/// "My levels" entry keeps each level's stars with that level whatever files come and go.
/// </summary>
public sealed class HomeLevelsTests : IDisposable
{
    private readonly EditorWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("../escape.json")]
    [InlineData("sub/level.json")]
    [InlineData("/tmp/level.json")]
    [InlineData("..\\escape.json")]
    [InlineData("level.txt")]
    [InlineData(".json")]
    [InlineData("")]
    public void A_file_name_that_is_not_a_plain_json_name_is_refused(string fileName)
    {
        using var g = _world.Game();
        var scenes = g.Runtime.Scenes;
        Assert.False(SceneManager.IsHomeLevelFileName(fileName));
        Assert.Throws<ArgumentException>(() => scenes.HomeLevelPath(fileName));
        Assert.Throws<ArgumentException>(() => scenes.RegisterHomeScene("mine", fileName));
        Assert.False(scenes.HasScene("mine"));
    }

    [Fact]
    public void A_packaged_name_a_missing_file_and_a_link_are_refused_and_a_real_file_loads()
    {
        Directory.CreateDirectory(_world.LevelsFolder);
        var outside = Path.Combine(_world.Home, "outside.json");
        File.WriteAllText(outside, """{ "objects": [ { "id": "Secret" } ] }""");
        File.CreateSymbolicLink(Path.Combine(_world.LevelsFolder, "link.json"), outside);
        File.WriteAllText(Path.Combine(_world.LevelsFolder, "real.json"), """{ "objects": [ { "id": "Mine" } ] }""");
        File.WriteAllText(Path.Combine(_world.LevelsFolder, "notes.txt"), "not a level");
        using var g = _world.Game();
        var scenes = g.Runtime.Scenes;

        Assert.Throws<ArgumentException>(() => scenes.RegisterHomeScene("menu", "real.json"));
        Assert.Throws<ArgumentException>(() => scenes.RegisterHomeScene("gone", "missing.json"));
        Assert.Throws<ArgumentException>(() => scenes.RegisterHomeScene("linked", "link.json"));
        Assert.Equal(["real.json"], scenes.HomeLevelFiles());

        scenes.RegisterHomeScene("mine", "real.json");
        var scene = g.With(() => scenes.LoadNow("mine"));
        Assert.Equal("Mine", scene.Roots.Single().Name);
        Assert.Equal(Path.Combine(_world.LevelsFolder, "real.json"), scene.File);
        Assert.True(scenes.UnregisterHomeScene("mine"));
        Assert.False(scenes.HasScene("mine"));
    }

    [Fact]
    public void A_broken_level_file_fails_its_load_with_the_file_named_and_the_loaded_scene_keeps_running()
    {
        Directory.CreateDirectory(_world.LevelsFolder);
        var path = Path.Combine(_world.LevelsFolder, "broken.json");
        File.WriteAllText(path, """{ "objects": [ { "id": "A", "template": "items/no_such_thing" } ] }""");
        using var g = _world.Game();
        g.Load(EditorSession.EDITOR_SCENE);
        g.Runtime.Scenes.RegisterHomeScene("broken", "broken.json");
        var op = g.With(() => g.Runtime.Scenes.LoadAsync("broken"));
        g.Frames(5);
        Assert.True(op.IsDone);
        Assert.Contains(path, op.Error);
        Assert.Contains("no_such_thing", op.Error);
        Assert.Equal(EditorSession.EDITOR_SCENE, g.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void My_levels_lists_the_level_files_in_name_order_and_stars_stay_with_their_level()
    {
        Directory.CreateDirectory(_world.LevelsFolder);
        foreach (var name in new[] { "b-level", "d-level" }) _world.CopyLevel("demo_level.json", name);
        int k;
        using (var g = _world.Game())
        {
            g.Load("start");
            var manager = g.With(() => LevelManager.s!);
            k = g.With(() => MyLevels.IndexIn(manager));
            Assert.Equal(manager.levels.Length - 1, k);
            Assert.Equal(["1 0", "1 0"], manager.levels[k].levelDB);
            Assert.Equal(Path.Combine(_world.LevelsFolder, "d-level.json"), g.Runtime.Scenes.HomeScenes[$"{k + 1}_2"]);
            g.With(() =>
            {
                manager.levels[k].updateStars(1, 3);
                manager.levels[k].saveData();
            });
        }
        // A level whose name sorts first arrives, and the editor's working file is there too: neither takes the stars.
        _world.CopyLevel("demo_level.json", "a-level");
        _world.CopyLevel("demo_level.json", EditorSession.RECORDING_FILE[..^".json".Length]);
        using (var g = _world.Game())
        {
            g.Load("start");
            var mine = g.With(() => LevelManager.s!.levels[k]);
            Assert.Equal(3, mine.totalLevels);
            Assert.Equal(["1 0", "1 0", "1 3"], mine.levelDB);
            Assert.Equal(3, mine.totalCollectedStars);
            Assert.Equal(Path.Combine(_world.LevelsFolder, "d-level.json"), g.Runtime.Scenes.HomeScenes[$"{k + 1}_3"]);
            Assert.False(g.Runtime.Scenes.HasScene($"{k + 1}_4"));
        }
    }
}
