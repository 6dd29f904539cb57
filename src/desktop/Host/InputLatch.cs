using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Host;

/// <summary>What happened at the machine between two polls, in the order it happened.</summary>
internal enum HostInputKind
{
    PointerDown,
    PointerUp,
    KeyDown,
    KeyUp,
    Wheel,
}

/// <summary>One press, release or wheel step; <see cref="Position"/> is in game-screen pixels (y up).</summary>
internal readonly record struct HostInputEvent(HostInputKind Kind, Key Key = Key.None, Vector2 Position = default, float Wheel = 0)
{
    public static HostInputEvent PointerDown(Vector2 at) => new(HostInputKind.PointerDown, Position: at);
    public static HostInputEvent PointerUp(Vector2 at) => new(HostInputKind.PointerUp, Position: at);
    public static HostInputEvent KeyDown(Key key) => new(HostInputKind.KeyDown, key);
    public static HostInputEvent KeyUp(Key key) => new(HostInputKind.KeyUp, key);
    public static HostInputEvent WheelStep(float notches) => new(HostInputKind.Wheel, Wheel: notches);
}

/// <summary>
/// Holds the machine's presses and releases between the game's input polls, so that a click or a key tap shorter
/// than a frame still reaches the game, once, and in order. The game sees states, one per poll: a press and its
/// release that both happened since the last poll are shown as "down" at this poll and "up" at the next. A poll
/// takes events until one would undo a change it already made (the release of a button it has just pressed), or
/// until a key is let go after another went down; that event and everything after it wait for the next poll, so
/// the order between the mouse and the keys holds and a key press is seen with the modifiers held at its moment.
/// </summary>
/// <remarks>Call only from the thread that polls the window (callbacks run inside the window's event poll).</remarks>
internal sealed class InputLatch
{
    /// <summary>More events than this between two polls means nobody polls; the oldest are dropped.</summary>
    public const int Capacity = 512;

    private readonly Queue<HostInputEvent> _queue = new();
    private readonly HashSet<Key> _keys = new();
    private readonly HashSet<Key> _changedThisPoll = new();
    private bool _pointerDown;
    private Vector2 _pointerAt;

    /// <summary>Events still waiting for a poll.</summary>
    public int Pending => _queue.Count;

    /// <summary>The button is down, as the game was last told.</summary>
    public bool PointerDown => _pointerDown;

    /// <summary>The key is down, as the game was last told.</summary>
    public bool IsKeyDown(Key key) => _keys.Contains(key);

    public void Add(HostInputEvent e)
    {
        if (_queue.Count >= Capacity) _queue.Dequeue();
        _queue.Enqueue(e);
    }

    /// <summary>
    /// Writes this poll's pointer, keys and wheel into <paramref name="frame"/>. <paramref name="livePointer"/> is
    /// where the mouse is now; it is the finger's place unless a press or release is being shown at its own place.
    /// </summary>
    public void Poll(InputState.Frame frame, Vector2 livePointer)
    {
        _changedThisPoll.Clear();
        var pointerChanged = false;
        var keyWentDown = false;
        float wheel = 0;
        while (_queue.Count > 0)
        {
            var e = _queue.Peek();
            if (e.Kind is HostInputKind.PointerDown or HostInputKind.PointerUp)
            {
                var down = e.Kind == HostInputKind.PointerDown;
                if (down != _pointerDown)
                {
                    if (pointerChanged) break;
                    _pointerDown = down;
                    pointerChanged = true;
                }
                _pointerAt = e.Position;
            }
            else if (e.Kind is HostInputKind.KeyDown or HostInputKind.KeyUp)
            {
                var down = e.Kind == HostInputKind.KeyDown;
                if (down != _keys.Contains(e.Key))
                {
                    // A key let go after another went down waits a poll: the game sees the press with the keys
                    // that were held at that moment (Shift let go a hair before the arrow still makes a fine step).
                    if (!down && keyWentDown) break;
                    if (!_changedThisPoll.Add(e.Key)) break;
                    if (down) _keys.Add(e.Key);
                    else _keys.Remove(e.Key);
                    keyWentDown |= down;
                }
            }
            else
            {
                wheel += e.Wheel;
            }
            _queue.Dequeue();
        }

        // While events wait, the finger stays where the last shown one put it; otherwise it follows the mouse,
        // except in the poll that shows a press or a release, which happens where the button went.
        var at = pointerChanged || _queue.Count > 0 ? _pointerAt : livePointer;
        if (!pointerChanged && _queue.Count == 0) _pointerAt = livePointer;
        frame.FingerDown[0] = _pointerDown;
        frame.FingerPosition[0] = at;
        frame.MousePosition = at;
        frame.Wheel += wheel;
        foreach (var k in _keys) frame.KeysDown.Add(k);
    }

    /// <summary>Everything is let go (the window lost focus or input changed hands): no key or button stays down.</summary>
    public void ReleaseAll(Vector2 at)
    {
        if (_pointerDown) Add(HostInputEvent.PointerUp(at));
        foreach (var k in _keys.ToArray()) Add(HostInputEvent.KeyUp(k));
    }
}
