using System.Text.Json;
using Tinkerfall.Game;
using static Tinkerfall.Game.Tests.Menus.PlayerSteps;

namespace Tinkerfall.Game.Tests.Menus;

/// <summary>
/// The shipped game from its first scene through the real input path, with the house ads and the local
/// analytics log it ships with: language chooser, menu, level list, grid, a sub-level solved, Next, back to
/// the menu; then a second run on the same home folder.
/// </summary>
public sealed class FirstRunToLevelTests : IDisposable
{
    private readonly ShippedGameCopy _shipped = new("e2e");

    public FirstRunToLevelTests()
    {
        // Until the first level's own scenes ship, the demo level stands in for its first two sub-levels.
        foreach (var name in new[] { "1_1", "1_2" })
            _shipped.DemoLevelFor(name, keepShipped: true);
    }

    public void Dispose() => _shipped.Dispose();

    [Fact]
    public void A_first_run_chooses_Indonesian_plays_sub_level_one_and_the_menu_shows_its_stars_and_a_second_run_skips_the_chooser()
    {
        int stars;
        using (var g = _shipped.Launch())
        {
            ArriveIn(g, "start");
            g.Seconds(1);
            Assert.Equal("start", g.Runtime.Scenes.Active.Name);
            ClickWhenReady(g, "Chooser/Card/Indonesian");
            ArriveIn(g, "menu");
            Assert.Equal(2, g.With(() => Prefs.GetInt("Language")));
            Assert.Equal("Main", g.Get("UI/Main/Content/Play/Caption").GetComponent<Label>()!.Text);

            ClickWhenReady(g, "UI/Main/Content/Play");
            Assert.Equal(Vector3.One, g.Get("UI/Sub").Transform.LocalScale);
            ClickWhenReady(g, "UI/Sub/Content/Levels/Level1/Button");
            Assert.Equal(Vector3.One, g.Get("UI/Level").Transform.LocalScale);
            Assert.True(g.Get("UI/Level/Content/Grids/Grid1").ActiveInHierarchy);
            var firstButton = g.Get("UI/Level/Content/Grids/Grid1/View/Pages").Transform.GetChild(0).GetChild(0).GetChild(0).GameObject;
            g.Frames(20);
            CloseAnyAd(g);
            g.Click(firstButton);
            ArriveIn(g, "1_1");

            var solution = g.With(() => Solution.Of(g.Runtime.Scenes.Active));
            var result = new SolutionPlayer(new HeadlessPlayDriver(g)).Play(solution);
            Assert.True(result.won, result.ToString());
            stars = result.stars;
            Assert.InRange(stars, 1, 3);
            ClickWhenReady(g, "Frame/Canvas/WinControls/Buttons/Next");
            ArriveIn(g, "1_2");
            Assert.Equal(1, g.With(() => LevelManager.s!.levels[0].selectedSubLevel));

            Assert.True(g.RunUntil(() => GameController.s is { state: State.start }, 30f));
            ClickWhenReady(g, "Frame/Canvas/Hud/Controls/Pause");
            ClickWhenReady(g, "Frame/Canvas/PausePanel/Card/Buttons/Menu");
            ArriveIn(g, "menu");

            Assert.Equal(Vector3.One, g.Get("UI/Level").Transform.LocalScale);
            var page = g.Get("UI/Level/Content/Grids/Grid1/View/Pages").Transform.GetChild(0);
            var lit = Enumerable.Range(0, 3).Count(s => page.GetChild(0).GetChild(3).GetChild(s).GameObject.GetComponent<UiImage>()!.Color == new Color(1, 1, 1, 1));
            Assert.Equal(stars, lit);
            Assert.False(page.GetChild(1).GetChild(2).GameObject.ActiveSelf, "sub-level 2 is open");
            Assert.True(page.GetChild(2).GetChild(2).GameObject.ActiveSelf, "sub-level 3 is still locked");
        }

        var progress = File.ReadAllText(Path.Combine(_shipped.Home, "level1.dat")).Split("\r\n");
        Assert.Equal($"1 {stars}", progress[0]);
        Assert.Equal("1 0", progress[1]);
        Assert.Equal("0 0", progress[2]);
        var analytics = Path.Combine(_shipped.Home, JsonLinesAnalytics.FileName);
        Assert.Equal(
            ["Tinkerfall: start", "Tinkerfall: Main Menu", "Tinkerfall: Sub Menu", "Tinkerfall: Level Menu", "Tinkerfall: 1-1", "Tinkerfall: 1-2", "Tinkerfall: Level Menu"],
            JsonLinesAnalytics.ReadScreens(analytics));

        using (var again = _shipped.Launch())
        {
            // No input at all: the first scene passes straight on to the menu.
            ArriveIn(again, "menu");
            Assert.Equal(Vector3.One, again.Get("UI/Main").Transform.LocalScale);
            Assert.Equal("Main", again.Get("UI/Main/Content/Play/Caption").GetComponent<Label>()!.Text);
        }
        Assert.Equal(["Tinkerfall: start", "Tinkerfall: Main Menu"], JsonLinesAnalytics.ReadScreens(analytics).Skip(7));
        using var doc = JsonDocument.Parse(File.ReadLines(analytics).Last());
        Assert.Equal(2, doc.RootElement.GetProperty("seq").GetInt32());
    }
}
