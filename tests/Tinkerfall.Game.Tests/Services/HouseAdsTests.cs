using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Menus;

namespace Tinkerfall.Game.Tests.Services;

/// <summary>The house ads the game draws itself when no other advertising service is installed.</summary>
public sealed class HouseAdsTests : IDisposable
{
    private readonly MenuWorld _world = new();

    public HouseAdsTests()
    {
        var buttons = Pieces.Button("Behind", 0, 0, """{ "type": "SetPlayerPrefOnClick", "prefName": "Clicked", "value": 1 }""") + ", "
            + Pieces.Button("Under", 400, 300, """{ "type": "SetPlayerPrefOnClick", "prefName": "Under", "value": 1 }""");
        const string world = """
            { "id": "Camera", "components": [ { "type": "Camera", "orthographicSize": 5 } ] },
            { "id": "Thing", "components": [ { "type": "BoxCollider", "size": [40, 40] }, { "type": "PointerProbe" } ] }
            """;
        _world.Scene("start", $$"""{ "objects": [ {{Pieces.Controllers()}}, {{world}}, {{Pieces.Canvas("Canvas", buttons)}} ] }""").First("start");
    }

    public void Dispose() => _world.Dispose();

    /// <param name="won">whether the player has won a puzzle in an earlier run (house interstitials wait for that)</param>
    private HeadlessGame Start(bool offForRun = false, bool won = true, bool adsOff = false)
    {
        var g = _world.Game(recordingServices: false);
        if (offForRun) AdsSdk.SwitchOffForRun(g.Runtime);
        g.With(() =>
        {
            if (won) Prefs.SetInt(AdsSdk.FirstWinKey, 1);
            if (adsOff) Prefs.SetInt(AdsSdk.PreferenceKey, 1);
        });
        g.Load("start");
        g.Frame();
        return g;
    }

    private static HouseAdsOverlay Overlay(HeadlessGame g) => g.Get("HouseAds").GetComponent<HouseAdsOverlay>()!;

    private static void ZeroDrawInterstitial(HeadlessGame g)
    {
        ulong seed = 1;
        while (new RandomSource(seed).Range(0, 3) != 0) seed++;
        g.With(() =>
        {
            g.Runtime.Random.Reseed(seed);
            AdmobController.s!.showInterstitial();
        });
        g.Frame();
    }

    [Fact]
    public void Banners_appear_once_loaded_and_follow_the_banner_calls()
    {
        using var g = Start();
        var overlay = Overlay(g);
        Assert.False(overlay.BottomBanner!.ActiveSelf, "nothing shows before the ad has loaded");
        g.Seconds(HouseAdsSdk.LoadSeconds + 0.1f);
        Assert.Equal((true, false), (overlay.BottomBanner.ActiveSelf, overlay.TopBanner!.ActiveSelf));
        g.With(() => AdmobController.s!.showBanner(true));
        g.Frame();
        Assert.Equal((false, true), (overlay.BottomBanner.ActiveSelf, overlay.TopBanner.ActiveSelf));
        g.With(() => AdmobController.s!.hideBanner());
        g.Frame();
        Assert.Equal((false, false), (overlay.BottomBanner.ActiveSelf, overlay.TopBanner.ActiveSelf));
    }

    [Fact]
    public void An_interstitial_covers_the_game_takes_its_presses_and_closes_with_its_button()
    {
        using var g = Start();
        g.Seconds(1);
        ZeroDrawInterstitial(g);
        var card = Overlay(g).InterstitialCard!;
        Assert.True(card.ActiveInHierarchy);
        Assert.Contains("HandleInterstitialOpened event received", g.Runtime.Log.Lines);

        g.Click("Canvas/Behind");
        Assert.Equal(0, g.With(() => Prefs.GetInt("Clicked")));

        g.Click(card.Transform.Find("Card/Face/Close")!.GameObject);
        g.Frame();
        Assert.False(card.ActiveInHierarchy);
        Assert.Contains("HandleInterstitialClosed event received", g.Runtime.Log.Lines);
        g.Click("Canvas/Behind");
        Assert.Equal(1, g.With(() => Prefs.GetInt("Clicked")));
    }

    [Fact]
    public void Switching_house_ads_off_hides_them_at_once_and_later_requests_fail_with_a_log_line()
    {
        using var g = Start();
        g.Seconds(1);
        g.With(() => Prefs.SetInt(AdsSdk.PreferenceKey, 1));
        g.Frame();
        Assert.False(Overlay(g).BottomBanner!.ActiveSelf);
        g.With(() => AdmobController.s!.requestInterstitial());
        g.Frames(2);
        Assert.Contains("HandleInterstitialFailedToLoad event received with message: house ads are switched off", g.Runtime.Log.Lines);
        ZeroDrawInterstitial(g);
        Assert.False(Overlay(g).InterstitialCard!.ActiveSelf);
    }

    [Fact]
    public void With_ads_off_for_the_run_nothing_ever_shows()
    {
        using var g = Start(offForRun: true);
        g.Seconds(2);
        ZeroDrawInterstitial(g);
        g.With(() => AdmobController.s!.showRewardAds());
        g.Seconds(1);
        var overlay = Overlay(g);
        Assert.All(new[] { overlay.BottomBanner!, overlay.TopBanner!, overlay.InterstitialCard!, overlay.RewardedCard! }, o => Assert.False(o.ActiveSelf));
    }

    [Fact]
    public void A_rewarded_video_counts_down_in_real_time_even_while_the_game_is_paused()
    {
        using var g = Start();
        var rewards = 0;
        g.Seconds(1);
        g.With(() =>
        {
            AdsSdk.Current.RewardedVideo.OnAdRewarded += _ => rewards++;
            Time.TimeScale = 0;
            AdmobController.s!.showRewardAds();
        });
        g.Frame();
        var card = Overlay(g).RewardedCard!;
        Assert.True(card.ActiveInHierarchy);
        var countdown = card.Transform.Find("Card/Face/Countdown")!.GameObject.GetComponent<Label>()!;
        Assert.Equal("5", countdown.Text);
        g.Seconds(HouseAdsSdk.RewardSeconds - 1);
        Assert.Equal(0, rewards);
        g.Seconds(1.1f);
        Assert.Equal(1, rewards);
        Assert.Equal("Collect", card.Transform.Find("Card/Face/Close/Caption")!.GameObject.GetComponent<Label>()!.Text);
        g.Click(card.Transform.Find("Card/Face/Close")!.GameObject);
        g.Frame();
        Assert.False(card.ActiveInHierarchy);
        // The closed handler asked for the next video.
        g.Seconds(1);
        Assert.True(g.With(() => AdmobController.s!.isRewardLoaded()));
    }

    [Fact]
    public void A_new_player_gets_no_interstitial_until_a_first_win_and_none_that_has_not_loaded()
    {
        using var g = Start(won: false);
        g.Seconds(1);
        ZeroDrawInterstitial(g);
        var card = Overlay(g).InterstitialCard!;
        Assert.False(card.ActiveSelf, "an interstitial before any win");

        // A sub-level won: its game controller reaches the end state.
        g.With(() => GameObject.Create("Game").AddComponent<GameController>().state = State.end);
        g.Frames(2);
        Assert.Equal(1, g.With(() => Prefs.GetInt(AdsSdk.FirstWinKey)));

        // The draw of the attempt just made asked for a new interstitial, which has not loaded yet.
        ZeroDrawInterstitial(g);
        Assert.False(card.ActiveSelf, "an interstitial shown before it finished loading");
        g.Seconds(HouseAdsSdk.LoadSeconds + 0.1f);
        ZeroDrawInterstitial(g);
        Assert.True(card.ActiveSelf);
    }

    [Fact]
    public void Ads_switched_back_on_show_the_banner_again_in_the_same_run()
    {
        using var g = Start(adsOff: true);
        g.Seconds(1);
        var overlay = Overlay(g);
        Assert.False(overlay.BottomBanner!.ActiveSelf);
        g.With(() => Prefs.SetInt(AdsSdk.PreferenceKey, 0));
        g.Seconds(HouseAdsSdk.LoadSeconds + 0.2f);
        Assert.True(overlay.BottomBanner.ActiveSelf, "the bottom banner is back once ads are on again");
        g.With(() => AdmobController.s!.showBanner(true));
        g.Frame();
        Assert.Equal((false, true), (overlay.BottomBanner.ActiveSelf, overlay.TopBanner!.ActiveSelf));
    }

    /// <summary>A button and a collider lie under the interstitial's close button: closing the ad reaches neither.</summary>
    [Fact]
    public void The_click_that_closes_an_ad_reaches_nothing_under_it()
    {
        using var g = Start();
        g.Seconds(1);
        ZeroDrawInterstitial(g);
        var card = Overlay(g).InterstitialCard!;
        Assert.True(card.ActiveInHierarchy);
        var close = card.Transform.Find("Card/Face/Close")!.GameObject;
        var at = g.With(() => close.GetComponent<RectTransform>()!.ScreenRect.Center);
        g.With(() => g.Get("Canvas/Under").GetComponent<RectTransform>()!.ScreenPosition = at);
        var probe = g.Get("Thing").GetComponent<PointerProbe>()!;

        g.Tap(at);
        g.Frames(2);
        Assert.False(card.ActiveInHierarchy);
        Assert.Equal(0, g.With(() => Prefs.GetInt("Under")));
        Assert.Equal((0, 0), (probe.Downs, probe.Ups));

        // The same click with the ad gone reaches the button, and a press on bare screen the collider.
        g.Tap(at);
        Assert.Equal(1, g.With(() => Prefs.GetInt("Under")));
        var downs = probe.Downs;
        g.Tap(new Vector2(40, 360));
        Assert.Equal(downs + 1, probe.Downs);
    }
}

/// <summary>Counts the pointer presses and releases its collider gets.</summary>
public sealed class PointerProbe : Behaviour
{
    public int Downs { get; private set; }
    public int Ups { get; private set; }

    protected internal override void OnPointerDown() => Downs++;
    protected internal override void OnPointerUp() => Ups++;
}
