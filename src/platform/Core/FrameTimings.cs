using System.Diagnostics;

namespace Tinkerfall.Platform;

/// <summary>
/// Where the frames of a run spend their time, by frame module (physics, interface, animation, ...) and for the
/// behaviours' own hooks. Off unless a measurement sets <see cref="Runtime.Timings"/>; then each hook of each
/// module is timed with the stopwatch, which costs a few tens of nanoseconds per hook.
/// </summary>
public sealed class FrameTimings
{
    private readonly Dictionary<string, long> _ticks = new();

    public long Frames { get; internal set; }

    /// <summary>Microseconds per frame spent in each module's hooks and in the behaviours' hooks ("behaviours").</summary>
    public IReadOnlyDictionary<string, double> MicrosPerFrame()
    {
        var result = new Dictionary<string, double>();
        foreach (var (name, ticks) in _ticks)
            result[name] = Frames == 0 ? 0 : ticks * 1e6 / Stopwatch.Frequency / Frames;
        return result;
    }

    /// <summary>Microseconds per frame of one part, 0 when it never ran.</summary>
    public double MicrosPerFrame(string part) => Frames == 0 || !_ticks.TryGetValue(part, out var t) ? 0 : t * 1e6 / Stopwatch.Frequency / Frames;

    public void Clear()
    {
        _ticks.Clear();
        Frames = 0;
    }

    internal void Add(string part, long started)
    {
        var elapsed = Stopwatch.GetTimestamp() - started;
        _ticks[part] = _ticks.GetValueOrDefault(part) + elapsed;
    }

    /// <summary>Runs one hook of every module, each timed under the module's name.</summary>
    internal void Each(List<IFrameModule> modules, float dt, Action<IFrameModule, float> hook)
    {
        foreach (var m in modules)
        {
            var t = Stopwatch.GetTimestamp();
            hook(m, dt);
            Add(m.GetType().Name, t);
        }
    }
}
