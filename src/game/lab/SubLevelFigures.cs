namespace Tinkerfall.Game;

/// <summary>Runs of one kind and how many of them won, and won with every star.</summary>
public sealed record RunTally(int trials, int wins, int threeStars, int keptStars)
{
    public double winRate => trials == 0 ? 0 : wins / (double)trials;
    public double threeStarRate => trials == 0 ? 0 : threeStars / (double)trials;

    /// <summary>Share of runs that earned at least the stars of the stored solution.</summary>
    public double keptRate => trials == 0 ? 0 : keptStars / (double)trials;
}

/// <summary>For one inventory slot: the most stars any run reached with one of its items left in the bar, and where the others stood in that run.</summary>
public sealed record ItemNeed(int slot, string item, int bestStarsWithout, bool notNeeded, string bestLayout = "");

/// <summary>An item the plain route leaves in the bar, dropped on star <paramref name="star"/>, and the stars that won.</summary>
public sealed record Parking(int slot, string item, int star, int stars, int plainStars);

/// <summary>A quality rule a sub-level breaks, and whether its file keeps against it on purpose.</summary>
public sealed record RuleBreak(string rule, string detail, string? exemptBecause)
{
    public bool exempt => exemptBecause is not null;
}

/// <summary>Everything the lab measured of one sub-level.</summary>
public sealed record SubLevelFigures(
    string scene,
    bool emptyWon,
    bool solutionWon,
    int solutionStars,
    int expectedStars,
    float solutionSeconds,
    string? failure,
    RunTally random,
    IReadOnlyDictionary<string, RunTally> nudges,
    IReadOnlyList<ItemNeed> items,
    double difficulty)
{
    /// <summary>Layouts of a few random placements that won, for the designer to look at.</summary>
    public IReadOnlyList<string> randomWinLayouts { get; init; } = [];

    /// <summary>Rules broken, filled in once the whole set is known (the ramp compares neighbours).</summary>
    public IReadOnlyList<RuleBreak> breaks { get; init; } = [];

    /// <summary>The slots its file declares decoys, and what its third star asks (from the file, for the table).</summary>
    public IReadOnlyList<int> decoys { get; init; } = [];
    public string? thirdStar { get; init; }

    /// <summary>A spare item dropped on a star that buys more stars than the plain route earns, or null.</summary>
    public Parking? parking { get; init; }

    public IEnumerable<RuleBreak> unexempted => breaks.Where(b => !b.exempt);
}
