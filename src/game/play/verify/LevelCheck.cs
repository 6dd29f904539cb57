namespace Tinkerfall.Game;

/// <summary>
/// What the verifier found for one sub-level: its shipped solution played through the input path, and a run
/// with nothing placed.
/// </summary>
/// <param name="scene">the scene name, such as "1_3"</param>
/// <param name="won">the solution won</param>
/// <param name="stars">stars the solution's run stored (capped at 3, as the win stores them)</param>
/// <param name="expectedStars">stars the scene file says its solution earns; -1 when the file has no readable solution</param>
/// <param name="secondsToWin">game seconds from Play to the win; null without a win</param>
/// <param name="emptyWon">pressing Play with nothing placed won (a fault of the level)</param>
/// <param name="failure">why the check failed, or null when it passed</param>
/// <param name="bodyHash">hash of every body's pose and motion at the end of the solution's run</param>
/// <param name="playFrame">frames from the scene load to the start of the simulation; -1 when it never started</param>
/// <param name="winFrame">frames from the scene load to the detection of the win; -1 without a win</param>
/// <param name="script">the solution's touches as a screenshot touch script</param>
public sealed record LevelCheck(
    string scene,
    bool won,
    int stars,
    int expectedStars,
    float? secondsToWin,
    bool emptyWon,
    string? failure,
    ulong bodyHash,
    int playFrame,
    int winFrame,
    string script)
{
    public bool passed => failure is null;

    /// <summary>The solution's run as a golden run is stored; null when it could not be played.</summary>
    public GoldenRun? golden { get; init; }
}
