using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The only talker to the analytics service: every screen name goes out after the game's title and ": ".
/// Lives for the whole run; the first instance reports the scene it was created in, a later one removes itself
/// and reports nothing.
/// </summary>
public sealed class GoogleAnalyticsController : Behaviour
{
    private static readonly SharedInstance<GoogleAnalyticsController> Shared = new();
    public static GoogleAnalyticsController? s { get => Shared.Value; set => Shared.Value = value; }

    /// <summary>Put in front of every screen name, with ": ".</summary>
    public string gameTitle = "";
    /// <summary>When set, <see cref="sendScreen"/> reports nothing (the creation report still goes out).</summary>
    public bool debug;
    /// <summary>The tracker the views are reported through.</summary>
    public AnalyticsTracker? googleAnalytics = new();

    protected override void OnCreate()
    {
        if (!Shared.Claim(this)) return;
        Report(gameTitle + ": " + Runtime.Current.Scenes.Active.Name);
    }

    /// <summary>Reports <paramref name="screenLog"/> after the title (the name alone when the title is empty); nothing in debug.</summary>
    public void sendScreen(string screenLog)
    {
        if (debug) return;
        Report(ScreenName(gameTitle, screenLog));
    }

    /// <summary>"title: screen", or the screen alone when the title is empty.</summary>
    public static string ScreenName(string? title, string screenLog) =>
        string.IsNullOrEmpty(title) ? screenLog : title + ": " + screenLog;

    private void Report(string name)
    {
        if (googleAnalytics is null)
        {
            Log.Warn($"GoogleAnalyticsController on '{GameObject.Name}' has no tracker; screen '{name}' not reported");
            return;
        }
        googleAnalytics.LogScreen(name);
    }
}
