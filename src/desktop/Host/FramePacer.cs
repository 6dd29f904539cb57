using System.Diagnostics;

namespace Tinkerfall.Desktop.Host;

/// <summary>
/// Keeps the window to its frame cap without relying on vsync (virtual displays and many real ones ignore it): each
/// frame has a deadline one period after the last, and the time left is slept, not spun. A frame that ran late
/// starts a new schedule instead of rushing to catch up. Also the frame time the game is given, measured here
/// because frames that draw nothing do not pass through the windowing library's clock.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>A frame time is never reported longer than this (a stall, a dragged window): the game's clock caps it too.</summary>
    public const double MaxFrameSeconds = 0.25;

    private readonly Func<long> _now;
    private readonly long _frequency;
    private long _deadline;
    private long _lastStart;

    public FramePacer(Func<long>? now = null, long frequency = 0)
    {
        _now = now ?? Stopwatch.GetTimestamp;
        _frequency = frequency > 0 ? frequency : Stopwatch.Frequency;
        _lastStart = _now();
        _deadline = _lastStart;
    }

    /// <summary>Frames per second to hold; null for as fast as the machine goes.</summary>
    public int? Cap { get; set; } = VideoSettings.DefaultFrameCap;

    /// <summary>Seconds since the previous frame began; call once at the start of each frame.</summary>
    public float BeginFrame()
    {
        var now = _now();
        var dt = (now - _lastStart) / (double)_frequency;
        _lastStart = now;
        return (float)Math.Clamp(dt, 0, MaxFrameSeconds);
    }

    /// <summary>How long to wait after this frame's work to keep the cap; moves the deadline on.</summary>
    public TimeSpan WaitAfterFrame()
    {
        var now = _now();
        if (Cap is not { } fps || fps <= 0)
        {
            _deadline = now;
            return TimeSpan.Zero;
        }
        var period = _frequency / fps;
        _deadline += period;
        // Late by more than a frame: the schedule starts again from now rather than running frames back to back.
        if (_deadline < now - period) _deadline = now;
        var wait = _deadline - now;
        return wait <= 0 ? TimeSpan.Zero : TimeSpan.FromSeconds(wait / (double)_frequency);
    }

    /// <summary>
    /// Vsync is asked for: the sleep ends a little before the deadline and the buffer swap waits for the display's
    /// refresh, so the two clocks never beat against each other (a sleep that overshot a refresh would cost a whole
    /// one). Where vsync is ignored the frames start that much early, but the deadlines, and so the rate, stay the same.
    /// </summary>
    public bool Vsync { get; set; }

    private static readonly TimeSpan VsyncSlack = TimeSpan.FromMilliseconds(2);

    /// <summary>Waits out the rest of the frame.</summary>
    public void Pace()
    {
        var wait = WaitAfterFrame();
        if (Vsync) wait -= VsyncSlack;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }
}
