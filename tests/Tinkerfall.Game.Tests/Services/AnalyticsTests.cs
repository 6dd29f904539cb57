using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Menus;

namespace Tinkerfall.Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    private readonly MenuWorld _world = new();

    public void Dispose() => _world.Dispose();

    private HeadlessGame Start(string title, bool debug = false, bool recording = true)
    {
        _world.Scene("start", $$"""{ "objects": [ {{Pieces.Controllers(gameTitle: title, debug: debug)}} ] }""")
            .Scene("level", """{ "objects": [ { "id": "Game", "components": [ { "type": "GameController", "gameObjective": 1 } ] } ] }""")
            .First("start");
        var g = _world.Game(recordingServices: recording);
        g.Load("start");
        g.Frame();
        return g;
    }

    [Theory]
    [InlineData("Puzzle", "Puzzle: Main Menu")]
    [InlineData("", "Main Menu")]
    public void A_screen_goes_out_after_the_title_or_alone_when_there_is_none(string title, string reported)
    {
        using var g = Start(title);
        g.With(() => GoogleAnalyticsController.s!.sendScreen("Main Menu"));
        Assert.Equal(reported, _world.Analytics.Screens[^1]);
    }

    [Theory]
    [InlineData("Puzzle", "Puzzle: start")]
    [InlineData("", ": start")]
    public void The_creation_report_always_carries_the_prefix_and_ignores_debug(string title, string reported)
    {
        using var g = Start(title, debug: true);
        g.With(() => GoogleAnalyticsController.s!.sendScreen("Main Menu"));
        Assert.Equal([reported], _world.Analytics.Screens);
    }

    [Fact]
    public void Every_level_start_reports_its_level_and_sub_level_even_a_restart()
    {
        using var g = Start("Puzzle");
        g.With(() =>
        {
            LevelManager.s!.levels = [new Level { levelTitle = "a" }, new Level { levelTitle = "b" }, new Level { levelTitle = "c", selectedSubLevel = 1 }];
            LevelManager.s.selectedLevel = 2;
            SceneController.s!.loadLevel("level");
        });
        g.SettleLoads();
        g.With(() => SceneController.s!.loadLevelName(g.Runtime.Scenes.Active.Name));
        g.SettleLoads();
        Assert.Equal(["Puzzle: start", "Puzzle: 3-2", "Puzzle: 3-2"], _world.Analytics.Screens);
    }

    [Fact]
    public void A_second_analytics_controller_removes_itself_and_reports_nothing()
    {
        using var g = Start("Puzzle");
        g.With(() => SceneController.s!.loadLevelName("start"));
        g.SettleLoads();
        Assert.Equal(["Puzzle: start"], _world.Analytics.Screens);
    }

    [Fact]
    public void Without_a_test_service_screen_views_are_appended_to_the_analytics_log_in_the_home_folder()
    {
        var path = Path.Combine(_world.Home, JsonLinesAnalytics.FileName);
        using (var g = Start("Tinkerfall", recording: false))
        {
            g.With(() => GoogleAnalyticsController.s!.sendScreen("Main Menu"));
            g.With(() => GoogleAnalyticsController.s!.sendScreen("Sub Menu"));
        }
        // A torn last line from a crash does not hide the views before it.
        File.AppendAllText(path, "{\"seq\":9,\"scr");
        using (var g = Start("Tinkerfall", recording: false)) { }
        Assert.Equal(["Tinkerfall: start", "Tinkerfall: Main Menu", "Tinkerfall: Sub Menu", "Tinkerfall: start"], JsonLinesAnalytics.ReadScreens(path));
        var first = System.Text.Json.JsonDocument.Parse(File.ReadLines(path).First()).RootElement;
        Assert.Equal(1, first.GetProperty("seq").GetInt32());
        Assert.Equal("Tinkerfall: start", first.GetProperty("screen").GetString());
    }
}
