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
internal sealed partial class WindowHost : IHostBackend
{
    private readonly GameLog _log;
    private bool _scriptFingerDown;
    private Vector2 _scriptFinger;
    private float _scriptWheel;
    private readonly HashSet<Key> _scriptKeys = new();

    /// <param name="log">where the host writes what it could not do for the game (an address it could not open)</param>
    public WindowHost(GameLog log)
    {
        _log = log;
        // The window exists by now; its events are latched from here on.
        if (Raylib.IsWindowReady()) Hooked = GlfwInputHook.TryInstall((e, window) => Latch.Add(e with { Position = View.FromWindow(window) }));
    }

    /// <summary>Presses and releases between polls, so a click or tap shorter than a frame still counts.</summary>
    internal InputLatch Latch { get; } = new();

    /// <summary>The window library's own events feed <see cref="Latch"/>; otherwise Raylib's queues do, once a poll.</summary>
    public bool Hooked { get; }

    /// <summary>Keys the window itself answers (full screen, physics view), seen through the same latch as the game's.</summary>
    private static readonly Key[] WindowKeys = [Key.F11, Key.F3];
    private readonly HashSet<Key> _windowKeysDown = new();
    private readonly HashSet<Key> _windowKeysPressed = new();

    /// <summary>True once for each press of a window key since the last call.</summary>
    public bool TakePressed(Key key) => _windowKeysPressed.Remove(key);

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
        var touches = Math.Min(Raylib.GetTouchPointCount(), 4);
        if (touches > 0)
        {
            frame.MousePosition = mouse;
            for (var i = 0; i < touches; i++)
            {
                frame.FingerDown[i] = true;
                frame.FingerPosition[i] = View.FromWindow(Raylib.GetTouchPosition(i));
            }
        }
        else
        {
            if (!Hooked) ReadRaylibQueues(mouse);
            Latch.Poll(frame, mouse);
        }
        ReadGamepad(frame);
        // Held far longer than a frame, so read as a state (the level editor pans with it).
        frame.MiddleDown = Raylib.IsMouseButtonDown(MouseButton.Middle);
        frame.WindowFocused = Raylib.IsWindowFocused();
        foreach (var k in WindowKeys)
        {
            var down = frame.KeysDown.Contains(k);
            if (down && !_windowKeysDown.Contains(k)) _windowKeysPressed.Add(k);
            if (down) _windowKeysDown.Add(k);
            else _windowKeysDown.Remove(k);
        }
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

    /// <summary>How long an opener that fails at once is waited for; one still running then is taken as a success.</summary>
    private const int OpenerWaitMilliseconds = 250;

    public string? OpenUrl(string url)
    {
        // The address is one argument of the system's opener, never a command line of a shell.
        var start = OperatingSystem.IsWindows() ? new ProcessStartInfo("rundll32", ["url.dll,FileProtocolHandler", url])
            : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open", [url])
            : new ProcessStartInfo("xdg-open", [url]);
        start.UseShellExecute = false;
        try
        {
            using var opener = Process.Start(start);
            if (opener is null) return $"{start.FileName} did not start";
            // An opener with no browser to hand the address to ends at once with an error code.
            if (opener.WaitForExit(OpenerWaitMilliseconds) && opener.ExitCode != 0) return $"{start.FileName} ended with code {opener.ExitCode}";
            return null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warn($"could not start {start.FileName} for {url}: {e.Message}");
            return $"{start.FileName}: {e.Message}";
        }
    }

    public void SetClipboard(string text) => Raylib.SetClipboardText(text);

    public string? GetClipboard() => Raylib.GetClipboardText_();

    public void RequestQuit() { }
}

/// <summary>The game's keys and Raylib's.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Raylib)[] All = Build();

    private static readonly Dictionary<int, Key> FromRaylibCode = BuildReverse();

    private static Dictionary<int, Key> BuildReverse()
    {
        var d = new Dictionary<int, Key>();
        foreach (var (key, raylib) in All) d[(int)raylib] = key;
        d[(int)KeyboardKey.KpEnter] = Key.Enter;
        for (var i = 0; i < 10; i++) d[(int)KeyboardKey.Kp0 + i] = Key.D0 + i;
        return d;
    }

    /// <summary>
    /// A key that types a Latin letter on the player's layout is that letter (the key marked Z on a German keyboard
    /// sits where Y is on an English one, and is Z); digits and keys that type anything else keep their place.
    /// </summary>
    public static Key ByLayout(Key physical, string? typed)
    {
        if (physical is >= Key.D0 and <= Key.D9) return physical;
        if (typed is { Length: 1 } && char.ToLowerInvariant(typed[0]) is >= 'a' and <= 'z' and var c) return Key.A + (c - 'a');
        return physical;
    }

    /// <summary>The game's key for a Raylib (window library) key code, or None.</summary>
    public static Key FromRaylib(int code) => FromRaylibCode.TryGetValue(code, out var k) ? k : Key.None;

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete), (Key.Minus, KeyboardKey.Minus), (Key.Home, KeyboardKey.Home), (Key.Period, KeyboardKey.Period),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        };
        for (var i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (var i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (var i = 0; i < 10; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        return list.ToArray();
    }

    public static bool TryParse(string name, out Key key) => Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None;
}
