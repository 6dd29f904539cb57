namespace Tinkerfall.Reliability.Tests;

/// <summary>
/// Seeds and sizes of the randomised runs. Each has a fixed default, so every run of the suite (CI included)
/// tries the same cases; an environment variable replaces it to replay a reported failure or to explore.
/// </summary>
public static class Seeds
{
    /// <summary>Seed of the scene and template fuzzer (TINKERFALL_FUZZ_SEED).</summary>
    public static ulong Fuzz => Number("TINKERFALL_FUZZ_SEED", 20_261_201);

    /// <summary>Mutated files per fuzz run (TINKERFALL_FUZZ_CASES).</summary>
    public static int FuzzCases => (int)Number("TINKERFALL_FUZZ_CASES", 10_000);

    /// <summary>Runs a single fuzz case when set (TINKERFALL_FUZZ_CASE), for replaying one failure.</summary>
    public static int? FuzzOnlyCase => Environment.GetEnvironmentVariable("TINKERFALL_FUZZ_CASE") is { Length: > 0 } s ? int.Parse(s) : null;

    /// <summary>Seed of the monkey test (TINKERFALL_MONKEY_SEED).</summary>
    public static ulong Monkey => Number("TINKERFALL_MONKEY_SEED", 7_031_977);

    /// <summary>Frames per monkey run (TINKERFALL_MONKEY_FRAMES).</summary>
    public static int MonkeyFrames => (int)Number("TINKERFALL_MONKEY_FRAMES", 200_000);

    private static ulong Number(string name, ulong fallback)
    {
        var s = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrEmpty(s) ? fallback : ulong.Parse(s);
    }

    /// <summary>A well-mixed seed for item <paramref name="index"/> of a run, so any one case can be replayed alone.</summary>
    public static int For(ulong runSeed, long index)
    {
        // SplitMix64: neighbouring indices give unrelated seeds.
        var z = runSeed + 0x9E3779B97F4A7C15UL * (ulong)(index + 1);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z & 0x7FFFFFFF);
    }
}
