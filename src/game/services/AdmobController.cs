using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The game's one gateway to the advertising service: two banners (bottom and top), one interstitial at a time
/// and the service's rewarded video. It requests and shows them for the rest of the game and draws the number
/// that decides whether an interstitial shows at all. <see cref="totalPlayTime"/> counts the level scenes started
/// since the last gated interstitial attempt, which spaces interstitials out.
/// </summary>
/// <remarks>
/// Lives for the whole run (the first instance survives scene loads and becomes <see cref="s"/>; a later one
/// removes itself and sets nothing up). The service's event handlers only write log lines and ask for a new
/// rewarded video: they change no game state. The ad unit ids are scene data.
/// </remarks>
public sealed class AdmobController : Behaviour
{
    private static readonly SharedInstance<AdmobController> Shared = new();
    public static AdmobController? s { get => Shared.Value; set => Shared.Value = value; }

    /// <summary>Ad unit of both banners.</summary>
    public string AD_BANNER_ID = "";
    /// <summary>Ad unit of the interstitial.</summary>
    public string INTERSTITIAL_ID = "";
    /// <summary>Ad unit of the rewarded video.</summary>
    public string REWARD_ID = "";
    /// <summary>Level scenes started since the count was last reset.</summary>
    public int totalPlayTime;

    private bool firstWinNoted;

    private IBannerView? bannerView;
    private IBannerView? bannerViewTop;
    private IInterstitialAd? interstitial;
    private IRewardedVideoAd? reward;
    private bool released;

    protected override void OnCreate() => Shared.Claim(this);

    protected override void Start()
    {
        if (s == this) setupAd();
    }

    /// <summary>The start-up: rewarded-video handlers, both banners, an interstitial, a video, a draw, the bottom banner.</summary>
    public void setupAd()
    {
        reward = AdsSdk.Current.RewardedVideo;
        reward.OnAdRewarded += HandleRewardBasedVideoRewarded;
        reward.OnAdLoaded += HandleRewardBasedVideoLoaded;
        reward.OnAdClosed += HandleRewardBasedVideoClosed;
        requestBanner();
        requestInterstitial();
        requestReward();
        showInterstitial();
        showBanner(false);
    }

    /// <summary>An ad request with nothing added.</summary>
    public AdRequest CreateAdRequest() => new AdRequest.Builder().Build();

    /// <summary>With <paramref name="top"/> the top banner shows and the bottom one hides; otherwise the reverse.</summary>
    public void showBanner(bool top)
    {
        if (top)
        {
            bannerViewTop?.Show();
            bannerView?.Hide();
        }
        else
        {
            bannerView?.Show();
            bannerViewTop?.Hide();
        }
    }

    /// <summary>Hides the bottom banner, then the top one.</summary>
    public void hideBanner()
    {
        bannerView?.Hide();
        bannerViewTop?.Hide();
    }

    /// <summary>
    /// One draw from {0, 1, 2}: on 0 a loaded interstitial shows, and a new one is requested whether or not it did;
    /// on 1 or 2 nothing happens. So at most one call in three shows an interstitial.
    /// </summary>
    public void showInterstitial()
    {
        if (GameRandom.Range(0, 3) != 0) return;
        if (isInterstitialLoaded()) interstitial!.Show();
        requestInterstitial();
    }

    public bool isInterstitialLoaded() => interstitial?.IsLoaded() ?? false;

    /// <summary>Both banners, bottom first, each loaded with its own request.</summary>
    public void requestBanner()
    {
        var sdk = AdsSdk.Current;
        bannerView = sdk.CreateBanner(AD_BANNER_ID, AdSize.Banner, AdPosition.Bottom);
        bannerView.LoadAd(CreateAdRequest());
        bannerViewTop = sdk.CreateBanner(AD_BANNER_ID, AdSize.Banner, AdPosition.Top);
        bannerViewTop.LoadAd(CreateAdRequest());
    }

    /// <summary>A new interstitial replaces the current one (which is dropped, not destroyed) and starts loading.</summary>
    public void requestInterstitial()
    {
        interstitial = AdsSdk.Current.CreateInterstitial(INTERSTITIAL_ID);
        interstitial.OnAdLoaded += HandleInterstitialLoaded;
        interstitial.OnAdFailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.OnAdOpening += HandleInterstitialOpened;
        interstitial.OnAdClosed += HandleInterstitialClosed;
        interstitial.OnAdLeavingApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd(CreateAdRequest());
    }

    public void requestReward() => reward?.LoadAd(CreateAdRequest(), REWARD_ID);

    public bool isRewardLoaded() => reward?.IsLoaded() ?? false;

    /// <summary>Shows a loaded rewarded video and asks for the next one at once; does nothing otherwise.</summary>
    public void showRewardAds()
    {
        if (!isRewardLoaded()) return;
        reward!.Show();
        requestReward();
    }

    protected override void LateUpdate()
    {
        // The first win is noted once for every later run: the house ads wait for it before any interstitial.
        if (!firstWinNoted && GameController.s is { state: State.end })
        {
            firstWinNoted = true;
            if (Prefs.GetInt(AdsSdk.FirstWinKey) != 1) Prefs.SetInt(AdsSdk.FirstWinKey, 1);
        }
        // The host ends the run after a frame in which the game asked to quit.
        if (Runtime.Current.QuitRequested) ReleaseAds();
    }

    protected override void OnDestroy() => ReleaseAds();

    /// <summary>The bottom banner, the top banner and the current interstitial are destroyed, once.</summary>
    private void ReleaseAds()
    {
        if (released || s != this) return;
        released = true;
        bannerView?.Destroy();
        bannerViewTop?.Destroy();
        interstitial?.Destroy();
    }

    private void HandleInterstitialLoaded() { }

    private void HandleInterstitialFailedToLoad(string message) =>
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + message);

    private void HandleInterstitialOpened() => Log.Info("HandleInterstitialOpened event received");

    private void HandleInterstitialClosed() => Log.Info("HandleInterstitialClosed event received");

    private void HandleInterstitialLeftApplication() => Log.Info("HandleInterstitialLeftApplication event received");

    private void HandleRewardBasedVideoRewarded(AdReward granted) { }

    private void HandleRewardBasedVideoLoaded() { }

    private void HandleRewardBasedVideoClosed() => requestReward();
}
