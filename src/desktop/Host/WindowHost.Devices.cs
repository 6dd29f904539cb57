using System.Numerics;
using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Host;

internal sealed partial class WindowHost
{
    private readonly HashSet<Key> _queuedThisPoll = new();

    /// <summary>
    /// Without the window library's own events: Raylib queues key presses between frames (a tap shorter than a
    /// frame is in the queue although the key is up again), so every queued press reaches the latch, followed by
    /// its release when the key is already up. The mouse has no queue there: only its once-a-frame state counts.
    /// </summary>
    private void ReadRaylibQueues(Vector2 mouse)
    {
        _queuedThisPoll.Clear();
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib(code);
            if (key == Key.None) continue;
            Latch.Add(HostInputEvent.KeyDown(key));
            _queuedThisPoll.Add(key);
        }
        foreach (var (key, raylibKey) in KeyMap.All)
            if (!Raylib.IsKeyDown(raylibKey) && (_queuedThisPoll.Contains(key) || Latch.IsKeyDown(key))) Latch.Add(HostInputEvent.KeyUp(key));

        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) Latch.Add(HostInputEvent.PointerDown(mouse));
        if (!Raylib.IsMouseButtonDown(MouseButton.Left) && Latch.PointerDown) Latch.Add(HostInputEvent.PointerUp(mouse));
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Latch.Add(HostInputEvent.WheelStep(wheel));
    }

    private static readonly (Key Key, GamepadButton Button)[] PadButtons =
    [
        (Key.PadA, GamepadButton.RightFaceDown), (Key.PadB, GamepadButton.RightFaceRight),
        (Key.PadX, GamepadButton.RightFaceLeft), (Key.PadY, GamepadButton.RightFaceUp),
        (Key.PadLeftShoulder, GamepadButton.LeftTrigger1), (Key.PadRightShoulder, GamepadButton.RightTrigger1),
        (Key.PadUp, GamepadButton.LeftFaceUp), (Key.PadDown, GamepadButton.LeftFaceDown),
        (Key.PadLeft, GamepadButton.LeftFaceLeft), (Key.PadRight, GamepadButton.LeftFaceRight),
        (Key.PadStart, GamepadButton.MiddleRight), (Key.PadBack, GamepadButton.MiddleLeft),
    ];

    /// <summary>A stick this close to its centre is at rest: worn sticks never quite return.</summary>
    public const float StickDeadZone = 0.25f;

    /// <summary>The first gamepad, read as a state each poll (its buttons are held far longer than a frame).</summary>
    private static void ReadGamepad(InputState.Frame frame)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        foreach (var (key, button) in PadButtons)
            if (Raylib.IsGamepadButtonDown(0, button)) frame.KeysDown.Add(key);
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        frame.LeftStick = stick.Length() < StickDeadZone ? Vector2.Zero : stick;
    }
}
