using System.Diagnostics;
using Tinkerfall.Reliability.Tests;
using Tinkerfall.Reliability.Tests.Game;
using Tinkerfall.Reliability.Tests.Monkey;

namespace Tinkerfall.Soak.Tests;

/// <summary>
/// The first lane of the monkey run (see <see cref="MonkeyLanes"/>): random play from the first scene over a whole
/// lap of the scene tour, checked like every lane, and managed memory (after a full collection, measured on the
/// menu) growing by at most 5 MB from the mark to the end of the lane.
/// </summary>
public sealed class MonkeyHeapTests(ITestOutputHelper output) : IDisposable
{
    private const long MemoryGrowthLimit = 5L * 1024 * 1024;

    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-soak-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Random_play_over_a_lap_of_every_scene_keeps_every_value_finite_every_count_sane_and_memory_flat()
    {
        if (MonkeyLanes.OnlyLane is { } only && only != 0) return;
        var seed = Seeds.Monkey;
        var clock = Stopwatch.StartNew();
        using var game = ShippedGame.Launch(_home, seed);
        var frames = MonkeyLanes.Frames(0, Monkey.Tour(game.Runtime.Scenes.Registry).Count);
        var monkey = new Monkey(game, seed);

        long? baseline = null;
        if (frames > MonkeyLanes.MarkFrames)
        {
            monkey.RunTo(MonkeyLanes.MarkFrames);
            baseline = MeasureOnMenu(monkey);
        }
        monkey.RunTo(frames);
        var end = monkey.Fault is null && baseline is not null ? MeasureOnMenu(monkey) : (long?)null;

        MonkeyLanes.Report(output, monkey, game, seed, 0, clock.Elapsed);
        if (baseline is not null && end is not null)
            output.WriteLine($"managed memory on the menu: {baseline / 1024} KB at frame {MonkeyLanes.MarkFrames}, {end / 1024} KB at the end");

        MonkeyLanes.AssertNoFault(monkey, seed, 0, "tests/Tinkerfall.Soak.Tests");
        if (baseline is not null && end is not null)
            Assert.True(end - baseline <= MemoryGrowthLimit,
                $"monkey seed {seed}: managed memory grew by {(end - baseline) / 1024} KB from frame {MonkeyLanes.MarkFrames} to frame {monkey.Frame} (limit {MemoryGrowthLimit / 1024} KB)");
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
