using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>Reports screen views. (Skeleton: the services work fills it in.)</summary>
public sealed class GoogleAnalyticsController : Behaviour
{
    public static GoogleAnalyticsController? s;

    public string gameTitle = "";
    public bool debug;

    public void sendScreen(string screenLog) { }
}
