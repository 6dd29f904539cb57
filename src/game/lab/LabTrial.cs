namespace Tinkerfall.Game;

/// <summary>What a lab trial plays.</summary>
public enum TrialKind
{
    /// <summary>Play with nothing placed.</summary>
    Empty = 0,
    /// <summary>The stored solution as it is.</summary>
    Solution = 1,
    /// <summary>Every inventory item at a random legal spot with a random angle.</summary>
    Random = 2,
    /// <summary>The stored solution with every placement moved and turned a little at random.</summary>
    Nudge = 3,
    /// <summary>The plain solution, and one more item of a slot it leaves in the bar dropped on a star.</summary>
    Park = 4,
}

/// <summary>
/// One headless run of the puzzle lab. It carries everything the run needs, so a trial can be played in this
/// process or handed to another one as a line of JSON and come back with the same outcome.
/// </summary>
/// <param name="scene">the sub-level's scene name</param>
/// <param name="kind">what is placed</param>
/// <param name="seed">the run's random seed (the game's own and the lab's draws)</param>
/// <param name="group">which figure the outcome counts towards ("random", "nudge:small", "without:1" ...)</param>
/// <param name="nudgeDistance">largest move of a nudged placement, in units</param>
/// <param name="nudgeDegrees">largest turn of a nudged placement</param>
/// <param name="radial">the move is drawn in a disc of that radius (the Hint's test) instead of a square</param>
/// <param name="omitPlacement">a solution placement left out (-1: none)</param>
/// <param name="omitSlot">a random placement leaves one item of this slot in the bar (-1: none)</param>
/// <param name="timeout">game seconds after Play to wait for the win</param>
/// <param name="parkSlot">a parking trial's slot, whose spare item goes on the star</param>
/// <param name="parkStar">a parking trial's star, by its place among the scene's stars</param>
public sealed record LabTrial(
    string scene,
    TrialKind kind,
    ulong seed,
    string group,
    float nudgeDistance = 0f,
    float nudgeDegrees = 0f,
    bool radial = false,
    int omitPlacement = -1,
    int omitSlot = -1,
    float timeout = 30f,
    int parkSlot = -1,
    int parkStar = -1);

/// <summary>What one trial came to.</summary>
/// <param name="won">the sub-level was won</param>
/// <param name="stars">stars of the win (0 without one)</param>
/// <param name="placed">items the game took where they were put</param>
/// <param name="refused">drops the game refused (each retried elsewhere)</param>
/// <param name="seconds">game seconds from Play to the win, or to the end of the wait</param>
/// <param name="failure">why the trial could not be played, or null</param>
/// <param name="layout">where the items stood when Play was pressed: "slot (x, y) angle; ..."</param>
public sealed record LabOutcome(bool won, int stars, int placed, int refused, float seconds, string? failure, string layout = "")
{
    public bool threeStars => won && stars >= 3;

    public static LabOutcome Broken(string why) => new(false, 0, 0, 0, 0f, why);
}
