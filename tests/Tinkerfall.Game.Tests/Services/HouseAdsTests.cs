using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Menus;

namespace Tinkerfall.Game.Tests.Services;

/// <summary>The house ads the game draws itself when no other advertising service is installed.</summary>
public sealed class HouseAdsTests : IDisposable
{
    private readonly MenuWorld _world = new();

    public HouseAdsTests()
    {
        var button = Pieces.Button("Behind", 0, 0, """{ "type": "SetPlayerPrefOnClick", "prefName": "Clicked", "value": 1 }""");
        _world.Scene("start", $$"""{ "objects": [ {{Pieces.Controllers()}}, {{Pieces.Canvas("Canvas", button)}} ] }""").First("start");
    }

    public void Dispose() => _world.Dispose();

    private HeadlessGame Start(bool offForRun = false)
    {
        var g = _world.Game(recordingServices: false);
        if (offForRun) AdsSdk.SwitchOffForRun(g.Runtime);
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
}
