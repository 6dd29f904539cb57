using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Plays lab trials, each in a fresh headless run of its own: the sub-level is loaded, the items go in through
/// the real input path (slot press, drag, drop, rotation handle, with the game's own refusals), Play is pressed
/// and the run is watched until the win or the trial's time is up.
/// </summary>
public sealed class TrialPlayer
{
    private readonly string? _contentRoot;

    /// <param name="contentRoot">the content folder; null finds the game's own</param>
    /// <param name="prepareRun">runs on every fresh run before its scene loads (a level that is not in the registry registers itself)</param>
    public TrialPlayer(string? contentRoot = null, Action<HeadlessGame>? prepareRun = null)
    {
        _contentRoot = contentRoot;
        PrepareRun = prepareRun;
    }

    public Action<HeadlessGame>? PrepareRun { get; }

    /// <summary>Frame time of the runs, the verifier's.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>How many times one item is tried at a new spot after the game refused the drop.</summary>
    public const int Attempts = 12;

    /// <summary>Plays one trial; a fault of the level or the game comes back as a failed outcome, never an exception.</summary>
    public LabOutcome Play(LabTrial trial)
    {
        using var game = new HeadlessGame(_contentRoot, componentAssemblies: [typeof(GameAssembly).Assembly], seed: trial.seed, frameTime: FrameTime);
        try
        {
            PrepareRun?.Invoke(game);
            var scene = game.Load(trial.scene);
            var driver = new HeadlessPlayDriver(game);
            if (!driver.RunUntil(() => GameController.s is { state: State.start }, 30f))
                return LabOutcome.Broken("the level never reached the placing state");
            var hand = new LabHand(driver, new RandomSource(trial.seed * 0x9E3779B97F4A7C15UL + 17));
            var placing = trial.kind switch
            {
                TrialKind.Empty => null,
                TrialKind.Solution => hand.PlaceSolution(game.With(() => Solution.Of(scene)), trial),
                TrialKind.Nudge => hand.PlaceSolution(game.With(() => Solution.Of(scene)), trial),
                TrialKind.Random => hand.PlaceRandomly(trial),
                TrialKind.Park => Park(game, scene, hand, trial),
                _ => "unknown trial kind",
            };
            if (placing is not null) return new LabOutcome(false, 0, hand.Placed, hand.Refused, 0f, placing);
            return hand.PlayAndWatch(trial.timeout);
        }
        catch (Exception e)
        {
            return LabOutcome.Broken($"{e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>The plain solution, then the parked item dropped on the middle of its star, at the first of a few angles the game takes.</summary>
    private static string? Park(HeadlessGame game, Scene scene, LabHand hand, LabTrial trial)
    {
        var (plain, star) = game.With(() => (Solution.PlainOf(scene), LabFacts.StarPositions(scene).ElementAtOrDefault(trial.parkStar)));
        if (plain is null) return "the sub-level keeps no plain solution";
        if (hand.PlaceSolution(plain, trial) is { } failed) return failed;
        foreach (var angle in ParkAngles)
            if (hand.PlaceSolution(new Solution([new SolutionPlacement(trial.parkSlot, star.X, star.Y, angle)], 0), trial) is null) return null;
        return $"no drop of slot {trial.parkSlot} on star {trial.parkStar} was taken";
    }

    private static readonly float[] ParkAngles = [0f, 90f, 45f, 135f];
}
