using System.Diagnostics;
using Tinkerfall.Reliability.Tests.Game;

namespace Tinkerfall.Reliability.Tests.Monkey;

/// <summary>
/// Random play over the whole shipped game from one seed, in lanes that play side by side (see
/// <see cref="MonkeyLanes"/>): every lane but the first, each a game of its own. A lane fails on any exception, any
/// NaN or infinite pose, velocity or interface value, or an open-objective count below zero while idle; the failure
/// names the seed, the lane and the frame, and the same seed and lane replay the same run. The first lane, which
/// also measures managed memory, runs alone in its own process (tests/Tinkerfall.Soak.Tests).
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-monkey-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    public static TheoryData<int> Lanes()
    {
        var data = new TheoryData<int>();
        var lanes = MonkeyLanes.LaterLanes(MonkeyLanes.ShippedTourLength());
        for (var lane = 1; lane <= lanes; lane++) data.Add(lane);
        return data;
    }

    [Theory]
    [MemberData(nameof(Lanes))]
    public void Random_play_over_every_scene_keeps_every_value_finite_and_every_count_sane(int lane)
    {
        if (MonkeyLanes.OnlyLane is { } only && only != lane) return;
        var seed = Seeds.Monkey;
        var clock = Stopwatch.StartNew();
        using var game = ShippedGame.Launch(_home, seed);
        var tour = Monkey.Tour(game.Runtime.Scenes.Registry).Count;
        var (first, _) = MonkeyLanes.Range(lane, tour);
        var monkey = new Monkey(game, seed, lane, first);
        monkey.RunTo(MonkeyLanes.Frames(lane, tour));
        MonkeyLanes.Report(output, monkey, game, seed, lane, clock.Elapsed);
        MonkeyLanes.AssertNoFault(monkey, seed, lane, "tests/Tinkerfall.Reliability.Tests");
    }
}
