using Tinkerfall.Platform;

namespace Tinkerfall.TestSupport;

/// <summary>
/// An advertising service for tests: it records every call in order ("banner Bottom show",
/// "interstitial 2 load", "reward load unit") and loads nothing until the test says so.
/// </summary>
public sealed class RecordingAdsSdk : IAdsSdk
{
    private readonly List<FakeInterstitial> _interstitials = new();
    private readonly List<FakeBanner> _banners = new();

    public RecordingAdsSdk()
    {
        Reward = new FakeRewardedVideo(this);
    }

    public List<string> Calls { get; } = new();

    public FakeRewardedVideo Reward { get; }
    public IRewardedVideoAd RewardedVideo => Reward;

    public IReadOnlyList<FakeBanner> Banners => _banners;
    public IReadOnlyList<FakeInterstitial> Interstitials => _interstitials;

    /// <summary>The interstitial made last, or null.</summary>
    public FakeInterstitial? LatestInterstitial => _interstitials.Count > 0 ? _interstitials[^1] : null;

    /// <summary>How many interstitials were shown.</summary>
    public int InterstitialsShown => _interstitials.Count(i => i.WasShown);

    public IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position)
    {
        var b = new FakeBanner(this, position);
        _banners.Add(b);
        Calls.Add($"banner {position} create {adUnitId}");
        return b;
    }

    public IInterstitialAd CreateInterstitial(string adUnitId)
    {
        var i = new FakeInterstitial(this, _interstitials.Count + 1);
        _interstitials.Add(i);
        Calls.Add($"interstitial {i.Number} create {adUnitId}");
        return i;
    }

    /// <summary>The banner at <paramref name="position"/> made last, or null.</summary>
    public FakeBanner? Banner(AdPosition position) => _banners.LastOrDefault(b => b.Position == position);

    public sealed class FakeBanner(RecordingAdsSdk sdk, AdPosition position) : IBannerView
    {
        public AdPosition Position { get; } = position;
        public bool IsVisible { get; private set; } = true;
        public bool Loaded { get; private set; }
        public bool Destroyed { get; private set; }

        public void LoadAd(AdRequest request)
        {
            Loaded = true;
            sdk.Calls.Add($"banner {Position} load");
        }

        public void Show()
        {
            IsVisible = true;
            sdk.Calls.Add($"banner {Position} show");
        }

        public void Hide()
        {
            IsVisible = false;
            sdk.Calls.Add($"banner {Position} hide");
        }

        public void Destroy()
        {
            Destroyed = true;
            IsVisible = false;
            sdk.Calls.Add($"banner {Position} destroy");
        }
    }

    public sealed class FakeInterstitial(RecordingAdsSdk sdk, int number) : IInterstitialAd
    {
        private bool _loaded;

        public event Action? OnAdLoaded;
        public event Action<string>? OnAdFailedToLoad;
        public event Action? OnAdOpening;
        public event Action? OnAdClosed;
        public event Action? OnAdLeavingApplication;

        public int Number { get; } = number;
        public bool LoadRequested { get; private set; }
        public bool WasShown { get; private set; }
        public bool Destroyed { get; private set; }

        public void LoadAd(AdRequest request)
        {
            LoadRequested = true;
            sdk.Calls.Add($"interstitial {Number} load");
        }

        public bool IsLoaded() => _loaded && !WasShown;

        public void Show()
        {
            sdk.Calls.Add($"interstitial {Number} show");
            if (!IsLoaded()) return;
            WasShown = true;
            OnAdOpening?.Invoke();
        }

        public void Destroy()
        {
            Destroyed = true;
            sdk.Calls.Add($"interstitial {Number} destroy");
        }

        public void FinishLoading()
        {
            _loaded = true;
            OnAdLoaded?.Invoke();
        }

        public void FailLoading(string message) => OnAdFailedToLoad?.Invoke(message);
        public void Close() => OnAdClosed?.Invoke();
        public void LeaveApplication() => OnAdLeavingApplication?.Invoke();
    }

    public sealed class FakeRewardedVideo(RecordingAdsSdk sdk) : IRewardedVideoAd
    {
        private bool _loaded;

        public event Action<AdReward>? OnAdRewarded;
        public event Action? OnAdLoaded;
        public event Action? OnAdClosed;

        public int Shows { get; private set; }

        public void LoadAd(AdRequest request, string adUnitId) => sdk.Calls.Add($"reward load {adUnitId}");

        public bool IsLoaded() => _loaded;

        public void Show()
        {
            sdk.Calls.Add("reward show");
            if (!_loaded) return;
            _loaded = false;
            Shows++;
        }

        public void FinishLoading()
        {
            _loaded = true;
            OnAdLoaded?.Invoke();
        }

        public void Reward() => OnAdRewarded?.Invoke(new AdReward("Reward", 1));
        public void Close() => OnAdClosed?.Invoke();
    }
}
