namespace Tinkerfall.Platform;

/// <summary>
/// Settings of the machine the game runs on, kept in the preference store beside the game's own keys: how loud the
/// music and the effects are, how large the interface of a level is, reduced motion, what losing the window's
/// focus does, high-DPI, and where the window was. Absent keys read as the defaults; stored values out of range
/// are clamped, never trusted.
/// </summary>
public static class MachineSettings
{
    /// <summary>Percent, 0 ... 100; absent is 100.</summary>
    public const string MusicVolumeKey = "MusicVolume";
    public const string EffectsVolumeKey = "EffectsVolume";

    /// <summary>Percent, <see cref="MinUiScale"/> ... <see cref="MaxUiScale"/>; absent is 100.</summary>
    public const string UiScaleKey = "UiScale";
    public const int MinUiScale = 75, MaxUiScale = 150;

    /// <summary>1: fewer particles, no blinking.</summary>
    public const string ReducedMotionKey = "ReducedMotion";

    /// <summary>1: the game goes on and sounds while the window is in the background.</summary>
    public const string KeepRunningUnfocusedKey = "KeepRunningUnfocused";

    /// <summary>1: the window ignores the screen's scale (1 pixel is 1 pixel); absent follows it.</summary>
    public const string HighDpiOffKey = "HighDpiOff";

    /// <summary>The window's place and size in screen pixels, and 1 when it was full screen.</summary>
    public const string WindowXKey = "WindowX", WindowYKey = "WindowY", WindowWidthKey = "WindowWidth", WindowHeightKey = "WindowHeight";
    public const string FullScreenKey = "FullScreen";

    public static int Percent(Preferences prefs, string key, int min = 0, int max = 100, int absent = 100) =>
        prefs.HasKey(key) ? Math.Clamp(prefs.GetInt(key), min, max) : absent;

    public static bool On(Preferences prefs, string key) => prefs.GetInt(key) == 1;

    public static float MusicVolume(Preferences prefs) => Percent(prefs, MusicVolumeKey) / 100f;
    public static float EffectsVolume(Preferences prefs) => Percent(prefs, EffectsVolumeKey) / 100f;
    public static float UiScale(Preferences prefs) => Percent(prefs, UiScaleKey, MinUiScale, MaxUiScale) / 100f;
    public static bool ReducedMotion(Preferences prefs) => On(prefs, ReducedMotionKey);
    public static bool KeepRunningUnfocused(Preferences prefs) => On(prefs, KeepRunningUnfocusedKey);

    /// <summary>The window is in the background and the player asked for it to go quiet then (the default).</summary>
    public static bool QuietInBackground(Runtime runtime) => !runtime.Input.WindowFocused && !KeepRunningUnfocused(runtime.Preferences);
}
