namespace Tinkerfall.Platform;

/// <summary>
/// The drawable things of a run: every live sprite renderer, polyline and particle system. The desktop
/// reads it each frame; the platform only keeps the data.
/// </summary>
public sealed class RenderWorld : IFrameModule
{
    private readonly List<SpriteRenderer> _sprites = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleSystem> _particles = new(32);
    private long _serial;

    /// <summary>The render world of the current run.</summary>
    public static RenderWorld Current => Runtime.Current.Module<RenderWorld>()
        ?? throw new InvalidOperationException("this run has no render world");

    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;
    public IReadOnlyList<LineRenderer> Lines => _lines;
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    internal long NextSerial() => ++_serial;

    internal void Add(SpriteRenderer s) => _sprites.Add(s);
    internal void Remove(SpriteRenderer s) => _sprites.Remove(s);
    internal void Add(LineRenderer l) => _lines.Add(l);
    internal void Remove(LineRenderer l) => _lines.Remove(l);
    internal void Add(ParticleSystem p) => _particles.Add(p);
    internal void Remove(ParticleSystem p) => _particles.Remove(p);

    /// <summary>
    /// Everything of the world in drawing order (back to front): by order, then by z (larger z is further
    /// back), then by creation.
    /// </summary>
    public void CollectDrawables(List<IWorldDrawable> into)
    {
        into.Clear();
        foreach (var s in _sprites) if (s.IsVisible) into.Add(s);
        foreach (var l in _lines) if (l.IsVisible) into.Add(l);
        foreach (var p in _particles) if (p.ParticleCount > 0) into.Add(p);
        into.Sort(CompareDrawables);
    }

    private static int CompareDrawables(IWorldDrawable a, IWorldDrawable b)
    {
        var c = a.SortOrder.CompareTo(b.SortOrder);
        if (c != 0) return c;
        c = b.SortDepth.CompareTo(a.SortDepth);
        if (c != 0) return c;
        return a.Serial.CompareTo(b.Serial);
    }

    void IFrameModule.AfterCoroutines(float dt)
    {
        for (var i = 0; i < _particles.Count; i++) _particles[i].Simulate(dt);
    }
}

/// <summary>Something the desktop draws in the world, sorted by order, depth and creation.</summary>
public interface IWorldDrawable
{
    int SortOrder { get; }
    /// <summary>World z; larger is further back.</summary>
    float SortDepth { get; }
    long Serial { get; }
}
