using Tinkerfall.Platform;

namespace Tinkerfall.TestSupport;

/// <summary>Keeps the screen views of a run in memory, in order.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<string> Screens { get; } = new();

    public void ScreenView(string trackingId, string screenName) => Screens.Add(screenName);
}
