using System.Globalization;
using System.Text.RegularExpressions;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Checks sub-levels the way a player would find them: each is loaded headless in a fresh run, its shipped
/// solution is played through the real input path (slot press, drag, drop, handle, Play) until the win or
/// <see cref="WinTimeout"/> game seconds, and, in another fresh run, Play is pressed with nothing placed. A
/// sub-level passes when its solution wins with exactly the stars its file claims and the empty run does not win.
/// </summary>
public sealed partial class LevelVerifier
{
    private readonly string? _contentRoot;

    /// <param name="contentRoot">the content folder; null finds the game's own</param>
    public LevelVerifier(string? contentRoot = null) => _contentRoot = contentRoot;

    /// <summary>Most game seconds to wait for a win after Play, and how long an empty run is watched.</summary>
    public float WinTimeout { get; init; } = 30f;

    /// <summary>Frame time of the headless runs (the window's shots replay at the same rate).</summary>
    public float FrameTime { get; init; } = 1f / 60f;

    [GeneratedRegex(@"^([1-9][0-9]*)_([1-9][0-9]*)$")]
    private static partial Regex SubLevelName();

    /// <summary>A sub-level scene name ("level_sub-level", both from 1, no leading zeros): its numbers, else null.</summary>
    public static (int level, int subLevel)? ParseName(string scene)
    {
        var m = SubLevelName().Match(scene);
        if (!m.Success) return null;
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>Every sub-level scene of the registry, in level then sub-level order.</summary>
    public static IReadOnlyList<string> SubLevels(SceneRegistry registry) =>
        registry.Files.Keys
            .Select(n => (name: n, key: ParseName(n)))
            .Where(x => x.key is not null)
            .OrderBy(x => x.key!.Value.level).ThenBy(x => x.key!.Value.subLevel)
            .Select(x => x.name)
            .ToList();

    /// <summary>The sub-levels of the registry in the content folder.</summary>
    public IReadOnlyList<string> SubLevels()
    {
        var root = _contentRoot ?? ContentFiles.Locate();
        return SubLevels(SceneRegistry.Load(new ContentFiles(root)));
    }

    public IReadOnlyList<LevelCheck> VerifyAll(IEnumerable<string> scenes) => scenes.Select(Verify).ToList();

    /// <summary>
    /// The same checks on up to <paramref name="jobs"/> threads at once, each sub-level in runs of its own; the
    /// results come back in the order of <paramref name="scenes"/>, the same as <see cref="VerifyAll(IEnumerable{string})"/> gives.
    /// </summary>
    public IReadOnlyList<LevelCheck> VerifyAll(IReadOnlyList<string> scenes, int jobs, Action<LevelCheck>? done = null)
    {
        var checks = new LevelCheck[scenes.Count];
        if (jobs <= 1)
        {
            for (var i = 0; i < scenes.Count; i++)
            {
                checks[i] = Verify(scenes[i]);
                done?.Invoke(checks[i]);
            }
            return checks;
        }
        var next = -1;
        var workers = new Thread[Math.Min(jobs, scenes.Count)];
        Exception? fault = null;
        for (var w = 0; w < workers.Length; w++)
        {
            // Threads of their own with room on the stack: a sub-level's run is a whole game.
            workers[w] = new Thread(() =>
            {
                try
                {
                    for (var i = Interlocked.Increment(ref next); i < scenes.Count; i = Interlocked.Increment(ref next))
                    {
                        checks[i] = Verify(scenes[i]);
                        if (done is not null) lock (checks) done(checks[i]);
                    }
                }
                catch (Exception e)
                {
                    Interlocked.CompareExchange(ref fault, e, null);
                }
            }, 16 * 1024 * 1024) { IsBackground = true, Name = "verify " + w };
            workers[w].Start();
        }
        foreach (var t in workers) t.Join();
        if (fault is not null) throw new InvalidOperationException("a verify worker failed: " + fault.Message, fault);
        return checks;
    }

    /// <summary>Both runs of one scene; a broken scene file or a fault in the game comes back as a failed check.</summary>
    public LevelCheck Verify(string scene)
    {
        var solved = PlaySolution(scene);
        var (emptyWon, emptyFailure) = PlayEmpty(scene);
        // Both runs are reported; the first fault found is the reason given.
        var failure = solved.failure ?? emptyFailure ?? (emptyWon ? "pressing Play with nothing placed wins" : null);
        return solved with { emptyWon = emptyWon, failure = failure };
    }

    /// <summary>Plays the scene's solution in a fresh run; <see cref="LevelCheck.emptyWon"/> is left false.</summary>
    public LevelCheck PlaySolution(string scene)
    {
        using var game = NewGame();
        var recorder = new RecordingPlayDriver(new HeadlessPlayDriver(game), FrameTime);
        var sampler = new GoldenSampler();
        game.Runtime.AddModule(sampler);
        Solution solution;
        try
        {
            game.Load(scene);
            solution = game.With(() => Solution.Of(game.Runtime.Scenes.Active));
        }
        catch (Exception e)
        {
            return Failed(scene, -1, Describe(e));
        }
        SolutionResult result;
        try
        {
            result = new SolutionPlayer(recorder) { WinTimeout = WinTimeout }.Play(solution);
        }
        catch (Exception e)
        {
            // One broken sub-level must not hide the report on all the others.
            return Failed(scene, solution.stars, "the game failed while the solution was played: " + Describe(e));
        }
        var hash = game.With(BodyHash.OfActiveScene);
        string? failure = null;
        if (!result.won) failure = "the solution does not win: " + (result.failure ?? "no win") + " after " + string.Join(", ", result.steps);
        else if (result.stars != solution.stars)
            failure = $"the solution earns {result.stars} star{(result.stars == 1 ? "" : "s")}, the scene file says {solution.stars}";
        return new LevelCheck(scene, result.won, result.stars, solution.stars, recorder.SecondsToWin, false, failure, hash,
            recorder.PlayFrame, recorder.WinFrame, recorder.Script) { golden = new GoldenRun(scene, recorder.WinFrame - recorder.PlayFrame, sampler.Samples) };
    }

    /// <summary>Presses Play with nothing placed and watches for <see cref="WinTimeout"/> seconds.</summary>
    public (bool won, string? failure) PlayEmpty(string scene)
    {
        using var game = NewGame();
        try
        {
            game.Load(scene);
            var result = new SolutionPlayer(new HeadlessPlayDriver(game)).PlayWithoutPlacing(WinTimeout);
            // Not winning is what an empty run should come to; any other failure means it could not be played.
            var broken = result.won || result.failure is null or NotWonReason ? null : "the empty run could not be played: " + result.failure;
            return (result.won, broken);
        }
        catch (Exception e)
        {
            return (false, "the empty run failed: " + Describe(e));
        }
    }

    private const string NotWonReason = "the objectives were not all met";

    /// <summary>A scene file fault is its own message (it names the file); anything else also says where it came from.</summary>
    private static string Describe(Exception e)
    {
        if (e is SceneFileException) return e.Message;
        var at = e.StackTrace?.Split('\n', 2)[0].Trim();
        return $"{e.GetType().Name}: {e.Message}" + (string.IsNullOrEmpty(at) ? "" : $" ({at})");
    }

    /// <summary>
    /// The random seed of every run (stars pulse from a random phase, effects scatter at random). A solution that
    /// wins its stars only on some seeds is a knife-edge placement; the tests try several.
    /// </summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>Runs on every fresh run before its scene loads (the editor registers the level file it checks).</summary>
    public Action<HeadlessGame>? PrepareRun { get; init; }

    private HeadlessGame NewGame()
    {
        var game = new HeadlessGame(_contentRoot, componentAssemblies: [typeof(GameAssembly).Assembly], seed: Seed, frameTime: FrameTime);
        PrepareRun?.Invoke(game);
        return game;
    }

    private static LevelCheck Failed(string scene, int expected, string why) =>
        new(scene, false, 0, expected, null, false, why, 0, -1, -1, "");
}
