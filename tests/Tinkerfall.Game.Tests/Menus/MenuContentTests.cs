using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Menus;

/// <summary>The shipped first scene, menu scene and how-to-play scene load cleanly and hang together.</summary>
public sealed class MenuContentTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-menu-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    private HeadlessGame Game()
    {
        var g = new HeadlessGame(homeFolder: _home, componentAssemblies: [typeof(GameAssembly).Assembly]);
        AdsSdk.Install(g.Runtime, new RecordingAdsSdk());
        AnalyticsSdk.Install(g.Runtime, new RecordingAnalytics());
        return g;
    }

    private static IEnumerable<string> Problems(HeadlessGame g) =>
        g.Runtime.Log.Lines.Where(l => l.Contains("error", StringComparison.OrdinalIgnoreCase) || l.Contains("has no", StringComparison.Ordinal)
            || l.Contains("expected a child", StringComparison.Ordinal) || l.Contains("failed", StringComparison.Ordinal));

    [Theory]
    [InlineData("start")]
    [InlineData("menu")]
    [InlineData("1")]
    public void The_scene_loads_and_runs_without_a_complaint(string scene)
    {
        using var g = Game();
        g.Load("start");
        g.Frames(3);
        if (scene != "start")
        {
            g.With(() => SceneController.s!.loadLevel(scene));
            g.SettleLoads();
            Assert.Equal(scene, g.Runtime.Scenes.Active.Name);
        }
        g.Seconds(1);
        Assert.Empty(Problems(g));
    }

    [Fact]
    public void The_menu_has_one_level_card_and_one_grid_per_level_in_the_level_manager()
    {
        using var g = Game();
        g.Load("start");
        g.Frame();
        g.With(() => SceneController.s!.loadLevel("menu"));
        g.SettleLoads();
        var levels = g.With(() => LevelManager.s!.levels.Length);
        Assert.Equal(levels, g.Get("UI/Sub/Content/Levels").Transform.ChildCount);
        Assert.Equal(levels, g.Get("UI/Level/Content/Grids").Transform.ChildCount);
        Assert.All(g.Get("UI/Sub/Content/Levels").Transform.Children, c => Assert.NotNull(c.GameObject.GetComponent<LevelInfo>()));
    }
}
