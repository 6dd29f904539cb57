using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tinkerfall.Desktop.Drawing;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Host;

/// <summary>
/// The machine as the window sees it. The game's screen is the letterboxed 16:9 area of the window; the left
/// mouse button is touch 0 (a real touch screen's fingers take over when present), keys map to the game's
/// keys, and every point is turned into game-screen pixels, origin bottom-left, y up.
/// When a script drives the run (the screenshot command) the mouse and keyboard are ignored.
/// </summary>
internal sealed class WindowHost : IHostBackend
{
    private readonly GameLog? _log;
    private bool _scriptFingerDown;
    private Vector2 _scriptFinger;
    private float _scriptWheel;
    private readonly HashSet<Key> _scriptKeys = new();

    public WindowHost(GameLog? log = null) => _log = log;

    /// <summary>Input comes from a script, not from the mouse and keyboard.</summary>
    public bool Scripted { get; set; }

    public GameView View { get; private set; } = GameView.Current();

    public int ScreenWidth => View.Width;
    public int ScreenHeight => View.Height;

    /// <summary>Measures the window again; called once per frame before the game runs.</summary>
    public void Refresh() => View = GameView.Current();

    public void PollInput(InputState.Frame frame)
    {
        if (Scripted)
        {
            frame.FingerDown[0] = _scriptFingerDown;
            frame.FingerPosition[0] = _scriptFinger;
            frame.MousePosition = _scriptFinger;
            frame.Wheel = _scriptWheel;
            _scriptWheel = 0;
            foreach (var k in _scriptKeys) frame.KeysDown.Add(k);
            return;
        }
        var mouse = View.FromWindow(Raylib.GetMousePosition());
        frame.MousePosition = mouse;
        var touches = Math.Min(Raylib.GetTouchPointCount(), 4);
        if (touches > 0)
        {
            for (var i = 0; i < touches; i++)
            {
                frame.FingerDown[i] = true;
                frame.FingerPosition[i] = View.FromWindow(Raylib.GetTouchPosition(i));
            }
        }
        else
        {
            frame.FingerDown[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
            frame.FingerPosition[0] = mouse;
        }
        frame.Wheel = Raylib.GetMouseWheelMove();
        foreach (var (key, raylibKey) in KeyMap.All)
            if (Raylib.IsKeyDown(raylibKey)) frame.KeysDown.Add(key);
    }

    public void ScriptPress(Vector2 screen)
    {
        _scriptFingerDown = true;
        _scriptFinger = screen;
    }

    public void ScriptMove(Vector2 screen) => _scriptFinger = screen;
    public void ScriptRelease() => _scriptFingerDown = false;
    public void ScriptWheel(float notches) => _scriptWheel += notches;

    public void ScriptKey(Key key) => _scriptKeys.Add(key);

    /// <summary>A scripted key is held for one frame only.</summary>
    public void ScriptKeysUp() => _scriptKeys.Clear();

    public void OpenUrl(string url)
    {
        try
        {
            // The address is one argument of the system's opener, never a command line of a shell.
            var start = OperatingSystem.IsWindows() ? new ProcessStartInfo("rundll32", ["url.dll,FileProtocolHandler", url])
                : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open", [url])
                : new ProcessStartInfo("xdg-open", [url]);
            start.UseShellExecute = false;
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log?.Warn($"could not open {url}: {e.Message}");
        }
    }

    public void SetClipboard(string text) => Raylib.SetClipboardText(text);

    public void RequestQuit() { }
}

/// <summary>The game's keys and Raylib's.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] All = Build();

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        };
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }

    public static bool TryParse(string name, out Key key) => Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None;
}
