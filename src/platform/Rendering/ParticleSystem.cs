using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    /// <summary>Degrees.</summary>
    public float Angle;
    /// <summary>Degrees per second.</summary>
    public float Spin;

    /// <summary>0 when born, 1 when it dies.</summary>
    public readonly float Life01 => Lifetime > 0 ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Emits short-lived particles in world space: a burst when it starts, an optional steady rate, gravity and
/// colour and size over life. Simulated after the coroutines with game time, so it freezes at time scale 0.
/// Draws from its own random stream, never from the game's.
/// </summary>
public sealed partial class ParticleSystem : Behaviour, IWorldDrawable
{
    /// <summary>Starts playing each time the object becomes active.</summary>
    public bool PlayOnEnable = true;

    /// <summary>Repeats the emission cycle (burst included) every <see cref="Duration"/> seconds.</summary>
    public bool Loop;

    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 1f;

    /// <summary>Particles emitted at once when a cycle starts.</summary>
    public int Burst = 10;

    /// <summary>Particles per second during a cycle.</summary>
    public float EmissionRate;

    /// <summary>Seconds a particle lives: min, max.</summary>
    public Vector2 Lifetime = new(0.5f, 1f);

    /// <summary>Start speed in world units per second: min, max.</summary>
    public Vector2 Speed = new(1f, 2f);

    /// <summary>Width in degrees of the cone particles leave in (360 = every way).</summary>
    public float SpreadAngle = 360f;

    /// <summary>Middle direction of the cone in degrees (0 = +x), added to the object's angle.</summary>
    public float Angle = 90f;

    /// <summary>Particles start anywhere within this distance of the object.</summary>
    public float Radius;

    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity;

    /// <summary>Spin in degrees per second: min, max.</summary>
    public Vector2 Spin;

    public Color StartColor = Color.White;
    public Color EndColor = Color.White.WithAlpha(0);

    /// <summary>Diameter in world units at birth and at death.</summary>
    public float StartSize = 0.2f;
    public float EndSize = 0.05f;

    /// <summary>Catalogue sprite for each particle; null draws round dots.</summary>
    public string? Sprite;

    public int Order;

    public int MaxParticles = 500;

    private Particle[] _particles = [];
    private readonly List<ParticleSystem> _descendants = new();
    private int _count;
    private bool _emitting;
    private float _time;
    private float _emitDebt;
    private long _serial;
    private ulong _random;

    public int SortOrder => Order;
    public float SortDepth => Transform.Position.Z;
    public long Serial => _serial;

    /// <summary>Live particles of this system (not its children).</summary>
    public int ParticleCount => _count;

    /// <summary>True while the system is emitting.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public Color ColorOf(in Particle p) => Color.Lerp(StartColor, EndColor, p.Life01);
    public float SizeOf(in Particle p) => StartSize + (EndSize - StartSize) * p.Life01;

    /// <summary>Starts emitting (and the child systems) unless already emitting; the first burst is out at once.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren)
            foreach (var child in Descendants()) child.Play(false);
        if (_emitting || !IsActiveAndEnabled) return;
        _emitting = true;
        _time = 0;
        _emitDebt = 0;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; live particles play out.</summary>
    public void Stop(bool withChildren = true)
    {
        _emitting = false;
        if (withChildren)
            foreach (var child in Descendants()) child.Stop(false);
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
            foreach (var child in Descendants()) child.Clear(false);
    }

    /// <summary>Emitting or holding live particles; with children, any child system counts as well.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0) return true;
        if (!withChildren) return false;
        foreach (var child in Descendants())
            if (child._emitting || child._count > 0) return true;
        return false;
    }

    /// <summary>
    /// The systems below this one (inactive ones included), in hierarchy order, gathered into a list the system
    /// keeps: an effect's checks run every half second while it plays and must not allocate.
    /// </summary>
    private List<ParticleSystem> Descendants()
    {
        _descendants.Clear();
        if (!IsDestroyed) Collect(GameObject, this, _descendants);
        return _descendants;

        static void Collect(GameObject o, ParticleSystem self, List<ParticleSystem> into)
        {
            var components = o.ComponentList;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is ParticleSystem ps && ps != self) into.Add(ps);
            var children = o.Transform.Children;
            for (var i = 0; i < children.Count; i++) Collect(children[i].GameObject, self, into);
        }
    }

    protected internal override void OnEnable()
    {
        var world = RenderWorld.Current;
        if (_serial == 0)
        {
            _serial = world.NextSerial();
            _random = Mix((ulong)_serial * 0x9E3779B97F4A7C15UL + 0xD1B54A32D192ED03UL);
            _particles = new Particle[LiveParticlesAtMost()];
        }
        world.Add(this);
        if (PlayOnEnable)
        {
            _count = 0;
            _emitting = false;
            Play(withChildren: false);
        }
    }

    /// <summary>
    /// Room for every particle the settings can have alive at once (bursts of the cycles a lifetime spans plus
    /// the steady rate), so a playing effect never grows its buffer; Emit still grows it if settings change later.
    /// </summary>
    private int LiveParticlesAtMost()
    {
        var longest = Math.Max(Lifetime.X, Lifetime.Y);
        var cycles = Loop ? (int)MathF.Ceiling(longest / Math.Max(Duration, 1e-3f)) + 1 : 1;
        var most = (long)Math.Max(Burst, 0) * cycles + (long)MathF.Ceiling(Math.Max(EmissionRate, 0) * (longest + 1e-3f)) + 1;
        return (int)Math.Clamp(most, 16, Math.Max(MaxParticles, 16));
    }

    protected internal override void OnDisable()
    {
        RenderWorld.Current.Remove(this);
        _emitting = false;
        _count = 0;
    }
}
