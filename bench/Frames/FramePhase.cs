using Tinkerfall.Bench.Harness;

namespace Tinkerfall.Bench.Frames;

/// <summary>
/// One stretch of frames of one scene: the whole frame's time and managed bytes (this thread), the physics
/// steps each frame ran, gen-0 and gen-1 collections over the stretch, and the raw engine stepped the same way.
/// </summary>
public sealed class FramePhase(string name)
{
    public string Name { get; } = name;
    public Samples Micros { get; } = new();
    public Samples Bytes { get; } = new();
    public List<(int Steps, float Dt)> Steps { get; } = new();
    public int Gen0 { get; set; }
    public int Gen1 { get; set; }
    public double GameSeconds { get; set; }
    public Samples RawMicros { get; set; } = new();

    /// <summary>Microseconds per frame by part (each frame module, "behaviours", "scenes"), from the runtime's frame timings.</summary>
    public Dictionary<string, double> Parts { get; } = new();

    /// <summary>Frames timed part by part (left out of the whole-frame samples).</summary>
    public int PartFrames { get; set; }

    /// <summary>The engine's own step time inside each of our frames, timed where the game's frame runs it.</summary>
    public Samples EngineMicros { get; } = new();

    /// <summary>Why the bare-engine copy is not the game's world for this stretch (effectors, scaled gravity, scripted moves); empty when it is.</summary>
    public List<string> RawDiffers { get; } = new();
    public Samples RawBytes { get; set; } = new();

    /// <summary>Bytes the engine's own step allocated inside each of our frames (measured around the engine's step call).</summary>
    public Samples EngineBytes { get; } = new();

    /// <summary>Each frame's bytes less its engine step's: what our code allocated in it.</summary>
    public Samples OwnBytes { get; } = new();

    /// <summary>
    /// Our bytes in the frames of the steady state: the 95th percentile, so the few frames with a one-off event
    /// (the first frame of a run, a star picked up, the win sequence) are left out and every other frame counts.
    /// </summary>
    public double SteadyOwnBytes => OwnBytes.Count == 0 ? double.NaN : OwnBytes.Percentile(95);

    /// <summary>How many frames allocated anything of ours.</summary>
    public int AllocatingFrames => OwnBytes.Values.Count(v => v > 0);

    public double StepsPerFrame => Steps.Count == 0 ? 0 : Steps.Sum(s => s.Steps) / (double)Steps.Count;

    /// <summary>Our frame over the raw engine's steps of the same frames (medians); only where the copy is the same world.</summary>
    public double Ratio => RawMicros.Count == 0 || RawMicros.Median <= 0 || RawDiffers.Count > 0 ? double.NaN : Micros.Median / RawMicros.Median;

    /// <summary>The whole frame over the engine step the game itself ran in it (medians of the stretch's frames).</summary>
    public double InGameRatio => EngineMicros.Count == 0 || !(EngineMicros.Median > 0) ? double.NaN : Micros.Median / EngineMicros.Median;

    /// <summary>
    /// Bytes per frame allocated by our code: the frame's bytes less what the engine's own step allocated in it.
    /// The bare-engine copy's bytes (<see cref="RawBytes"/>) are shown beside it; they differ where the game's
    /// world plays out differently from the copy (effectors, scripted moves and game rules are not in the copy).
    /// </summary>
    public double OwnBytesPerFrame => Bytes.Count == 0 ? double.NaN : Bytes.Mean - (EngineBytes.Count == 0 ? 0 : EngineBytes.Mean);
}
