using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Host;

/// <summary>A screen rectangle in pixels, y down (a monitor's work area).</summary>
internal readonly record struct ScreenArea(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window was and how big, and whether it was full screen: kept in the preferences (so with their
/// crash-safe writes) and put back at the next start. A place that no longer lies on the monitor (a screen
/// unplugged, a smaller one) is pulled back onto it, and a size larger than the monitor is cut to it.
/// </summary>
internal readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const int MinWidth = 320, MinHeight = 180;

    /// <summary>At least this much of the window stays on the monitor, so its title bar can be caught.</summary>
    public const int KeepVisible = 96;

    /// <summary>The placement to start with, or null when none was ever saved.</summary>
    public static WindowPlacement? Restore(Preferences prefs, ScreenArea monitor)
    {
        if (!prefs.HasKey(MachineSettings.WindowWidthKey) || !prefs.HasKey(MachineSettings.WindowHeightKey)) return null;
        var w = Math.Clamp(prefs.GetInt(MachineSettings.WindowWidthKey), MinWidth, Math.Max(MinWidth, monitor.Width));
        var h = Math.Clamp(prefs.GetInt(MachineSettings.WindowHeightKey), MinHeight, Math.Max(MinHeight, monitor.Height));
        int x, y;
        if (prefs.HasKey(MachineSettings.WindowXKey) && prefs.HasKey(MachineSettings.WindowYKey))
        {
            x = Math.Clamp(prefs.GetInt(MachineSettings.WindowXKey), monitor.X - w + KeepVisible, monitor.X + monitor.Width - KeepVisible);
            y = Math.Clamp(prefs.GetInt(MachineSettings.WindowYKey), monitor.Y, monitor.Y + monitor.Height - KeepVisible);
        }
        else
        {
            x = monitor.X + (monitor.Width - w) / 2;
            y = monitor.Y + (monitor.Height - h) / 2;
        }
        return new WindowPlacement(x, y, w, h, MachineSettings.On(prefs, MachineSettings.FullScreenKey));
    }

    /// <summary>Stores the placement; while full screen only that flag changes, so leaving it gives the old window back.</summary>
    public void Save(Preferences prefs)
    {
        prefs.SetInt(MachineSettings.FullScreenKey, FullScreen ? 1 : 0);
        if (FullScreen) return;
        prefs.SetInt(MachineSettings.WindowXKey, X);
        prefs.SetInt(MachineSettings.WindowYKey, Y);
        prefs.SetInt(MachineSettings.WindowWidthKey, Width);
        prefs.SetInt(MachineSettings.WindowHeightKey, Height);
    }
}
