namespace Tinkerfall.Platform.Synthesis;

/// <summary>
/// A seeded noise source (xorshift), white, pink or brown. The same seed gives the same samples on every
/// run, so a clip is the same every time the game starts.
/// </summary>
internal struct NoiseSource
{
    private uint _state;
    private float _b0, _b1, _b2, _brown;

    public NoiseSource(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
        _b0 = _b1 = _b2 = _brown = 0;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next01()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }

    public float White() => Next01() * 2f - 1f;

    /// <summary>Pink (-3 dB per octave), by a three-pole approximation.</summary>
    public float Pink()
    {
        var w = White();
        _b0 = 0.99765f * _b0 + w * 0.0990460f;
        _b1 = 0.96300f * _b1 + w * 0.2965164f;
        _b2 = 0.57000f * _b2 + w * 1.0526913f;
        return (_b0 + _b1 + _b2 + w * 0.1848f) * 0.25f;
    }

    /// <summary>Brown (-6 dB per octave): leaky integrated white noise.</summary>
    public float Brown()
    {
        _brown = 0.995f * _brown + White() * 0.1f;
        return _brown * 1.5f;
    }
}

/// <summary>
/// A state-variable filter in the trapezoidal form, which stays stable while its cutoff moves (sweeps,
/// key tracking). Low, band and high outputs from one state.
/// </summary>
internal struct StateVariableFilter
{
    private float _ic1, _ic2, _a1, _a2, _a3, _k;

    public void Set(float cutoff, float q)
    {
        var nyquistSafe = MathF.Min(cutoff, AudioClip.SampleRate * 0.45f);
        var g = MathF.Tan(MathF.PI * MathF.Max(nyquistSafe, 10f) / AudioClip.SampleRate);
        _k = 1f / MathF.Max(q, 0.05f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public float Process(float v0, FilterMode mode)
    {
        var v3 = v0 - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return mode switch
        {
            FilterMode.Low => v2,
            FilterMode.Band => v1 * _k,
            _ => v0 - _k * v1 - v2,
        };
    }
}

internal enum FilterMode { Low, Band, High }

internal static class Oscillators
{
    /// <summary>The band-limiting correction at a phase jump (polynomial BLEP), so saw and square do not alias.</summary>
    public static float PolyBlep(double phase, double step)
    {
        if (phase < step)
        {
            var t = phase / step;
            return (float)(t + t - t * t - 1.0);
        }
        if (phase > 1.0 - step)
        {
            var t = (phase - 1.0) / step;
            return (float)(t * t + t + t + 1.0);
        }
        return 0f;
    }

    public static float Saw(double phase, double step) => (float)(2.0 * phase - 1.0) - PolyBlep(phase, step);

    public static float Square(double phase, double step, float width)
    {
        var v = phase < width ? 1f : -1f;
        v += PolyBlep(phase, step);
        var shifted = phase - width;
        if (shifted < 0) shifted += 1.0;
        v -= PolyBlep(shifted, step);
        return v;
    }

    public static float Triangle(double phase) => (float)(phase < 0.5 ? 4.0 * phase - 1.0 : 3.0 - 4.0 * phase);
}
