namespace Tinkerfall.Platform;

/// <summary>
/// The advertising service of each run. Unless a test or host installs another one, a run gets the house
/// ads, drawn by the game itself. House ads are off while the preference <see cref="PreferenceKey"/> is 1
/// or when the host switched them off for the run (the desktop's --no-ads).
/// </summary>
public static class AdsSdk
{
    /// <summary>Integer preference: 1 switches the house ads off, anything else leaves them on.</summary>
    public const string PreferenceKey = "Ads";

    /// <summary>
    /// Preference the game sets to 1 once the player has won a first puzzle. House interstitials wait for it, so a
    /// new player meets the menu and the first puzzle without one.
    /// </summary>
    public const string FirstWinKey = "FirstWin";

    private static readonly RunLocal<IAdsSdk> Installed = new(static rt => new HouseAdsSdk(rt));
    private static readonly RunLocal<bool> OffForRun = new(false);

    /// <summary>The service of the run on this thread.</summary>
    public static IAdsSdk Current => For(Runtime.Current);

    public static IAdsSdk For(Runtime runtime) => Installed.For(runtime);

    /// <summary>Replaces the service of <paramref name="runtime"/> (tests install a recording fake). Call before any ad is made.</summary>
    public static void Install(Runtime runtime, IAdsSdk sdk) => Installed.Set(runtime, sdk);

    /// <summary>No house ad is loaded or shown in this run, whatever the preference says.</summary>
    public static void SwitchOffForRun(Runtime runtime) => OffForRun.Set(runtime, true);

    /// <summary>Whether house ads may load and show now.</summary>
    public static bool IsSwitchedOn(Runtime runtime) =>
        !OffForRun.For(runtime) && runtime.Preferences.GetInt(PreferenceKey) != 1;
}
