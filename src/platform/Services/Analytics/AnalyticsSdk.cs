namespace Tinkerfall.Platform;

/// <summary>Where screen views go: a local log, or a recording fake in tests.</summary>
public interface IAnalyticsService
{
    /// <summary>One screen view, reported once.</summary>
    void ScreenView(string trackingId, string screenName);
}

/// <summary>
/// The analytics service of each run: unless another is installed, screen views are appended as JSON
/// lines to <see cref="JsonLinesAnalytics.FileName"/> in the home folder.
/// </summary>
public static class AnalyticsSdk
{
    private static readonly RunLocal<IAnalyticsService> Installed = new(static rt => new JsonLinesAnalytics(rt));

    public static IAnalyticsService Current => For(Runtime.Current);

    public static IAnalyticsService For(Runtime runtime) => Installed.For(runtime);

    /// <summary>Replaces the service of <paramref name="runtime"/> (tests install a recording one).</summary>
    public static void Install(Runtime runtime, IAnalyticsService service) => Installed.Set(runtime, service);
}

/// <summary>
/// The tracker a scene configures (its id names the property the views belong to). It holds no
/// connection of its own: every view goes to the run's <see cref="AnalyticsSdk"/> service.
/// </summary>
public sealed class AnalyticsTracker
{
    /// <summary>The property the views are counted under.</summary>
    public string TrackingId = "";

    public void LogScreen(string screenName) => AnalyticsSdk.Current.ScreenView(TrackingId, screenName);
}
