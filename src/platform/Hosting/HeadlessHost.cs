using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// The machine of a headless run: a fixed screen, scripted input, addresses and clipboard recorded
/// instead of used. Tests, the level verifier and the benchmarks run the real game on it.
/// </summary>
public sealed class HeadlessHost : IHostBackend
{
    private readonly bool[] _down = new bool[4];
    private readonly Vector2[] _pos = new Vector2[4];
    private readonly bool[] _cancel = new bool[4];
    private readonly HashSet<Key> _keys = new();
    private float _wheel;
    private Vector2 _stick;

    public HeadlessHost(int width = 1280, int height = 720)
    {
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    public List<string> OpenedUrls { get; } = new();
    /// <summary>What the game last put on the clipboard, or what a test pastes for it to read.</summary>
    public string? Clipboard { get; set; }
    public bool QuitRequested { get; private set; }

    /// <summary>Puts finger <paramref name="finger"/> down (or moves it) at a screen point (pixels, y up).</summary>
    public void SetFinger(int finger, Vector2 position, bool down = true)
    {
        _down[finger] = down;
        _pos[finger] = position;
        if (down) _cancel[finger] = false;
    }

    public void LiftFinger(int finger, bool cancelled = false)
    {
        _down[finger] = false;
        _cancel[finger] = cancelled;
    }

    public void HoldKey(Key key, bool down = true)
    {
        if (down) _keys.Add(key);
        else _keys.Remove(key);
    }

    public void ScrollWheel(float notches) => _wheel += notches;

    /// <summary>The window has the focus; false plays a window put in the background.</summary>
    public bool Focused { get; set; } = true;

    /// <summary>Holds the gamepad's left stick at <paramref name="stick"/> (zero lets it go).</summary>
    public void SetLeftStick(Vector2 stick) => _stick = stick;

    public void PollInput(InputState.Frame frame)
    {
        for (var i = 0; i < 4; i++)
        {
            frame.FingerDown[i] = _down[i];
            frame.FingerPosition[i] = _pos[i];
            frame.FingerCancelled[i] = _cancel[i];
        }
        frame.MousePosition = _pos[0];
        frame.Wheel = _wheel;
        _wheel = 0;
        frame.LeftStick = _stick;
        frame.WindowFocused = Focused;
        foreach (var k in _keys) frame.KeysDown.Add(k);
    }

    /// <summary>When set, every address fails to open with this reason, as on a machine without a browser.</summary>
    public string? UrlFailure { get; set; }

    public string? OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return UrlFailure;
    }
    public void SetClipboard(string text) => Clipboard = text;

    public string? GetClipboard() => Clipboard;
    public void RequestQuit() => QuitRequested = true;
}
