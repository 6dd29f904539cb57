using System.Numerics;

namespace Tinkerfall.Platform;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger this frame. Positions are screen pixels, origin bottom-left, y up.</summary>
public readonly record struct Touch(int FingerId, TouchPhase Phase, Vector2 Position);

/// <summary>Keys the game listens to.</summary>
public enum Key
{
    None,
    Escape,
    Space,
    Enter,
    Tab,
    Backspace,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Left, Right, Up, Down,
    LeftControl, RightControl, LeftShift, RightShift,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    /// <summary>The first gamepad's buttons, named by where they sit: A below, B right, X left, Y above.</summary>
    PadA, PadB, PadX, PadY,
    PadLeftShoulder, PadRightShoulder,
    PadUp, PadDown, PadLeft, PadRight,
    PadStart, PadBack,
    Delete, Minus, Home, Period,
}

/// <summary>
/// What the host reports of the pointer and keyboard for one frame. The host writes raw state
/// (finger down and where, keys down) with <see cref="Feed"/>; phases are worked out here.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _keysPrev = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] _consumed = new bool[Enum.GetValues<Key>().Length];
    private readonly Touch[] _touches = new Touch[4];
    private readonly bool[] _down = new bool[4];
    private readonly bool[] _downPrev = new bool[4];
    private readonly Vector2[] _pos = new Vector2[4];
    private readonly Vector2[] _posPrev = new Vector2[4];
    private readonly bool[] _cancel = new bool[4];
    private int _touchCount;

    /// <summary>Where the pointer (touch 0, or the mouse when no finger is down) is.</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Wheel movement this frame, in notches (positive = away from the player).</summary>
    public float Wheel { get; private set; }

    /// <summary>The mouse's middle button is held this frame.</summary>
    public bool MiddleHeld { get; private set; }

    /// <summary>The first gamepad's left stick, each axis -1 ... 1, y up; zero inside the dead zone or without a pad.</summary>
    public Vector2 LeftStick { get; private set; }

    /// <summary>The window has the keyboard focus (headless runs always do, unless a test says otherwise).</summary>
    public bool WindowFocused { get; private set; } = true;

    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"only {_touchCount} touches this frame");
        return _touches[index];
    }

    public bool GetKey(Key key) => _keys[(int)key];
    public bool GetKeyDown(Key key) => _keys[(int)key] && !_keysPrev[(int)key] && !_consumed[(int)key];

    /// <summary>
    /// The key's press this frame has been answered (a popup closed on the back key): <see cref="GetKeyDown"/>
    /// is false for it until the next frame, so nothing else acts on the same press.
    /// </summary>
    public void Consume(Key key) => _consumed[(int)key] = true;
    public bool GetKeyUp(Key key) => !_keys[(int)key] && _keysPrev[(int)key];

    /// <summary>Touch 0 began this frame.</summary>
    public bool PointerPressed => _touchCount > 0 && _touches[0].Phase == TouchPhase.Began;
    /// <summary>Touch 0 ended (or was cancelled) this frame.</summary>
    public bool PointerReleased => _touchCount > 0 && _touches[0].Phase is TouchPhase.Ended or TouchPhase.Canceled;
    /// <summary>Touch 0 is down (any phase but ended).</summary>
    public bool PointerHeld => _touchCount > 0 && _touches[0].Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    /// <summary>Raw state the host reports before each frame.</summary>
    public sealed class Frame
    {
        public readonly bool[] FingerDown = new bool[4];
        public readonly Vector2[] FingerPosition = new Vector2[4];
        public readonly bool[] FingerCancelled = new bool[4];
        public Vector2 MousePosition;
        /// <summary>The mouse's middle button is held (it never acts as a finger).</summary>
        public bool MiddleDown;
        public float Wheel;
        public Vector2 LeftStick;
        public bool WindowFocused = true;
        public readonly HashSet<Key> KeysDown = new();

        public void Clear()
        {
            Array.Clear(FingerDown);
            Array.Clear(FingerCancelled);
            Wheel = 0;
            MiddleDown = false;
            LeftStick = Vector2.Zero;
            WindowFocused = true;
            KeysDown.Clear();
        }
    }

    /// <summary>Turns the host's raw state into this frame's touches and key edges.</summary>
    public void Feed(Frame frame)
    {
        Array.Copy(_keys, _keysPrev, _keys.Length);
        Array.Clear(_keys);
        Array.Clear(_consumed);
        foreach (var k in frame.KeysDown) _keys[(int)k] = true;
        Wheel = frame.Wheel;
        MiddleHeld = frame.MiddleDown;
        LeftStick = frame.LeftStick;
        WindowFocused = frame.WindowFocused;

        _touchCount = 0;
        for (var f = 0; f < 4; f++)
        {
            _downPrev[f] = _down[f];
            _posPrev[f] = _pos[f];
            _down[f] = frame.FingerDown[f];
            _cancel[f] = frame.FingerCancelled[f];
            if (_down[f]) _pos[f] = frame.FingerPosition[f];
            TouchPhase? phase = null;
            if (_down[f] && !_downPrev[f]) phase = TouchPhase.Began;
            else if (_down[f]) phase = _pos[f] == _posPrev[f] ? TouchPhase.Stationary : TouchPhase.Moved;
            else if (_downPrev[f]) phase = _cancel[f] ? TouchPhase.Canceled : TouchPhase.Ended;
            if (phase is { } p) _touches[_touchCount++] = new Touch(f, p, _pos[f]);
        }
        PointerPosition = _touchCount > 0 ? _touches[0].Position : frame.MousePosition;
    }
}

/// <summary>Static access to this frame's input.</summary>
public static class Input
{
    private static InputState S => Runtime.Current.Input;

    public static int TouchCount => S.TouchCount;
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static Vector2 PointerPosition => S.PointerPosition;
    public static float Wheel => S.Wheel;
    public static bool MiddleHeld => S.MiddleHeld;
    public static Vector2 LeftStick => S.LeftStick;
    public static bool WindowFocused => S.WindowFocused;
    public static bool PointerPressed => S.PointerPressed;
    public static bool PointerReleased => S.PointerReleased;
    public static bool PointerHeld => S.PointerHeld;
}

/// <summary>The drawing surface's size in pixels.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.ScreenWidth;
    public static int Height => Runtime.Current.ScreenHeight;
}
