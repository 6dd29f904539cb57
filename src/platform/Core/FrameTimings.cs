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

    internal void FixedStep(List<IFrameModule> modules, float dt)
    {
        foreach (var m in modules)
        {
            var t = Stopwatch.GetTimestamp();
            m.FixedStep(dt);
            Add(m.GetType().Name, t);
        }
    }

    internal void PointerEvents(List<IFrameModule> modules)
    {
        foreach (var m in modules)
        {
            var t = Stopwatch.GetTimestamp();
            m.PointerEvents();
            Add(m.GetType().Name, t);
        }
    }

    internal void BeforeUpdate(List<IFrameModule> modules)
    {
        foreach (var m in modules)
        {
            var t = Stopwatch.GetTimestamp();
            m.BeforeUpdate();
            Add(m.GetType().Name, t);
        }
    }

    internal void AfterCoroutines(List<IFrameModule> modules, float dt)
    {
        foreach (var m in modules)
        {
            var t = Stopwatch.GetTimestamp();
            m.AfterCoroutines(dt);
            Add(m.GetType().Name, t);
        }
    }

    internal void EndOfFrame(List<IFrameModule> modules)
    {
        foreach (var m in modules)
        {
            var t = Stopwatch.GetTimestamp();
            m.EndOfFrame();
            Add(m.GetType().Name, t);
        }
    }
}
