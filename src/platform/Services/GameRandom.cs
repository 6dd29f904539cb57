namespace Tinkerfall.Platform;

/// <summary>
/// The seedable random source. Integer draws take an inclusive lower and an exclusive upper bound;
/// float draws include both ends. A small xorshift generator, so a seed gives the same draws on every machine.
/// </summary>
public sealed class RandomSource
{
    private ulong _state;

    public RandomSource(ulong seed) => Reseed(seed);

    public void Reseed(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    private ulong Next()
    {
        // xorshift64*
        var x = _state;
        x ^= x >> 12;
        x ^= x << 25;
        x ^= x >> 27;
        _state = x;
        return x * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>An integer in [min, max); min itself when max ≤ min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>A float in [min, max], both ends possible.</summary>
    public float Range(float min, float max)
    {
        var unit = (Next() >> 40) / (float)((1UL << 24) - 1); // 0 ... 1 inclusive
        return min + (max - min) * unit;
    }

    public double NextDouble() => (Next() >> 11) * (1.0 / (1UL << 53));
}

/// <summary>Static access to the run's random source.</summary>
public static class GameRandom
{
    public static int Range(int minInclusive, int maxExclusive) => Runtime.Current.Random.Range(minInclusive, maxExclusive);
    public static float Range(float min, float max) => Runtime.Current.Random.Range(min, max);
}
