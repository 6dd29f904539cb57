using System.Diagnostics;
using Tinkerfall.Bench.Harness;
using Tinkerfall.Game;
using Tinkerfall.Platform;

namespace Tinkerfall.Bench.Frames;

/// <summary>What the frame harness found for one scene.</summary>
public sealed record LevelFrameResult(string Scene, int Bodies, int Joints, FramePhase Start, FramePhase? Play, FramePhase? Won, string? Note);

/// <summary>
/// The frame-by-frame harness. A scene is loaded as a returning player reaches it (first scene, menu, then the
/// level), left in the placing state for <see cref="Seconds"/> game seconds (<c>start</c>), then its shipped
/// solution is placed through the real input path, Play is pressed and the run is watched for another
/// <see cref="Seconds"/> (<c>play</c> until the win, <c>won</c> after it). Every frame is timed alone. The raw
/// engine copy of each stretch's world is then stepped exactly as the game stepped it.
/// </summary>
public static class LevelFrames
{
    public const float Seconds = 60f;
    private const int WarmFrames = 60;

    /// <summary>Measures one scene; a scene that cannot be loaded or played comes back with the reason as its note.</summary>
    public static LevelFrameResult Measure(string scene, float seconds = Seconds)
    {
        try
        {
            return MeasureScene(scene, seconds);
        }
        catch (Exception e)
        {
            return new LevelFrameResult(scene, 0, 0, new FramePhase("start"), null, null, $"failed: {e.GetType().Name}: {e.Message}");
        }
    }

    private static LevelFrameResult MeasureScene(string scene, float seconds)
    {
        var game = BenchContent.NewGame();
        var steps = StepRecorder.Install(game);
        game.Load(scene);
        var hasController = game.RunUntil(() => GameController.s is { state: State.start }, 30f);
        game.Frames(WarmFrames);
        var frames = (int)MathF.Round(seconds / game.FrameTime);
        var (bodies, joints) = game.With(() => (PhysicsWorld.Current.Engine.BodyList.Count, PhysicsWorld.Current.Engine.JointList.Count));

        var start = new FramePhase(hasController ? "start" : "run");
        var raw = RawWorld.CopyOf(game);
        var moves = game.With(() => PhysicsWorld.Current.MovesStarted);
        (start.Gen0, start.Gen1) = Run(game, steps, frames, () => start);
        (start.RawMicros, start.RawBytes) = raw.Replay(start.Steps);
        start.RawDiffers.AddRange(game.With(() => PhysicsWorld.Current.DifferencesFromBareEngine(moves)));
        if (!hasController) return new LevelFrameResult(scene, bodies, joints, start, null, null, "no game controller: frames of the running scene");

        var note = PlaceSolution(game);
        if (note is not null) return new LevelFrameResult(scene, bodies, joints, start, null, null, note);

        var play = new FramePhase("play");
        var won = new FramePhase("won");
        Func<FramePhase> phaseOfFrame = () => game.With(() => GameController.s is { state: State.play }) ? play : won;
        // The pieces turn dynamic in the first frame after Play; the engine copy is taken after it and
        // stepped from the second frame on.
        var (gen0, gen1) = Run(game, steps, 1, phaseOfFrame);
        raw = RawWorld.CopyOf(game);
        moves = game.With(() => PhysicsWorld.Current.MovesStarted);
        var (moreGen0, moreGen1) = Run(game, steps, frames - 1, phaseOfFrame);
        // The collections are counted over the whole minute after Play, win and win panel included.
        (play.Gen0, play.Gen1) = (gen0 + moreGen0, gen1 + moreGen1);
        var replayed = play.Steps.Skip(1).Concat(won.Steps).ToList();
        var (rawMicros, rawBytes) = raw.Replay(replayed);
        var split = new Samples[] { new(), new(), new(), new() };
        for (var i = 0; i < replayed.Count; i++)
        {
            var inPlay = i < play.Steps.Count - 1;
            split[inPlay ? 0 : 2].Add(rawMicros.Values[i]);
            split[inPlay ? 1 : 3].Add(rawBytes.Values[i]);
        }
        (play.RawMicros, play.RawBytes, won.RawMicros, won.RawBytes) = (split[0], split[1], split[2], split[3]);
        var differs = game.With(() => PhysicsWorld.Current.DifferencesFromBareEngine(moves));
        play.RawDiffers.AddRange(differs);
        won.RawDiffers.AddRange(differs);
        return new LevelFrameResult(scene, bodies, joints, start, play, won.Micros.Count > 0 ? won : null, null);
    }

    /// <summary>Runs and times <paramref name="frames"/> frames; the gen-0 and gen-1 collections they caused.</summary>
    private static (int Gen0, int Gen1) Run(HeadlessGame game, StepRecorder steps, int frames, Func<FramePhase> phaseOfFrame)
    {
        var gen0 = GC.CollectionCount(0);
        var gen1 = GC.CollectionCount(1);
        // Where the time goes comes from every eighth frame, timed part by part: timing every hook of every frame
        // would add its own cost to the frames measured whole.
        var timings = new Dictionary<FramePhase, FrameTimings>();
        for (var f = 0; f < frames; f++)
        {
            var phase = phaseOfFrame();
            if (f % 8 == 7)
            {
                if (!timings.TryGetValue(phase, out var t)) timings[phase] = t = new FrameTimings();
                game.Runtime.Timings = t;
                steps.BeginFrame();
                game.Frame();
                game.Runtime.Timings = null;
                phase.Steps.Add((steps.StepsThisFrame, steps.LastStep));
                phase.GameSeconds += game.FrameTime;
                phase.PartFrames++;
                continue;
            }
            steps.BeginFrame();
            var world = game.Runtime.Module<PhysicsWorld>();
            var engineBefore = world?.EngineAllocatedBytes ?? 0;
            var engineTicks = world?.EngineTicks ?? 0;
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            game.Frame();
            var t1 = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            phase.Micros.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds);
            phase.Bytes.Add(bytes);
            var engineBytes = world is null ? 0 : world.EngineAllocatedBytes - engineBefore;
            phase.EngineBytes.Add(engineBytes);
            phase.EngineMicros.Add(world is null ? 0 : (world.EngineTicks - engineTicks) * 1e6 / Stopwatch.Frequency);
            phase.OwnBytes.Add(bytes - engineBytes);
            phase.Steps.Add((steps.StepsThisFrame, steps.LastStep));
            phase.GameSeconds += game.FrameTime;
        }
        foreach (var (phase, t) in timings)
            foreach (var (part, us) in t.MicrosPerFrame()) phase.Parts[part] = us;
        return (GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1);
    }

    /// <summary>Places the scene's solution and presses Play; the reason when that did not work.</summary>
    private static string? PlaceSolution(HeadlessGame game)
    {
        Solution solution;
        try
        {
            solution = game.With(() => Solution.Of(game.Runtime.Scenes.Active));
        }
        catch (SceneFileException e)
        {
            return "no solution: " + e.Message;
        }
        var player = new SolutionPlayer(new HeadlessPlayDriver(game));
        for (var i = 0; i < solution.placements.Count; i++)
            if (!player.Place(i, solution.placements[i], out var why)) return "solution not placed: " + why;
        var point = game.With(SolutionPlayer.PlayButtonPoint);
        if (point is null) return "no Play button";
        game.Press(point.Value);
        game.Release();
        return game.With(() => GameController.s?.state) == State.play ? null : "Play did not start the run";
    }
}
