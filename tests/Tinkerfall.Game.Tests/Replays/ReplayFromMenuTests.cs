using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Menus;

namespace Tinkerfall.Game.Tests.Replays;

/// <summary>The shipped game from its first scene: a sub-level won, replayed from the win panel, then from the sub-level grid.</summary>
public sealed class ReplayFromMenuTests : IDisposable
{
    // The demo level stands in for the first sub-level, so the test does not hang on a level still being built.
    private readonly ShippedGameCopy _shipped = new ShippedGameCopy("replay").DemoLevelFor("1_1");

    public void Dispose() => _shipped.Dispose();

    private static void CloseAnyAd(HeadlessGame g)
    {
        g.Frame();
        if (g.Find("HouseAds")?.GetComponent<HouseAdsOverlay>() is not { } ads) return;
        foreach (var card in new[] { ads.InterstitialCard, ads.RewardedCard })
        {
            if (card is not { ActiveInHierarchy: true }) continue;
            g.Click(card.Transform.Find("Card/Face/Close")!.GameObject);
            g.Frame();
        }
    }

    private static void ClickWhenReady(HeadlessGame g, string path)
    {
        Assert.True(g.RunUntil(() => g.Find(path) is { ActiveInHierarchy: true } o && o.GetComponent<UiButton>() is { IsInteractable: true }
            && o.GetComponent<RectTransform>()!.IsScaledVisible, 10f), $"'{path}' never became clickable in '{g.Runtime.Scenes.Active.Name}'");
        g.Frames(20);
        CloseAnyAd(g);
        g.Click(path);
    }

    private static void ArriveIn(HeadlessGame g, string scene)
    {
        Assert.True(g.RunUntil(() => g.Runtime.Scenes.Active.Name == scene && !g.Runtime.Scenes.IsLoading, 10f), $"still in '{g.Runtime.Scenes.Active.Name}', not '{scene}'");
        g.SettleLoads();
    }

    private static void WinsByReplay(HeadlessGame g, int stars)
    {
        Assert.True(g.RunUntil(() => GameController.s is { state: State.end }, 60f),
            $"the replay did not win: {g.With(() => ReplayDirector.s?.lastFailure)}");
        Assert.True(g.With(() => ReplayDirector.s!.lastCompleted));
        Assert.Equal(stars, g.With(() => GameController.s!.totalStars));
    }

    [Fact]
    public void A_won_sub_level_replays_from_the_win_panel_and_from_its_button_in_the_grid()
    {
        using var g = _shipped.Launch();
        ArriveIn(g, "start");
        ClickWhenReady(g, "Chooser/Card/English");
        ArriveIn(g, "menu");
        ClickWhenReady(g, "UI/Main/Content/Play");
        ClickWhenReady(g, "UI/Sub/Content/Levels/Level1/Button");
        var page = g.Get("UI/Level/Content/Grids/Grid1/View/Pages").Transform.GetChild(0);
        // Nothing won yet: no sub-level offers a replay.
        Assert.Equal(Vector3.Zero, page.GetChild(0).GetChild(4).LocalScale);
        g.Frames(20);
        CloseAnyAd(g);
        g.Click(page.GetChild(0).GetChild(0).GameObject);
        ArriveIn(g, "1_1");

        var solution = g.With(() => Solution.Of(g.Runtime.Scenes.Active));
        var result = new SolutionPlayer(new HeadlessPlayDriver(g)).Play(solution);
        Assert.True(result.won, result.ToString());

        ClickWhenReady(g, "Frame/Canvas/WinControls/Buttons/Replay");
        ArriveIn(g, "1_1");
        WinsByReplay(g, result.stars);

        ClickWhenReady(g, "Frame/Canvas/WinControls/Buttons/Menu");
        ArriveIn(g, "menu");
        page = g.Get("UI/Level/Content/Grids/Grid1/View/Pages").Transform.GetChild(0);
        Assert.Equal(Vector3.One, page.GetChild(0).GetChild(4).LocalScale);
        Assert.Equal(Vector3.Zero, page.GetChild(1).GetChild(4).LocalScale);
        g.Frames(20);
        CloseAnyAd(g);
        g.Click(page.GetChild(0).GetChild(4).GameObject);
        ArriveIn(g, "1_1");
        Assert.Equal(0, g.With(() => LevelManager.s!.levels[0].selectedSubLevel));
        WinsByReplay(g, result.stars);
    }
}
