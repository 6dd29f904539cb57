using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A window that asks the player, once, to rate the game. It is considered when a scene holding it starts: it
/// shows on the first such start after more than 200 s of game time in the run, at most once per run, and never
/// again once the player chose to rate. Child 0 is the window; its buttons call <see cref="rate"/> and
/// <see cref="disable"/> through bindings of the scene data.
/// </summary>
public sealed class RateController : Behaviour
{
    /// <summary>The preference set to 1 once the player chose to rate.</summary>
    public const string RATE_KEY = "Rate";

    /// <summary>Game seconds the run must have lasted before the window may show.</summary>
    public const float RATE_AFTER_SECONDS = 200f;

    public string rateUrl = "";

    protected override void Start()
    {
        if (Prefs.GetInt(RATE_KEY) == 1)
        {
            GameObject.SetActive(false);
            return;
        }
        var scenes = SceneController.s;
        if (scenes is null || scenes.playingTime <= RATE_AFTER_SECONDS || scenes.showedRateWindow) return;
        scenes.showedRateWindow = true;
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(true);
        else Log.Error($"RateController on '{GameObject.Name}' has no window (child 0)");
    }

    /// <summary>Closes the window for good and opens the rating page.</summary>
    public void rate()
    {
        GameObject.SetActive(false);
        Prefs.SetInt(RATE_KEY, 1);
        App.OpenUrl(rateUrl);
    }

    /// <summary>Closes the window for this run only.</summary>
    public void disable() => GameObject.SetActive(false);
}
