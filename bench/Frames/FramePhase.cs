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
    public Samples RawBytes { get; set; } = new();

    public double StepsPerFrame => Steps.Count == 0 ? 0 : Steps.Sum(s => s.Steps) / (double)Steps.Count;

    /// <summary>Our frame over the raw engine's steps of the same frames (medians).</summary>
    public double Ratio => RawMicros.Count == 0 || RawMicros.Median <= 0 ? double.NaN : Micros.Median / RawMicros.Median;

    /// <summary>Bytes per frame beyond what the raw engine allocates for the same steps.</summary>
    public double OwnBytesPerFrame => Bytes.Count == 0 ? double.NaN : Bytes.Mean - (RawBytes.Count == 0 ? 0 : RawBytes.Mean);
}
