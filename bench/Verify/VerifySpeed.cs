using System.Diagnostics;
using Tinkerfall.Bench.Harness;
using Tinkerfall.Game;
using Tinkerfall.Platform;

namespace Tinkerfall.Bench.Verify;

/// <summary>The verifier's speed over every sub-level: game seconds simulated per wall second.</summary>
/// <param name="GameSeconds">frames run by both runs of every sub-level, times the frame time</param>
/// <param name="WallSeconds">the real verifier's wall time over all of them</param>
public sealed record VerifySpeedResult(int SubLevels, int Passed, double GameSeconds, double WallSeconds, double CliWallSeconds, string? Note)
{
    public double GameSecondsPerWallSecond => WallSeconds > 0 ? GameSeconds / WallSeconds : double.NaN;

    /// <summary>The same game seconds over the wall time of <c>tinkerfall verify</c> as a whole process: the figure users see.</summary>
    public double CliGameSecondsPerWallSecond => CliWallSeconds > 0 ? GameSeconds / CliWallSeconds : double.NaN;
}

/// <summary>
/// Times <see cref="LevelVerifier.VerifyAll"/> (both runs of every sub-level) in process, and counts the frames those
/// runs take by playing the same scripts again (the game is deterministic, so the counts are the verifier's).
/// </summary>
public static class VerifySpeed
{
    public static VerifySpeedResult Measure(IReadOnlyList<string> subLevels, Func<double>? cli = null)
    {
        if (subLevels.Count == 0) return new VerifySpeedResult(0, 0, 0, 0, double.NaN, "no sub-levels in the registry");
        var verifier = new LevelVerifier(BenchContent.Root);
        verifier.Verify(subLevels[0]);
        var t0 = Stopwatch.GetTimestamp();
        var checks = verifier.VerifyAll(subLevels);
        var wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        long frames = 0;
        foreach (var check in checks) frames += FramesOf(verifier, check.scene, emptyRunToo: check.passed || check.emptyWon);
        var cliSeconds = cli?.Invoke() ?? double.NaN;
        return new VerifySpeedResult(subLevels.Count, checks.Count(c => c.passed), frames * (double)verifier.FrameTime, wall, cliSeconds,
            checks.All(c => c.passed) ? null : "failing: " + string.Join(", ", checks.Where(c => !c.passed).Select(c => c.scene)));
    }

    /// <summary>Frames of the solution run and (when the verifier went on to it) of the empty run, played as the verifier plays them.</summary>
    private static long FramesOf(LevelVerifier verifier, string scene, bool emptyRunToo)
    {
        long frames = 0;
        try
        {
            using (var game = NewGame(verifier))
            {
                game.Load(scene);
                var solution = game.With(() => Solution.Of(game.Runtime.Scenes.Active));
                new SolutionPlayer(new HeadlessPlayDriver(game)) { WinTimeout = verifier.WinTimeout }.Play(solution);
                frames += game.Runtime.Clock.FrameCount;
            }
            if (!emptyRunToo) return frames;
            using (var game = NewGame(verifier))
            {
                game.Load(scene);
                new SolutionPlayer(new HeadlessPlayDriver(game)).PlayWithoutPlacing(verifier.WinTimeout);
                frames += game.Runtime.Clock.FrameCount;
            }
        }
        catch (Exception e) when (e is SceneFileException or InvalidOperationException)
        {
            // A broken sub-level is reported by the verifier itself; its frames up to the fault are not counted.
        }
        return frames;
    }

    private static HeadlessGame NewGame(LevelVerifier verifier) =>
        new(BenchContent.Root, componentAssemblies: [typeof(GameAssembly).Assembly], frameTime: verifier.FrameTime);
}
