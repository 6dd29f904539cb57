using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>The gateway to the advertising service. (Skeleton: the services work fills it in.)</summary>
public sealed class AdmobController : Behaviour
{
    public static AdmobController? s;

    public int totalPlayTime;

    public void showBanner(bool top) { }
    public void hideBanner() { }
    public void showInterstitial() { }
    public void showRewardAds() { }
    public bool isRewardLoaded() => false;
}
