using System.Numerics;

namespace Tinkerfall.Platform;

public sealed partial class ParticleSystem
{
    /// <summary>One frame: age and move the particles, then emit what the rate owes.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        var live = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += Gravity * dt;
            p.Position += new Vector3(p.Velocity * dt, 0);
            p.Angle += p.Spin * dt;
            _particles[live++] = p;
        }
        _count = live;

        if (!_emitting) return;
        var duration = Math.Max(Duration, 1e-3f);
        var remaining = dt;
        while (remaining > 0 && _emitting)
        {
            var untilEnd = duration - _time;
            var step = Math.Min(remaining, untilEnd);
            _time += step;
            remaining -= step;
            _emitDebt += EmissionRate * MotionShare * step;
            var n = (int)_emitDebt;
            if (n > 0)
            {
                _emitDebt -= n;
                Emit(n);
            }
            if (_time >= duration - 1e-6f)
            {
                if (Loop)
                {
                    _time = 0;
                    Emit(BurstCount);
                }
                else
                {
                    _emitting = false;
                }
            }
        }
    }

    /// <summary>Reduced motion leaves a quarter of the particles.</summary>
    private static float MotionShare => Runtime.HasCurrent && MachineSettings.ReducedMotion(Runtime.Current.Preferences) ? 0.25f : 1f;

    /// <summary>The burst after reduced motion: a quarter, rounded up, at least one, so an effect still says something happened.</summary>
    private int BurstCount => Burst <= 0 || MotionShare >= 1f ? Burst : Math.Max(1, (Burst + 3) / 4);

    private void Emit(int n)
    {
        if (n <= 0) return;
        var origin = Transform.Position;
        var baseAngle = Transform.Angle + Angle;
        for (var k = 0; k < n && _count < MaxParticles; k++)
        {
            if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(Math.Max(_particles.Length * 2, 16), Math.Max(MaxParticles, 16)));
            var dir = (baseAngle + (NextFloat() - 0.5f) * SpreadAngle) * MathF.PI / 180f;
            var speed = Between(Speed);
            var (sin, cos) = MathF.SinCos(dir);
            var offset = Vector2.Zero;
            if (Radius > 0)
            {
                var a = NextFloat() * MathF.Tau;
                var r = Radius * MathF.Sqrt(NextFloat());
                offset = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            }
            _particles[_count++] = new Particle
            {
                Position = origin + new Vector3(offset, 0),
                Velocity = new Vector2(cos, sin) * speed,
                Lifetime = Math.Max(1e-3f, Between(Lifetime)),
                Angle = NextFloat() * 360f,
                Spin = Between(Spin),
            };
        }
    }

    private float Between(Vector2 range) => range.X + (range.Y - range.X) * NextFloat();

    /// <summary>A float in [0, 1) from the system's own stream.</summary>
    private float NextFloat()
    {
        _random += 0x9E3779B97F4A7C15UL;
        return (Mix(_random) >> 40) * (1f / (1 << 24));
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
