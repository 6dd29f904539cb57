namespace Tinkerfall.Platform;

/// <summary>
/// A sound: mono float samples at <see cref="SampleRate"/>, named by an id ("BOOK_DROP"). Clips are shared
/// between every object that plays them and never copied. The samples are made on first use and kept, so
/// a headless run that never listens never pays for them.
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    public const int SampleRate = 44100;

    private readonly Lazy<float[]> _samples;

    public AudioClip(string id, string name, int sampleCount, bool isTrack, Func<float[]> render)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentOutOfRangeException.ThrowIfNegative(sampleCount);
        Id = id;
        Name = name;
        SampleCount = sampleCount;
        IsTrack = isTrack;
        _samples = new Lazy<float[]>(() =>
        {
            var s = render();
            if (s.Length != sampleCount) throw new InvalidOperationException($"clip {id} rendered {s.Length} samples, expected {sampleCount}");
            return s;
        }, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Wraps samples that already exist (tests, tools).</summary>
    public AudioClip(string id, float[] samples, bool isTrack = false)
        : this(id, id, samples.Length, isTrack, () => samples)
    {
    }

    public string Id { get; }

    /// <summary>A readable name for logs and tools ("book landing on a table").</summary>
    public string Name { get; }

    public int SampleCount { get; }

    public float Length => SampleCount / (float)SampleRate;

    /// <summary>A music track: made to loop, its end joins its start.</summary>
    public bool IsTrack { get; }

    /// <summary>True once the samples have been made.</summary>
    public bool IsRendered => _samples.IsValueCreated;

    /// <summary>The samples, in -1 ... 1. Made on the first call (any thread); never change afterwards.</summary>
    public float[] Samples => _samples.Value;

    public override string ToString() => $"{Id} ({Length:0.###} s)";
}
