using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Host;

internal sealed partial class GameWindow
{
    /// <summary>Seconds the window must keep its place and size before it is written down (a drag moves it every frame).</summary>
    public const float PlacementSettleSeconds = 0.5f;

    private Preferences? _placementPrefs;
    private WindowPlacement _placementSeen;
    private float _placementQuiet;
    private bool _placementDirty;

    /// <summary>
    /// The window follows the screen's scale on high-DPI screens (sharp text and art, the same size as elsewhere)
    /// unless the player switched that off (it takes effect at the next start, when the window is made).
    /// </summary>
    internal static ConfigFlags HighDpiFlag(int highDpiOff) => highDpiOff == 1 ? 0 : ConfigFlags.HighDpiWindow;

    /// <summary>Puts the window where the player left it last time, and from now on keeps track of where it goes.</summary>
    public void RememberPlacement(Runtime runtime)
    {
        _placementPrefs = runtime.Preferences;
        var monitor = Raylib.GetCurrentMonitor();
        var pos = Raylib.GetMonitorPosition(monitor);
        var area = new ScreenArea((int)pos.X, (int)pos.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (WindowPlacement.Restore(runtime.Preferences, area) is { } p)
        {
            Raylib.SetWindowSize(p.Width, p.Height);
            Raylib.SetWindowPosition(p.X, p.Y);
            if (p.FullScreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        }
        _placementSeen = CurrentPlacement();
    }

    private static WindowPlacement CurrentPlacement()
    {
        var pos = Raylib.GetWindowPosition();
        return new WindowPlacement((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
    }

    private void TrackPlacement(float dt)
    {
        if (_placementPrefs is null) return;
        var now = CurrentPlacement();
        if (now != _placementSeen)
        {
            _placementSeen = now;
            _placementQuiet = 0;
            _placementDirty = true;
            return;
        }
        if (!_placementDirty) return;
        _placementQuiet += dt;
        if (_placementQuiet >= PlacementSettleSeconds) SavePlacement();
    }

    private void SavePlacement()
    {
        if (_placementPrefs is null) return;
        _placementSeen.Save(_placementPrefs);
        _placementDirty = false;
    }
}
