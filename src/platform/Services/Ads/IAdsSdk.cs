namespace Tinkerfall.Platform;

/// <summary>
/// The advertising service as the game sees it: banners, interstitials and the one rewarded video.
/// Every event is raised on the main thread, during a frame.
/// </summary>
public interface IAdsSdk
{
    /// <summary>A new banner; it appears once loaded unless <see cref="IBannerView.Hide"/> was called first.</summary>
    IBannerView CreateBanner(string adUnitId, AdSize size, AdPosition position);

    /// <summary>A new interstitial; each one is loaded and shown at most once.</summary>
    IInterstitialAd CreateInterstitial(string adUnitId);

    /// <summary>The service's one rewarded-video object, loaded again before every show.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}

public interface IBannerView
{
    AdPosition Position { get; }

    /// <summary>Shown on the screen now (loaded, asked to show, not destroyed, ads switched on).</summary>
    bool IsVisible { get; }

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
    void Destroy();
}

public interface IInterstitialAd
{
    event Action? OnAdLoaded;
    event Action<string>? OnAdFailedToLoad;
    event Action? OnAdOpening;
    event Action? OnAdClosed;
    event Action? OnAdLeavingApplication;

    void LoadAd(AdRequest request);

    /// <summary>Finished loading and not shown yet.</summary>
    bool IsLoaded();

    /// <summary>Shows a loaded interstitial; does nothing when it is not loaded.</summary>
    void Show();

    void Destroy();
}

public interface IRewardedVideoAd
{
    event Action<AdReward>? OnAdRewarded;
    event Action? OnAdLoaded;
    event Action? OnAdClosed;

    void LoadAd(AdRequest request, string adUnitId);
    bool IsLoaded();

    /// <summary>Shows a loaded video; does nothing when none is loaded.</summary>
    void Show();
}
