using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Menus;

public sealed class SceneControllerTests : IDisposable
{
    private readonly MenuWorld _world = new();

    public SceneControllerTests()
    {
        // A scene with enough objects to load over several frames.
        var filler = string.Join(", ", Enumerable.Range(0, 40).Select(i => $$"""{ "name": "Thing{{i}}" }"""));
        _world.Scene("start", $$"""{ "objects": [ {{Pieces.Controllers()}} ] }""")
            .Scene("big", $$"""{ "objects": [ {{filler}} ] }""")
            .First("start");
    }

    public void Dispose() => _world.Dispose();

    private HeadlessGame Start()
    {
        var g = _world.Game();
        g.Load("start");
        g.Frame();
        return g;
    }

    private static Label Overlay(HeadlessGame g) => g.Get("Scenes/Overlay/Text").GetComponent<Label>()!;

    [Theory]
    [InlineData(0.45f, "loading...50%")]
    [InlineData(0.9f, "loading...100%")]
    [InlineData(1f, "loading...111%")]
    [InlineData(0f, "loading...0%")]
    public void Progress_text_is_the_load_fraction_over_0_9_cut_to_a_whole_percent(float loadFraction, string expected)
    {
        using var g = Start();
        g.With(() => SceneController.s!.UpdateProgressUI(SceneController.ShownFraction(loadFraction)));
        Assert.Equal(expected, Overlay(g).Text);
    }

    [Fact]
    public void A_load_shows_the_overlay_with_rising_percent_then_hides_it_when_the_scene_is_live()
    {
        using var g = Start();
        var overlay = g.Get("Scenes/Overlay");
        Assert.False(overlay.ActiveSelf);
        g.With(() => SceneController.s!.loadLevel("big"));
        Assert.True(overlay.ActiveSelf);
        Assert.Equal("loading...0%", Overlay(g).Text);

        var seen = new List<int>();
        while (g.Runtime.Scenes.Active.Name != "big")
        {
            g.Frame();
            var text = Overlay(g).Text;
            seen.Add(int.Parse(text["loading...".Length..^1], System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(seen.Count < 60, "the scene never became live");
        }
        Assert.True(seen.Count >= 3, $"the load should take several frames, took {seen.Count}");
        Assert.Equal(seen.OrderBy(p => p), seen);
        Assert.All(seen, p => Assert.InRange(p, 0, 100));
        g.Frames(2);
        Assert.False(overlay.ActiveSelf);
        Assert.False(g.With(() => SceneController.s!.isLoading));
        // The controller survived the load.
        Assert.NotNull(g.Find("Scenes"));
    }

    [Fact]
    public void A_second_load_asked_for_while_one_runs_is_ignored_with_one_log_line()
    {
        using var g = Start();
        g.With(() => SceneController.s!.loadLevel("big"));
        var before = g.Runtime.Log.Lines.Count;
        g.With(() => SceneController.s!.loadLevelName("empty"));
        var lines = g.Runtime.Log.Lines.Skip(before).ToList();
        Assert.Single(lines);
        Assert.Contains("'empty' not loaded", lines[0]);
        g.SettleLoads();
        Assert.Equal("big", g.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void An_unknown_scene_leaves_the_current_scene_running_and_hides_the_overlay()
    {
        using var g = Start();
        g.With(() => SceneController.s!.loadLevel("nowhere"));
        g.Frames(3);
        Assert.Equal("start", g.Runtime.Scenes.Active.Name);
        Assert.False(g.Get("Scenes/Overlay").ActiveSelf);
        Assert.Contains(g.Runtime.Log.Lines, l => l.Contains("nowhere"));
        // A later load still works.
        g.With(() => SceneController.s!.loadLevel("big"));
        g.SettleLoads();
        Assert.Equal("big", g.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void Playing_time_counts_game_time_and_stands_still_at_time_scale_0()
    {
        using var g = Start();
        g.Seconds(2);
        var afterTwo = g.With(() => SceneController.s!.playingTime);
        Assert.InRange(afterTwo, 1.95f, 2.05f);
        g.With(() => Time.TimeScale = 0);
        g.Seconds(10);
        Assert.Equal(afterTwo, g.With(() => SceneController.s!.playingTime));
    }

    [Fact]
    public void A_second_scene_controller_removes_itself_and_the_first_keeps_its_time_and_menu()
    {
        using var g = Start();
        g.Seconds(1);
        g.With(() => SceneController.s!.menu = SceneController.Menu.LevelMenu);
        var first = g.With(() => SceneController.s!);
        g.With(() => first.loadLevel("start"));
        g.SettleLoads();
        Assert.Same(first, g.With(() => SceneController.s));
        Assert.Equal(SceneController.Menu.LevelMenu, first.menu);
        Assert.True(first.playingTime > 1f);
        Assert.Single(g.Runtime.Scenes.Active.Roots.Concat(g.Runtime.Scenes.Survivors.Roots), r => r.GetComponent<SceneController>() is not null);
    }
}
