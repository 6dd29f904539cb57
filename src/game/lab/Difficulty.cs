namespace Tinkerfall.Game;

/// <summary>
/// One number per sub-level, so a level list can be ordered and its ramp checked:
/// <code>
/// difficulty = L(random wins) + L(random 3-star wins) + 0.5 * placements + 2 * (1 - kept under the large nudge)
/// L(n of K) = -log10((n + 0.5) / (K + 1))
/// </code>
/// L says how many powers of ten a random arrangement of the bar is from the goal (0 when every random run
/// gets there, about 2.6 when none of 200 does); the placements of the 3-star solution count half a point
/// each, for the work of finding and setting every piece; a solution that keeps its stars under the large
/// nudge (±0.2 units, ±5°) adds nothing, one that never does adds 2 for the precision it asks for.
/// </summary>
public static class Difficulty
{
    public static double Of(RunTally random, RunTally large, int placements) =>
        Powers(random.wins, random.trials) + Powers(random.threeStars, random.trials) + 0.5 * placements + 2.0 * (1.0 - large.keptRate);

    /// <summary>How many powers of ten <paramref name="n"/> of <paramref name="trials"/> is from always; finite for n = 0.</summary>
    public static double Powers(int n, int trials) => -Math.Log10((n + 0.5) / (trials + 1.0));
}
