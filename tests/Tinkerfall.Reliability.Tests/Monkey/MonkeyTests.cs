using System.Diagnostics;
using Tinkerfall.Reliability.Tests.Game;
using Xunit.Abstractions;

namespace Tinkerfall.Reliability.Tests.Monkey;

/// <summary>
/// Random play over the whole shipped game, 200,000 frames from one seed. It fails on any exception, any NaN or
/// infinite pose, velocity or interface value, an open-objective count below zero while idle, or managed memory
/// (after a full collection, measured on the menu) growing by more than 5 MB from frame 20,000 to the end.
/// A failure names the seed and the frame; the same seed replays the same run.
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output) : IDisposable
{
    private const long MemoryMark = 20_000;
    private const long MemoryGrowthLimit = 5L * 1024 * 1024;

    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-monkey-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Random_play_over_every_scene_keeps_every_value_finite_every_count_sane_and_memory_flat()
    {
        var seed = Seeds.Monkey;
        var frames = Seeds.MonkeyFrames;
        var clock = Stopwatch.StartNew();
        using var game = ShippedGame.Launch(_home, seed);
        var monkey = new Monkey(game, seed);

        long? baseline = null;
        if (frames > MemoryMark)
        {
            monkey.RunTo(MemoryMark);
            baseline = MeasureOnMenu(monkey);
        }
        monkey.RunTo(frames);
        var end = monkey.Fault is null && baseline is not null ? MeasureOnMenu(monkey) : (long?)null;

        output.WriteLine($"seed {seed}: {monkey.Frame} frames in {clock.Elapsed.TotalSeconds:0.0} s ({TimeSpan.FromTicks(monkey.FrameTicks * TimeSpan.TicksPerSecond / Stopwatch.Frequency).TotalSeconds:0.0} s in frames, " +
            $"{TimeSpan.FromTicks(monkey.CheckTicks * TimeSpan.TicksPerSecond / Stopwatch.Frequency).TotalSeconds:0.0} s in checks), {monkey.Wins} wins");
        output.WriteLine("actions: " + string.Join(", ", monkey.Actions.OrderByDescending(a => a.Value).Select(a => $"{a.Value} {a.Key}")));
        var log = game.Runtime.Log.Lines;
        output.WriteLine($"{log.Count} log lines; most repeated:");
        foreach (var g in log.GroupBy(l => System.Text.RegularExpressions.Regex.Replace(l, "[0-9]+", "N")).OrderByDescending(g => g.Count()).Take(8))
            output.WriteLine($"  {g.Count(),6} x {(g.Key.Length > 150 ? g.Key[..150] : g.Key)}");
        foreach (var (scene, n) in monkey.FramesPerScene.OrderBy(p => p.Key, StringComparer.Ordinal)) output.WriteLine($"  {n,7} frames in '{scene}'");
        if (baseline is not null && end is not null) output.WriteLine($"managed memory on the menu: {baseline / 1024} KB at frame {MemoryMark}, {end / 1024} KB at the end");

        Assert.True(monkey.Fault is null,
            $"monkey seed {seed} failed at {monkey.Fault}\nreplay: TINKERFALL_MONKEY_SEED={seed} TINKERFALL_MONKEY_FRAMES={monkey.Frame + 1} dotnet test tests/Tinkerfall.Reliability.Tests --filter Monkey\nlast actions:\n  " +
            string.Join("\n  ", monkey.Recent));
        if (baseline is not null && end is not null)
            Assert.True(end - baseline <= MemoryGrowthLimit,
                $"monkey seed {seed}: managed memory grew by {(end - baseline) / 1024} KB from frame {MemoryMark} to frame {monkey.Frame} (limit {MemoryGrowthLimit / 1024} KB)");
    }

    /// <summary>Managed memory after a full, compacting collection, with the menu loaded and settled.</summary>
    private static long MeasureOnMenu(Monkey monkey)
    {
        monkey.Visit("menu");
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
