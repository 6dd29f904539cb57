using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Menus;

namespace Tinkerfall.Game.Tests.Services;

public sealed class AdPolicyTests : IDisposable
{
    private readonly MenuWorld _world = new();

    public AdPolicyTests()
    {
        _world.Scene("start", $$"""{ "objects": [ {{Pieces.Controllers()}} ] }""")
            .Scene("level", """{ "objects": [ { "id": "Game", "components": [ { "type": "GameController", "gameObjective": 1 } ] } ] }""")
            .Scene("won", """{ "objects": [ { "id": "Game", "components": [ { "type": "GameController", "state": "play", "gameObjective": 0 } ] } ] }""")
            .First("start");
    }

    public void Dispose() => _world.Dispose();

    private HeadlessGame Start(ulong seed = 1)
    {
        var g = _world.Game(seed);
        g.Load("start");
        g.Frame();
        return g;
    }

    private static void LoadScene(HeadlessGame g, string name)
    {
        g.With(() => SceneController.s!.loadLevelName(name));
        g.SettleLoads();
    }

    [Fact]
    public void Start_up_asks_for_both_banners_an_interstitial_and_a_video_then_shows_only_the_bottom_banner()
    {
        var twin = new RandomSource(7);
        var draw = twin.Range(0, 3);
        using var g = Start(seed: 7);
        var expected = new List<string>
        {
            "banner Bottom create banner-unit", "banner Bottom load", "banner Top create banner-unit", "banner Top load",
            "interstitial 1 create interstitial-unit", "interstitial 1 load", "reward load reward-unit",
        };
        // The start-up draw: on 0 a new interstitial replaces the one still loading, which is not shown.
        if (draw == 0) expected.AddRange(["interstitial 2 create interstitial-unit", "interstitial 2 load"]);
        expected.AddRange(["banner Bottom show", "banner Top hide"]);
        Assert.Equal(expected, _world.Ads.Calls);
        Assert.Equal(0, _world.Ads.InterstitialsShown);
    }

    [Fact]
    public void An_interstitial_shows_on_a_zero_draw_only_and_a_new_one_is_requested_after_every_zero()
    {
        using var g = Start();
        var zeros = 0;
        for (ulong seed = 1; seed <= 60; seed++)
        {
            var twin = new RandomSource(seed);
            var zero = twin.Range(0, 3) == 0;
            var current = _world.Ads.LatestInterstitial!;
            current.FinishLoading();
            var made = _world.Ads.Interstitials.Count;
            g.With(() =>
            {
                g.Runtime.Random.Reseed(seed);
                AdmobController.s!.showInterstitial();
            });
            Assert.Equal(zero, current.WasShown);
            Assert.Equal(made + (zero ? 1 : 0), _world.Ads.Interstitials.Count);
            if (zero) zeros++;
        }
        Assert.InRange(zeros, 10, 30);
    }

    [Fact]
    public void A_zero_draw_with_nothing_loaded_shows_nothing_yet_replaces_the_interstitial()
    {
        using var g = Start();
        var seed = FirstSeed(r => r.Range(0, 3) == 0);
        var current = _world.Ads.LatestInterstitial!;
        g.With(() =>
        {
            g.Runtime.Random.Reseed(seed);
            AdmobController.s!.showInterstitial();
        });
        Assert.False(current.WasShown);
        Assert.NotSame(current, _world.Ads.LatestInterstitial);
        Assert.True(_world.Ads.LatestInterstitial!.LoadRequested);
        Assert.False(current.Destroyed, "the replaced interstitial is dropped, not destroyed");
    }

    [Fact]
    public void A_win_makes_the_gated_attempt_only_after_three_level_starts_and_resets_the_count()
    {
        using var g = Start();
        LoadScene(g, "level");
        LoadScene(g, "won");
        // Two level scenes started: the win makes no gated attempt, the count stays.
        g.Frames(2);
        Assert.Equal(2, g.With(() => AdmobController.s!.totalPlayTime));
        Assert.True(_world.Ads.Banner(AdPosition.Top)!.IsVisible, "the win shows the top banner");
        Assert.False(_world.Ads.Banner(AdPosition.Bottom)!.IsVisible);

        LoadScene(g, "won");
        g.Frames(2);
        Assert.Equal(0, g.With(() => AdmobController.s!.totalPlayTime));
    }

    [Fact]
    public void A_pause_with_three_level_starts_attempts_on_one_draw_in_two_and_shows_on_one_in_three_of_those()
    {
        using var g = Start();
        LoadScene(g, "level");
        g.With(() => GameController.s!.state = State.start);
        int attempts = 0, shows = 0;
        for (ulong seed = 1; seed <= 600; seed++)
        {
            var twin = new RandomSource(seed);
            var attempt = twin.Range(0, 2) == 0;
            var show = attempt && twin.Range(0, 3) == 0;
            var current = _world.Ads.LatestInterstitial!;
            current.FinishLoading();
            g.With(() =>
            {
                AdmobController.s!.totalPlayTime = 3;
                g.Runtime.Random.Reseed(seed);
                GameController.s!.pause();
            });
            Assert.Equal(attempt ? 0 : 3, g.With(() => AdmobController.s!.totalPlayTime));
            Assert.Equal(show, current.WasShown);
            if (attempt) attempts++;
            if (show) shows++;
        }
        Assert.InRange(attempts, 250, 350);
        Assert.InRange(shows, 70, 130);
    }

    [Fact]
    public void After_an_attempt_pauses_make_none_until_three_more_level_scenes_start()
    {
        using var g = Start();
        LoadScene(g, "level");
        g.With(() =>
        {
            GameController.s!.state = State.start;
            AdmobController.s!.totalPlayTime = 0;
        });
        var before = _world.Ads.Interstitials.Count;
        for (ulong seed = 1; seed <= 40; seed++)
            g.With(() =>
            {
                g.Runtime.Random.Reseed(seed);
                GameController.s!.pause();
            });
        Assert.Equal(before, _world.Ads.Interstitials.Count);
        Assert.Equal(0, g.With(() => AdmobController.s!.totalPlayTime));
    }

    [Fact]
    public void Banner_calls_leave_only_the_banner_asked_for()
    {
        using var g = Start();
        var bottom = _world.Ads.Banner(AdPosition.Bottom)!;
        var top = _world.Ads.Banner(AdPosition.Top)!;
        g.With(() => AdmobController.s!.showBanner(true));
        Assert.Equal((false, true), (bottom.IsVisible, top.IsVisible));
        g.With(() => AdmobController.s!.showBanner(false));
        Assert.Equal((true, false), (bottom.IsVisible, top.IsVisible));
        g.With(() => AdmobController.s!.hideBanner());
        Assert.Equal((false, false), (bottom.IsVisible, top.IsVisible));
    }

    [Fact]
    public void The_rewarded_video_shows_only_when_loaded_and_is_asked_for_again_after_each_show_and_close()
    {
        using var g = Start();
        int Requests() => _world.Ads.Calls.Count(c => c == "reward load reward-unit");
        var requests = Requests();
        g.With(() => AdmobController.s!.showRewardAds());
        Assert.Equal((0, requests), (_world.Ads.Reward.Shows, Requests()));

        _world.Ads.Reward.FinishLoading();
        Assert.True(g.With(() => AdmobController.s!.isRewardLoaded()));
        g.With(() => AdmobController.s!.showRewardAds());
        Assert.Equal((1, requests + 1), (_world.Ads.Reward.Shows, Requests()));
        _world.Ads.Reward.Reward();
        _world.Ads.Reward.Close();
        Assert.Equal(requests + 2, Requests());
    }

    [Fact]
    public void Interstitial_events_write_their_log_lines()
    {
        using var g = Start();
        var ad = _world.Ads.LatestInterstitial!;
        var before = g.Runtime.Log.Lines.Count;
        g.With(() =>
        {
            ad.FinishLoading();
            ad.FailLoading("no fill");
            ad.Close();
            ad.LeaveApplication();
        });
        Assert.Equal(
            ["HandleInterstitialFailedToLoad event received with message: no fill", "HandleInterstitialClosed event received", "HandleInterstitialLeftApplication event received"],
            g.Runtime.Log.Lines.Skip(before));
        ad.FinishLoading();
        g.With(() =>
        {
            g.Runtime.Random.Reseed(FirstSeed(r => r.Range(0, 3) == 0));
            AdmobController.s!.showInterstitial();
        });
        Assert.Contains("HandleInterstitialOpened event received", g.Runtime.Log.Lines);
    }

    [Fact]
    public void Quitting_destroys_the_bottom_banner_the_top_banner_and_the_interstitial_in_that_order()
    {
        using var g = Start();
        var n = _world.Ads.Calls.Count;
        g.With(App.Quit);
        g.Frame();
        Assert.Equal(["banner Bottom destroy", "banner Top destroy", $"interstitial {_world.Ads.Interstitials.Count} destroy"], _world.Ads.Calls.Skip(n));
    }

    [Fact]
    public void A_second_ads_controller_removes_itself_and_asks_for_nothing()
    {
        using var g = Start();
        var calls = _world.Ads.Calls.Count;
        var first = g.With(() => AdmobController.s);
        LoadScene(g, "start");
        Assert.Same(first, g.With(() => AdmobController.s));
        Assert.Equal(calls, _world.Ads.Calls.Count);
    }

    private static ulong FirstSeed(Func<RandomSource, bool> wanted)
    {
        for (ulong seed = 1; ; seed++)
            if (wanted(new RandomSource(seed))) return seed;
    }
}
