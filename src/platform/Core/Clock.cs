namespace Tinkerfall.Platform;

/// <summary>
/// The one clock of a run: frame time, game time (frame time × time scale), the fixed physics step and
/// its accumulator. Time scale 0 stops game time, physics steps and game-time waits.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>A slow frame counts as at most this long, so the simulation cannot spiral.</summary>
    public float MaximumFrameTime { get; set; } = 0.1f;

    /// <summary>No frame runs more physics steps than this; the leftover debt is dropped.</summary>
    public int MaximumStepsPerFrame { get; set; } = 32;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>The physics step in seconds; may change between frames.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "the fixed step must be a positive number");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>This frame's game-time step (0 while the time scale is 0).</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since the run began, in seconds.</summary>
    public double GameTime { get; private set; }
    public double RealTime { get; private set; }
    public long FrameCount { get; private set; }

    /// <summary>Game time not yet consumed by physics steps.</summary>
    internal double Accumulator { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0) realDelta = 0;
        var clamped = Math.Min(realDelta, MaximumFrameTime);
        UnscaledDeltaTime = clamped;
        DeltaTime = clamped * _timeScale;
        GameTime += DeltaTime;
        RealTime += realDelta;
        Accumulator += DeltaTime;
        FrameCount++;
    }

    /// <summary>Takes one fixed step out of the accumulator if enough game time is owed.</summary>
    internal bool TryTakeStep(int stepsSoFar)
    {
        // A tiny tolerance keeps float frame times such as 1/60 from losing a step to rounding.
        if (Accumulator + 1e-7 < _fixedDeltaTime) return false;
        if (stepsSoFar >= MaximumStepsPerFrame)
        {
            Accumulator = 0;
            return false;
        }
        Accumulator -= _fixedDeltaTime;
        if (Accumulator < 0) Accumulator = 0;
        return true;
    }
}

/// <summary>Static access to the running game's clock.</summary>
public static class Time
{
    private static Clock C => Runtime.Current.Clock;

    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static double GameTime => C.GameTime;

    /// <summary>Seconds of real time since the run began, whatever the time scale.</summary>
    public static double RealTime => C.RealTime;

    public static long FrameCount => C.FrameCount;

    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    public static float FixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = value;
    }
}
