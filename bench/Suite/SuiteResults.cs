using Tinkerfall.Bench.Desktop;
using Tinkerfall.Bench.Frames;
using Tinkerfall.Bench.Loading;
using Tinkerfall.Bench.Physics;
using Tinkerfall.Bench.Verify;

namespace Tinkerfall.Bench.Suite;

/// <summary>Everything one suite run measured.</summary>
public sealed class SuiteResults
{
    public List<LevelFrameResult> Frames { get; init; } = new();
    public List<SceneLoadResult> Loads { get; init; } = new();
    public StartupResult? Startup { get; set; }
    public VerifySpeedResult? Verify { get; set; }
    public List<DrawResult> Draw { get; set; } = new();
    public List<(string Scene, int Items)> Drawables { get; set; } = new();
    public string? DrawNote { get; set; }
    public PhysicsBench.Figures? Physics { get; set; }
    public List<ScalingBench.Row> Scaling { get; set; } = new();
    public MenuUiResult? MenuUi { get; set; }
    public CitizenResult? Citizen { get; set; }
    public IReadOnlyList<string> SubLevels { get; init; } = [];

    public IEnumerable<LevelFrameResult> SubLevelFrames => Frames.Where(f => SubLevels.Contains(f.Scene));

    /// <summary>The sub-level whose playing frames cost most (median).</summary>
    public LevelFrameResult? HeaviestPlay => SubLevelFrames.Where(f => f.Play is { Micros.Count: > 0 }).MaxBy(f => f.Play!.Micros.Median);

    /// <summary>The scene and stretch whose draw submission costs most (median).</summary>
    public DrawResult? BusiestDraw => Draw.Where(d => d.BuildUs.Count > 0).MaxBy(d => d.BuildUs.Median);

    public List<Goal> Goals()
    {
        var goals = new List<Goal>();
        var heavy = HeaviestPlay;
        goals.Add(new Goal("heaviest sub-level in play: frame median", "<= 250 µs", heavy?.Play?.Micros.Median, v => v <= 250, $"{heavy?.Scene}", "µs"));
        var worstPlace = SubLevelFrames.Where(f => !double.IsNaN(f.Start.InGameRatio)).MaxBy(f => f.Start.InGameRatio);
        goals.Add(new Goal("worst sub-level placing: frame / the engine step it ran (medians)", "<= 1.3", worstPlace?.Start.InGameRatio, v => v <= 1.3, worstPlace?.Scene, "x"));
        var worstPlay = SubLevelFrames.Where(f => f.Play is { } p && !double.IsNaN(p.InGameRatio)).MaxBy(f => f.Play!.InGameRatio);
        goals.Add(new Goal("worst sub-level playing: frame / the engine step it ran (medians)", "<= 1.3", worstPlay?.Play?.InGameRatio, v => v <= 1.3, worstPlay?.Scene, "x"));
        var start = SubLevelFrames.Where(f => f.Start.Bytes.Count > 0).MaxBy(f => f.Start.SteadyOwnBytes);
        goals.Add(new Goal("bytes per frame by our code in steady state (p95 of frames, engine step excluded), placing (worst sub-level)", "0 B", start?.Start.SteadyOwnBytes, v => v <= 0.5, start?.Scene, "B"));
        var play = SubLevelFrames.Where(f => f.Play is { Bytes.Count: > 0 }).MaxBy(f => f.Play!.SteadyOwnBytes);
        goals.Add(new Goal("bytes per frame by our code in steady state (p95 of frames, engine step excluded), playing (worst sub-level)", "0 B", play?.Play?.SteadyOwnBytes, v => v <= 0.5, play?.Scene, "B"));
        var startMean = SubLevelFrames.Where(f => f.Start.Bytes.Count > 0).MaxBy(f => f.Start.OwnBytesPerFrame);
        goals.Add(new Goal("bytes per frame by our code, mean of all frames with one-off events, placing (worst sub-level)", "0 B", startMean?.Start.OwnBytesPerFrame, v => v <= 0.5, startMean?.Scene, "B"));
        var playMean = SubLevelFrames.Where(f => f.Play is { Bytes.Count: > 0 }).MaxBy(f => f.Play!.OwnBytesPerFrame);
        goals.Add(new Goal("bytes per frame by our code, mean of all frames with one-off events, playing (worst sub-level)", "0 B", playMean?.Play?.OwnBytesPerFrame, v => v <= 0.5, playMean?.Scene, "B"));
        var gc = SubLevelFrames.Where(f => f.Play is not null).MaxBy(f => f.Play!.Gen0);
        goals.Add(new Goal("gen-0 collections in 60 s of play (worst sub-level)", "<= 1", gc?.Play?.Gen0, v => v <= 1, gc?.Scene, ""));
        var load = Loads.Where(l => SubLevels.Contains(l.Scene) && l.Ms.Count > 0).MaxBy(l => l.Ms.Median);
        goals.Add(new Goal("level scene load, file to first frame (slowest, median)", "<= 30 ms", load?.Ms.Median, v => v <= 30, load?.Scene, "ms"));
        goals.Add(new Goal("process start to first menu frame (later starts, median)", "<= 600 ms", Startup?.WarmMs.Count > 0 ? Startup.WarmMs.Median : null, v => v <= 600, "", "ms"));
        goals.Add(new Goal("process start to first menu frame (first start, empty home and cache)", "<= 600 ms", Startup is { ColdMs: var c } && !double.IsNaN(c) ? c : null, v => v <= 600, "", "ms"));
        goals.Add(new Goal("first start / later starts (to the first menu frame): nothing is made on a first start", "<= 1.2",
            Startup is { ColdMs: var fc, WarmMs.Count: > 0 } && !double.IsNaN(fc) ? fc / Startup.WarmMs.Median : null, v => v <= 1.2, "", "x"));
        goals.Add(new Goal("data folder after the first start", "<= 100 KB", Startup is { HomeBytesAfterFirst: >= 0 and var hb } ? hb / 1024.0 : null, v => v <= 100, "", "KB"));
        goals.Add(new Goal("idle main menu, processor use of the whole process (Xvfb, llvmpipe)", "<= 0.5 cores", Citizen?.Menu?.CpuCores, v => v <= 0.5,
            Citizen?.Menu is { } im ? $"{im.Drawn} of {im.Frames} frames drawn in {im.Seconds:F0} s" : null, "cores"));
        goals.Add(new Goal("resident memory, idle main menu", "<= 200 MB", Citizen?.Menu?.RssMb, v => v <= 200, Citizen?.Menu is { } rm ? $"private {rm.PrivateMb:F0} MB, peak {rm.PeakRssMb:F0} MB, managed {rm.ManagedMb:F0} MB" : null, "MB"));
        goals.Add(new Goal("resident memory, busiest sub-level while its solution plays", "<= 200 MB", Citizen?.Busiest?.RssMb, v => v <= 200,
            Citizen?.Busiest is { } rb ? $"{rb.Scene}, private {rb.PrivateMb:F0} MB, peak {rb.PeakRssMb:F0} MB, managed {rb.ManagedMb:F0} MB" : null, "MB"));
        goals.Add(new Goal("tinkerfall verify, the whole command: game seconds per wall second", ">= 1500", Verify?.CliGameSecondsPerWallSecond, v => v >= 1500, $"{Verify?.SubLevels} sub-levels, {Environment.ProcessorCount} cores", ""));
        goals.Add(new Goal("idle main menu: interface work per frame (layout and hit test)", "<= 5 µs", MenuUi?.UiMicrosPerFrame, v => v <= 5, "", "µs"));
        foreach (var row in Scaling)
        {
            if (row.Bodies >= 1000)
                goals.Add(new Goal($"physics awake, {row.Bodies} bodies: platform / bare engine", "<= 1.15", row.AwakeRatio, v => v <= ScalingBench.AwakeGoal, "scaling scene", "x"));
            goals.Add(new Goal($"physics at rest, {row.Bodies} bodies: platform's own work / engine step", "<= 0.3", row.RestRatio, v => v <= ScalingBench.RestGoal, "scaling scene", "x"));
        }
        var frame = Draw.Where(d => d.FrameUs.Count > 0).MaxBy(d => d.FrameUs.Median);
        goals.Add(new Goal("whole window frame (poll, update, draw, present), busiest, median, llvmpipe 1280x720", "<= 5000 µs", frame?.FrameUs.Median, v => v <= 5000, frame is null ? null : $"{frame.Scene} {frame.Stretch}", "µs"));
        var draw = BusiestDraw;
        goals.Add(new Goal("draw submission per frame (busiest, median)", "<= 1000 µs", draw?.BuildUs.Median, v => v <= 1000, draw is null ? null : $"{draw.Scene} {draw.Stretch}", "µs"));
        var calls = Draw.Where(d => d.DrawCalls.Count > 0).MaxBy(d => d.DrawCalls.Max);
        goals.Add(new Goal("GL draw calls per frame (most)", "< 200", calls?.DrawCalls.Max, v => v < 200, calls is null ? null : $"{calls.Scene} {calls.Stretch}", ""));
        return goals;
    }
}

/// <summary>One goal of the issue, what was measured against it, and where.</summary>
public sealed record Goal(string Name, string Target, double? Value, Func<double, bool> Test, string? Where, string Unit)
{
    public bool? Met => Value is { } v && !double.IsNaN(v) ? Test(v) : null;
}
