using BenchmarkDotNet.Attributes;
using Tinkerfall.Platform;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Tinkerfall.Bench.Physics;

/// <summary>
/// Steps of the puzzle scene through the platform's physics (components, pose sync, contact and trigger
/// events) and through the bare engine. Each iteration starts from a fresh scene, lets it run in for
/// <see cref="WarmUpSteps"/> steps, then measures <see cref="MeasuredSteps"/> steps.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    public const int WarmUpSteps = 75;
    public const int MeasuredSteps = 600;

    private PhysicsBenchRun? _platform;
    private AWorld? _raw;

    [IterationSetup(Target = nameof(Platform))]
    public void SetUpPlatform()
    {
        _platform?.Dispose();
        _platform = new PhysicsBenchRun();
        _platform.Steps(WarmUpSteps);
    }

    /// <summary>The same warmed-in scene with the engine's step switched off: what remains is the wrapper's own work.</summary>
    [IterationSetup(Target = nameof(WrapperOnly))]
    public void SetUpWrapperOnly()
    {
        SetUpPlatform();
        _platform!.FreezeEngine();
    }

    [IterationSetup(Target = nameof(RawEngine))]
    public void SetUpRaw()
    {
        PhysicsBenchRun.FixEngineSettings();
        _raw = PuzzleScene.BuildRaw();
        for (var i = 0; i < WarmUpSteps; i++) _raw.Step(PuzzleScene.Step);
    }

    [Benchmark(OperationsPerInvoke = MeasuredSteps)]
    public void Platform() => _platform!.Steps(MeasuredSteps);

    [Benchmark(OperationsPerInvoke = MeasuredSteps)]
    public void WrapperOnly() => _platform!.Steps(MeasuredSteps);

    [Benchmark(Baseline = true, OperationsPerInvoke = MeasuredSteps)]
    public void RawEngine()
    {
        var w = _raw!;
        for (var i = 0; i < MeasuredSteps; i++) w.Step(PuzzleScene.Step);
    }

    [GlobalCleanup]
    public void CleanUp() => _platform?.Dispose();
}

/// <summary>A headless runtime holding the puzzle scene; steps go straight to the physics world.</summary>
public sealed class PhysicsBenchRun : IDisposable
{
    private readonly Harness.EmptyRun _run = new(PuzzleScene.BuildWithComponents);


    public int BodyCount => _run.World.BodyCount;
    public int ColliderCount => _run.World.ColliderCount;
    public int EngineBodies => _run.World.Engine.BodyList.Count;
    public int EngineJoints => _run.World.Engine.JointList.Count;

    /// <summary>From now on the engine's step does nothing; the wrapper still syncs, walks contacts, tracks triggers and delivers.</summary>
    public void FreezeEngine() => _run.World.Engine.Enabled = false;

    public void Steps(int n)
    {
        using var _ = _run.Runtime.Enter();
        for (var i = 0; i < n; i++) _run.World.Step(PuzzleScene.Step);
    }

    /// <summary>The raw engine must run with the values the platform fixes for its own world.</summary>
    public static void FixEngineSettings()
    {
        using var run = new PhysicsBenchRun();
    }

    public void Dispose() => _run.Dispose();
}
