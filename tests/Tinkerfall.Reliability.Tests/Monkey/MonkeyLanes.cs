namespace Tinkerfall.Reliability.Tests.Monkey;

/// <summary>
/// How one monkey run of <see cref="Seeds.MonkeyFrames"/> frames is cut into lanes that play side by side, each a
/// game of its own. The run is a tour of the scenes in chunks of <see cref="Monkey.ChunkFrames"/> frames; lane 0
/// plays the first chunks with its memory measured (a mark after <see cref="MarkFrames"/> frames, then at least
/// one whole lap of the tour), the other lanes play the chunks after it, <see cref="LaneChunks"/> each. Together
/// they play every chunk of the run once, as many frames as the run has.
/// </summary>
public static class MonkeyLanes
{
    /// <summary>Frames lane 0 plays before its first memory measure (pools and caches fill up meanwhile).</summary>
    public const long MarkFrames = 20_000;

    /// <summary>Chunks of each lane after the first.</summary>
    public const int LaneChunks = 6;

    public static int Chunks => (int)((Seeds.MonkeyFrames + Monkey.ChunkFrames - 1) / Monkey.ChunkFrames);

    /// <summary>The chunks of lane 0: to the mark, then one lap of the tour (or the whole run if it is shorter).</summary>
    public static int FirstLaneChunks(int tourLength) => Math.Min(Chunks, (int)(MarkFrames / Monkey.ChunkFrames) + tourLength);

    /// <summary>The first chunk and the chunk count of <paramref name="lane"/>.</summary>
    public static (int First, int Count) Range(int lane, int tourLength)
    {
        var head = FirstLaneChunks(tourLength);
        if (lane == 0) return (0, head);
        var first = head + (lane - 1) * LaneChunks;
        return (first, Math.Clamp(Chunks - first, 0, LaneChunks));
    }

    /// <summary>Lanes after the first, for a registry whose tour has <paramref name="tourLength"/> scenes.</summary>
    public static int LaterLanes(int tourLength) => (Math.Max(0, Chunks - FirstLaneChunks(tourLength)) + LaneChunks - 1) / LaneChunks;

    /// <summary>Frames of <paramref name="lane"/>, the last lane ending where the run ends.</summary>
    public static long Frames(int lane, int tourLength)
    {
        var (first, count) = Range(lane, tourLength);
        return Math.Min(Seeds.MonkeyFrames, (long)(first + count) * Monkey.ChunkFrames) - (long)first * Monkey.ChunkFrames;
    }

    /// <summary>The scene tour of the shipped registry.</summary>
    public static int ShippedTourLength() =>
        Monkey.Tour(SceneRegistry.Load(new ContentFiles(ContentFiles.Locate()))).Count;

    /// <summary>Only this lane runs when TINKERFALL_MONKEY_LANE is set (to replay a reported failure).</summary>
    public static int? OnlyLane => Environment.GetEnvironmentVariable("TINKERFALL_MONKEY_LANE") is { Length: > 0 } s ? int.Parse(s) : null;

    /// <summary>The command that plays one lane of a run again.</summary>
    public static string Replay(ulong seed, int lane, string project) =>
        $"TINKERFALL_MONKEY_SEED={seed} TINKERFALL_MONKEY_FRAMES={Seeds.MonkeyFrames} TINKERFALL_MONKEY_LANE={lane} dotnet test {project} --filter Monkey";

    /// <summary>What a lane did, for the test output.</summary>
    public static void Report(ITestOutputHelper output, Monkey monkey, HeadlessGame game, ulong seed, int lane, TimeSpan took)
    {
        static double Seconds(long ticks) => TimeSpan.FromTicks(ticks * TimeSpan.TicksPerSecond / System.Diagnostics.Stopwatch.Frequency).TotalSeconds;
        output.WriteLine($"seed {seed}, lane {lane}: {monkey.Frame} frames in {took.TotalSeconds:0.0} s ({Seconds(monkey.FrameTicks):0.0} s in frames, " +
            $"{Seconds(monkey.CheckTicks):0.0} s in checks), {monkey.Wins} wins");
        output.WriteLine("actions: " + string.Join(", ", monkey.Actions.OrderByDescending(a => a.Value).Select(a => $"{a.Value} {a.Key}")));
        var log = game.Runtime.Log.Lines;
        output.WriteLine($"{log.Count} log lines; most repeated:");
        foreach (var g in log.GroupBy(l => System.Text.RegularExpressions.Regex.Replace(l, "[0-9]+", "N")).OrderByDescending(g => g.Count()).Take(8))
            output.WriteLine($"  {g.Count(),6} x {(g.Key.Length > 150 ? g.Key[..150] : g.Key)}");
        foreach (var (scene, n) in monkey.FramesPerScene.OrderBy(p => p.Key, StringComparer.Ordinal)) output.WriteLine($"  {n,7} frames in '{scene}'");
    }

    /// <summary>Fails with the fault, the last actions and the command that replays the lane.</summary>
    public static void AssertNoFault(Monkey monkey, ulong seed, int lane, string project) =>
        Assert.True(monkey.Fault is null,
            $"monkey seed {seed}, lane {lane} failed at {monkey.Fault}\nreplay: {Replay(seed, lane, project)}\nlast actions:\n  " +
            string.Join("\n  ", monkey.Recent));
}
