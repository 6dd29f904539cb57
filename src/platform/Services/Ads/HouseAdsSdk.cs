namespace Tinkerfall.Platform;

/// <summary>
/// The advertising service the game brings along: its own "ads" (tips and news of the game) drawn on a
/// top overlay (<see cref="HouseAdsOverlay"/>). Loading takes <see cref="LoadSeconds"/> of real time, as a
/// network would, so an ad asked for and shown in the same frame is not there yet. Everything runs on
/// unscaled time: a paused game or a frozen win screen does not stop an ad.
/// </summary>
public sealed class HouseAdsSdk : IAdsSdk
{
    /// <summary>Real seconds between a load request and the ad being ready.</summary>
    public const float LoadSeconds = 0.5f;

    /// <summary>Real seconds a rewarded video runs before it grants its reward.</summary>
    public const float RewardSeconds = 5f;

    internal static readonly string[] Tips =
    [
        "Press Stop to put every piece back and try another idea.",
        "Drag the round handle beside a piece to turn it.",
        "A star picked up during the run counts only if the puzzle is solved.",
        "Pieces that flash red are part of the level: build around them.",
        "Three stars on a level open the next ones sooner.",
    ];

    private readonly Runtime _runtime;
    private readonly List<HouseBanner> _banners = new();
    private readonly List<HouseInterstitial> _interstitials = new();
    private HouseAdsOverlay? _overlay;
    private int _shows;

    public HouseAdsSdk(Runtime runtime)
    {
        _runtime = runtime;
        RewardedVideo = Rewarded = new HouseRewardedVideo(this);
    }

    public IRewardedVideoAd RewardedVideo { get; }

    internal HouseRewardedVideo Rewarded { get; }

    internal IReadOnlyList<HouseBanner> Banners => _banners;

    /// <summary>The interstitial on the screen, or null.</summary>
    internal HouseInterstitial? ShowingInterstitial { get; private set; }

    /// <summary>The tip of the interstitial on the screen (a new one at every show).</summary>
    internal string CurrentTip { get; private set; } = Tips[0];

    public bool IsSwitchedOn => AdsSdk.IsSwitchedOn(_runtime);

    /// <summary>Interstitials are tips for a player who has solved a puzzle: none before the first win.</summary>
    internal bool HasInterstitialToShow => _runtime.Preferences.GetInt(AdsSdk.FirstWinKey) == 1;

    /// <summary>A full-screen ad (interstitial or rewarded video) covers the game.</summary>
    public bool IsFullScreenAdShowing => ShowingInterstitial is not null || Rewarded.IsShowing;

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new HouseBanner(this, adUnitId, size, position);
        _banners.Add(banner);
        EnsureOverlay();
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        EnsureOverlay();
        return new HouseInterstitial(this, adUnitId);
    }

    /// <summary>Closes the ad on the screen (the close button of the overlay).</summary>
    public void CloseFullScreenAd()
    {
        if (ShowingInterstitial is { } i)
        {
            ShowingInterstitial = null;
            i.RaiseClosed();
        }
        else if (Rewarded.IsShowing)
        {
            Rewarded.Close();
        }
    }

    /// <summary>One frame of real time: loads finish, the reward countdown runs, switched-off ads go away.</summary>
    internal void Tick(float realSeconds)
    {
        if (!IsSwitchedOn && IsFullScreenAdShowing) CloseFullScreenAd();
        foreach (var b in _banners) b.Tick(realSeconds);
        // Handlers may request new interstitials while this list is walked.
        foreach (var i in _interstitials.ToArray()) i.Tick(realSeconds);
        _interstitials.RemoveAll(static i => !i.NeedsTicks);
        _banners.RemoveAll(static b => b.IsDestroyed);
        Rewarded.Tick(realSeconds);
    }

    internal bool TryOpen(HouseInterstitial ad)
    {
        if (IsFullScreenAdShowing || !IsSwitchedOn) return false;
        ShowingInterstitial = ad;
        CurrentTip = Tips[_shows++ % Tips.Length];
        return true;
    }

    internal void Track(HouseInterstitial ad)
    {
        if (!_interstitials.Contains(ad)) _interstitials.Add(ad);
    }

    internal void Dropped(HouseInterstitial ad)
    {
        if (ShowingInterstitial == ad) ShowingInterstitial = null;
    }

    private void EnsureOverlay()
    {
        if (_overlay is { IsDestroyed: false } || !Runtime.HasCurrent || Runtime.Current != _runtime) return;
        var obj = GameObject.Create("HouseAds");
        GameObject.DontDestroyOnLoad(obj);
        _overlay = obj.AddComponent<HouseAdsOverlay>();
        _overlay.Bind(this);
    }
}
