namespace Tinkerfall.Platform;

/// <summary>A house banner: a strip at the top or bottom of the screen.</summary>
internal sealed class HouseBanner(HouseAdsSdk sdk, string adUnitId, AdSize size, AdPosition position) : IBannerView
{
    private float _loading = -1;
    private bool _loaded;
    private bool _wanted = true;
    private bool _requested;

    public string AdUnitId { get; } = adUnitId;
    public AdSize Size { get; } = size;
    public AdPosition Position { get; } = position;
    public bool IsDestroyed { get; private set; }

    public bool IsVisible => _loaded && _wanted && !IsDestroyed && sdk.IsSwitchedOn;

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed) return;
        _requested = true;
        if (sdk.IsSwitchedOn) _loading = HouseAdsSdk.LoadSeconds;
    }

    public void Show() => _wanted = true;
    public void Hide() => _wanted = false;
    public void Destroy() => IsDestroyed = true;

    internal void Tick(float dt)
    {
        if (IsDestroyed) return;
        // Asked for while ads were off: once they are switched back on it loads, as a request made then would.
        if (_requested && !_loaded && _loading < 0 && sdk.IsSwitchedOn) _loading = HouseAdsSdk.LoadSeconds;
        if (HouseAdLoad.Finished(ref _loading, dt)) _loaded = true;
    }
}

/// <summary>A house interstitial: a card over a dimmed screen with a close button. Shown at most once.</summary>
internal sealed class HouseInterstitial(HouseAdsSdk sdk, string adUnitId) : IInterstitialAd
{
    private float _loading = -1;
    private bool _requested;
    private bool _loaded;
    private bool _shown;
    private string? _failure;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public string AdUnitId { get; } = adUnitId;
    public bool IsDestroyed { get; private set; }

    /// <summary>A load is under way or its failure is still to be reported.</summary>
    internal bool NeedsTicks => !IsDestroyed && (_failure is not null || _loading >= 0);

    public void LoadAd(AdRequest request)
    {
        if (IsDestroyed || _requested) return;
        _requested = true;
        if (!sdk.IsSwitchedOn) _failure = "house ads are switched off";
        else if (string.IsNullOrEmpty(AdUnitId)) _failure = "no ad unit id is set";
        else _loading = HouseAdsSdk.LoadSeconds;
        sdk.Track(this);
    }

    /// <summary>Finished loading, not shown yet, and the house has something to show (after the player's first win).</summary>
    public bool IsLoaded() => _loaded && !_shown && !IsDestroyed && sdk.HasInterstitialToShow;

    public void Show()
    {
        if (!IsLoaded() || !sdk.TryOpen(this)) return;
        _shown = true;
        OnAdOpening?.Invoke();
    }

    public void Destroy()
    {
        IsDestroyed = true;
        sdk.Dropped(this);
    }

    internal void RaiseClosed() => OnAdClosed?.Invoke();

    /// <summary>Never raised by house ads (they do not leave the game); there for a service that does.</summary>
    internal void RaiseLeavingApplication() => OnAdLeavingApplication?.Invoke();

    internal void Tick(float dt)
    {
        if (IsDestroyed) return;
        if (_failure is { } why)
        {
            _failure = null;
            OnAdFailedToLoad?.Invoke(why);
            return;
        }
        if (!HouseAdLoad.Finished(ref _loading, dt)) return;
        _loaded = true;
        OnAdLoaded?.Invoke();
    }
}

/// <summary>The house rewarded video: a card with a countdown; watched to the end it grants its reward.</summary>
internal sealed class HouseRewardedVideo(HouseAdsSdk sdk) : IRewardedVideoAd
{
    private float _loading = -1;
    private bool _loaded;
    private bool _rewarded;

    public event Action<AdReward>? OnAdRewarded;
    public event Action? OnAdLoaded;
    public event Action? OnAdClosed;

    public bool IsShowing { get; private set; }

    /// <summary>Real seconds left before the reward; 0 once it has been granted.</summary>
    public float SecondsLeft { get; private set; }

    public void LoadAd(AdRequest request, string adUnitId)
    {
        if (IsShowing || _loaded || !sdk.IsSwitchedOn || string.IsNullOrEmpty(adUnitId)) return;
        _loading = HouseAdsSdk.LoadSeconds;
    }

    public bool IsLoaded() => _loaded && !IsShowing;

    public void Show()
    {
        if (!IsLoaded() || sdk.IsFullScreenAdShowing || !sdk.IsSwitchedOn) return;
        _loaded = false;
        _rewarded = false;
        IsShowing = true;
        SecondsLeft = HouseAdsSdk.RewardSeconds;
    }

    internal void Close()
    {
        if (!IsShowing) return;
        IsShowing = false;
        OnAdClosed?.Invoke();
    }

    internal void Tick(float dt)
    {
        if (IsShowing)
        {
            if (_rewarded) return;
            SecondsLeft = MathF.Max(0, SecondsLeft - dt);
            if (SecondsLeft > 0) return;
            _rewarded = true;
            OnAdRewarded?.Invoke(new AdReward("Reward", 1));
            return;
        }
        if (!HouseAdLoad.Finished(ref _loading, dt)) return;
        _loaded = true;
        OnAdLoaded?.Invoke();
    }
}

/// <summary>The pretend network wait every house ad kind shares: a load counts down <see cref="HouseAdsSdk.LoadSeconds"/>, -1 when none is waiting.</summary>
internal static class HouseAdLoad
{
    /// <summary>Counts a waiting load down by <paramref name="dt"/>; true in the tick it ends, which leaves none waiting.</summary>
    public static bool Finished(ref float loading, float dt)
    {
        if (loading < 0) return false;
        loading -= dt;
        if (loading > 0) return false;
        loading = -1;
        return true;
    }
}
