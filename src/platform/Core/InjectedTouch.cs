using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// A finger the game moves itself, for a replay that plays through the real input path. While it is held
/// (<see cref="Take"/> until <see cref="GiveBack"/>), touch 0 and the pointer come from here and the machine's
/// fingers and mouse are ignored; keys still come from the machine. Each change is seen at the next frame's
/// input poll, exactly as a finger the host reported.
/// </summary>
public sealed class InjectedTouch
{
    /// <summary>The injected finger replaces the machine's.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>The injected finger is down.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Where the injected finger is, in screen pixels (origin bottom-left).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>From the next frame on, touch 0 is this finger (lifted until <see cref="Down"/>).</summary>
    public void Take()
    {
        IsHeld = true;
        IsDown = false;
    }

    /// <summary>The machine's fingers and mouse count again from the next frame on.</summary>
    public void GiveBack()
    {
        IsHeld = false;
        IsDown = false;
    }

    public void Down(Vector2 screen)
    {
        Position = screen;
        IsDown = true;
    }

    public void MoveTo(Vector2 screen) => Position = screen;

    public void Up() => IsDown = false;

    /// <summary>Overwrites the host's fingers and pointer in this frame's raw state.</summary>
    internal void Apply(InputState.Frame frame)
    {
        if (!IsHeld) return;
        for (var f = 0; f < frame.FingerDown.Length; f++)
        {
            frame.FingerDown[f] = false;
            frame.FingerCancelled[f] = false;
        }
        frame.FingerDown[0] = IsDown;
        frame.FingerPosition[0] = Position;
        frame.MousePosition = Position;
        frame.Wheel = 0;
    }
}
