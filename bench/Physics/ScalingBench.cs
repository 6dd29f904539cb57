using System.Diagnostics;
using Tinkerfall.Platform;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Tinkerfall.Bench.Physics;

/// <summary>
/// "scaling": N bodies through the platform's physics and the same world on the bare engine, awake (the first
/// steps, while the boxes fall and settle) and at rest (every body asleep). Prints N, the platform's step, the
/// engine step inside it, the bare engine's step and the ratios the goals are judged on: awake, platform / bare
/// engine; at rest, the platform's own work (its step minus the engine step it ran) / that engine step.
/// </summary>
public static class ScalingBench
{
    public static readonly int[] Sizes = [10, 100, 1000];
    public const double AwakeGoal = 1.15;
    public const double RestGoal = 0.3;
    private const int AwakeSteps = 45;
    private const int RestSteps = 600;
    private const int MaxSettleSteps = 6000;
    private const int Rounds = 5;

    /// <summary>Microseconds per step of one size; the best of a few fresh rounds of each.</summary>
    public sealed record Row(int Bodies, double AwakePlatformUs, double AwakeEngineUs, double AwakeRawUs,
        double RestPlatformUs, double RestEngineUs, double RestRawUs)
    {
        public double AwakeRatio => AwakePlatformUs / AwakeRawUs;
        public double RestLayerUs => Math.Max(0, RestPlatformUs - RestEngineUs);
        public double RestRatio => RestLayerUs / RestEngineUs;
        public bool Met => (Bodies < 1000 || AwakeRatio <= AwakeGoal) && RestRatio <= RestGoal;
    }

    public static List<Row>? Last { get; private set; }

    public static int Run(string[] args)
    {
        var rows = Measure(Console.Error);
        Print(rows, Console.Out);
        return rows.All(r => r.Met) ? 0 : 1;
    }

    public static List<Row> Measure(TextWriter log)
    {
        var rows = new List<Row>();
        WarmUp();
        foreach (var n in Sizes)
        {
            log.WriteLine($"scaling: {n} bodies");
            double ap = double.MaxValue, ae = double.MaxValue, ar = double.MaxValue, rp = double.MaxValue, re = double.MaxValue, rr = double.MaxValue;
            for (var round = 0; round < Rounds; round++)
            {
                using (var run = new ScalingRun(n))
                {
                    var (p, e) = run.Steps(AwakeSteps);
                    if (p < ap) (ap, ae) = (p, e);
                    run.Settle();
                    (p, e) = run.Steps(RestSteps);
                    if (p < rp) (rp, re) = (p, e);
                }
                var raw = ScalingScene.BuildRaw(n);
                ar = Math.Min(ar, RawSteps(raw, AwakeSteps));
                for (var i = 0; i < MaxSettleSteps && !ScalingScene.AllAsleep(raw); i++) raw.Step(ScalingScene.Step);
                rr = Math.Min(rr, RawSteps(raw, RestSteps));
            }
            rows.Add(new Row(n, ap, ae, ar, rp, re, rr));
        }
        Last = rows;
        return rows;
    }

    /// <summary>
    /// Steps both worlds for a while first, so that what is measured is the optimised code a long run settles
    /// on, not the first quick compilation (a 10-body step took 25 times longer before the methods tiered up).
    /// </summary>
    private static void WarmUp()
    {
        var until = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        while (Stopwatch.GetTimestamp() < until)
        {
            using (var run = new ScalingRun(100))
            {
                run.Steps(AwakeSteps);
                run.Settle();
                run.Steps(RestSteps / 4);
            }
            var raw = ScalingScene.BuildRaw(100);
            RawSteps(raw, AwakeSteps + RestSteps / 4);
        }
        Thread.Sleep(200);
    }

    private static double RawSteps(AWorld world, int steps)
    {
        var sw = Stopwatch.StartNew();
        for (var i = 0; i < steps; i++) world.Step(ScalingScene.Step);
        return sw.Elapsed.TotalMicroseconds / steps;
    }

    public static void Print(IReadOnlyList<Row> rows, TextWriter o)
    {
        o.WriteLine("physics scaling (µs per step, best of 5 fresh rounds; bare engine = the same world without the platform)");
        o.WriteLine("| bodies | awake: platform | engine in it | bare engine | platform / bare (goal <= 1.15 at 1000) | at rest: platform | engine in it | bare engine | platform's own / engine (goal <= 0.3) |");
        o.WriteLine("| ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: | ---: |");
        foreach (var r in rows)
            o.WriteLine($"| {r.Bodies} | {r.AwakePlatformUs:F1} | {r.AwakeEngineUs:F1} | {r.AwakeRawUs:F1} | {r.AwakeRatio:F2} | {r.RestPlatformUs:F1} | {r.RestEngineUs:F1} | {r.RestRawUs:F1} | {r.RestRatio:F2} ({r.RestLayerUs:F1} µs) |");
    }
}

/// <summary>A headless runtime holding the scaling scene; steps go straight to the physics world.</summary>
public sealed class ScalingRun : IDisposable
{
    private readonly Harness.EmptyRun _run;

    public ScalingRun(int bodies) => _run = new Harness.EmptyRun(() => ScalingScene.BuildWithComponents(bodies));


    /// <summary>Steps until every body sleeps (or a long while has passed).</summary>
    public void Settle()
    {
        using var _ = _run.Runtime.Enter();
        for (var i = 0; i < 6000 && !ScalingScene.AllAsleep(_run.World.Engine); i++) _run.World.Step(ScalingScene.Step);
    }

    /// <summary>Runs <paramref name="n"/> steps; microseconds per step of the whole step and of the engine step inside it.</summary>
    public (double Platform, double Engine) Steps(int n)
    {
        using var _ = _run.Runtime.Enter();
        var engineBefore = _run.World.EngineTicks;
        var started = Stopwatch.GetTimestamp();
        for (var i = 0; i < n; i++) _run.World.Step(ScalingScene.Step);
        var total = Stopwatch.GetElapsedTime(started).TotalMicroseconds;
        var engine = (_run.World.EngineTicks - engineBefore) * 1e6 / Stopwatch.Frequency;
        return (total / n, engine / n);
    }

    public void Dispose() => _run.Dispose();
}
