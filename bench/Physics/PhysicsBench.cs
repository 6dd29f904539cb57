using System.Diagnostics;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;

namespace Tinkerfall.Bench.Physics;

/// <summary>
/// "physics": the wrapper against the bare engine on the puzzle scene. BenchmarkDotNet's figures, then a
/// summary: steps per second of both, their ratio (goal: the wrapper at most 1.3× the engine's time), and
/// bytes allocated per step (goal: nothing added by the wrapper). "physics --quick" measures with a stopwatch only.
/// </summary>
public static class PhysicsBench
{
    /// <summary>The figures of one run: nanoseconds and bytes per step of the platform, the bare engine, and the wrapper alone.</summary>
    public sealed record Figures(double PlatformNs, double RawNs, double WrapperNs, double PlatformBytes, double RawBytes, double WrapperBytes)
    {
        public double Ratio => PlatformNs / RawNs;
    }

    /// <summary>Set by each run, for the suite's report.</summary>
    public static Figures? Last { get; private set; }

    public static int Run(string[] args)
    {
        if (args.Contains("--quick")) return Quick();
        var job = Job.Default.WithWarmupCount(3).WithIterationCount(20).WithInvocationCount(1).WithUnrollFactor(1);
        var config = DefaultConfig.Instance.AddJob(job).WithOptions(ConfigOptions.DisableOptimizationsValidator);
        var summary = BenchmarkRunner.Run<PhysicsStepBenchmark>(config);
        double? platform = null, raw = null, wrapper = null;
        long platformBytes = 0, rawBytes = 0, wrapperBytes = 0;
        foreach (var report in summary.Reports)
        {
            if (report.ResultStatistics is null) continue;
            var bytes = report.GcStats.GetBytesAllocatedPerOperation(report.BenchmarkCase) ?? 0;
            var name = report.BenchmarkCase.Descriptor.WorkloadMethod.Name;
            if (name == nameof(PhysicsStepBenchmark.WrapperOnly))
            {
                wrapper = report.ResultStatistics.Mean;
                wrapperBytes = bytes;
            }
            else if (name == nameof(PhysicsStepBenchmark.Platform))
            {
                platform = report.ResultStatistics.Mean;
                platformBytes = bytes;
            }
            else
            {
                raw = report.ResultStatistics.Mean;
                rawBytes = bytes;
            }
        }
        if (platform is null || raw is null || wrapper is null)
        {
            Console.Error.WriteLine("physics benchmark: a case did not run");
            return 1;
        }
        return Print(platform.Value, raw.Value, wrapper.Value, platformBytes, rawBytes, wrapperBytes);
    }

    private static int Print(double platformNs, double rawNs, double wrapperNs, double platformBytes, double rawBytes, double wrapperBytes)
    {
        Last = new Figures(platformNs, rawNs, wrapperNs, platformBytes, rawBytes, wrapperBytes);
        using (var probe = new PhysicsBenchRun())
        {
            probe.Steps(1);
            Console.WriteLine($"puzzle scene: {probe.BodyCount} rigid bodies, {probe.ColliderCount} colliders, {probe.EngineBodies} engine bodies, {probe.EngineJoints} joints, step {PuzzleScene.Step} s");
        }
        Console.WriteLine($"platform:   {1e9 / platformNs,10:F0} steps/s  {platformNs / 1000,8:F1} µs/step  {platformBytes,8:F1} B/step");
        Console.WriteLine($"raw engine: {1e9 / rawNs,10:F0} steps/s  {rawNs / 1000,8:F1} µs/step  {rawBytes,8:F1} B/step");
        var ratio = platformNs / rawNs;
        Console.WriteLine($"ratio (platform time / engine time): {ratio:F3}  goal <= 1.3: {(ratio <= 1.3 ? "met" : "NOT met")}");
        Console.WriteLine($"wrapper's own work (engine step off): {wrapperNs / 1000:F1} µs/step, {wrapperBytes:F1} B/step allocated");
        return 0;
    }

    /// <summary>A quick stopwatch run: a few fresh scenes each way, the best time of each.</summary>
    private static int Quick()
    {
        double bestPlatform = double.MaxValue, bestRaw = double.MaxValue, bestWrapper = double.MaxValue, platformBytes = 0, rawBytes = 0, wrapperBytes = 0;
        for (var round = 0; round < 8; round++)
        {
            using (var run = new PhysicsBenchRun())
            {
                run.Steps(PhysicsStepBenchmark.WarmUpSteps);
                var before = GC.GetAllocatedBytesForCurrentThread();
                var sw = Stopwatch.StartNew();
                run.Steps(PhysicsStepBenchmark.MeasuredSteps);
                sw.Stop();
                platformBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)PhysicsStepBenchmark.MeasuredSteps;
                bestPlatform = Math.Min(bestPlatform, sw.Elapsed.TotalNanoseconds / PhysicsStepBenchmark.MeasuredSteps);
                run.FreezeEngine();
                before = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                run.Steps(PhysicsStepBenchmark.MeasuredSteps);
                sw.Stop();
                wrapperBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)PhysicsStepBenchmark.MeasuredSteps;
                bestWrapper = Math.Min(bestWrapper, sw.Elapsed.TotalNanoseconds / PhysicsStepBenchmark.MeasuredSteps);
            }
            PhysicsBenchRun.FixEngineSettings();
            var world = PuzzleScene.BuildRaw();
            for (var i = 0; i < PhysicsStepBenchmark.WarmUpSteps; i++) world.Step(PuzzleScene.Step);
            var rawBefore = GC.GetAllocatedBytesForCurrentThread();
            var rsw = Stopwatch.StartNew();
            for (var i = 0; i < PhysicsStepBenchmark.MeasuredSteps; i++) world.Step(PuzzleScene.Step);
            rsw.Stop();
            rawBytes = (GC.GetAllocatedBytesForCurrentThread() - rawBefore) / (double)PhysicsStepBenchmark.MeasuredSteps;
            bestRaw = Math.Min(bestRaw, rsw.Elapsed.TotalNanoseconds / PhysicsStepBenchmark.MeasuredSteps);
        }
        return Print(bestPlatform, bestRaw, bestWrapper, platformBytes, rawBytes, wrapperBytes);
    }
}
