using System.Globalization;

namespace Tinkerfall.Game;

/// <summary>
/// What a shipped sub-level must measure up to. Each rule has a name that a scene file can name in its
/// exemptions (with the designer's reason), and the table shows every break, exempt or not.
/// </summary>
public static class QualityRules
{
    public const string SolutionRule = "solution";
    public const string EmptyRule = "empty";
    public const string RandomWinRule = "random-win";
    public const string RandomThreeRule = "random-3";
    public const string HintRule = "hint";
    public const string NudgeRule = "nudge";
    public const string NeededRule = "needed";
    public const string RampRule = "ramp";

    public static readonly string[] Names = [SolutionRule, EmptyRule, RandomWinRule, RandomThreeRule, HintRule, NudgeRule, NeededRule, RampRule];

    /// <summary>Random placement may win at most this share of its runs...</summary>
    public const double MaxRandomWins = 0.20;

    /// <summary>...and earn three stars in at most this share.</summary>
    public const double MaxRandomThree = 0.05;

    /// <summary>A solution copied from the Hint, anywhere inside its tolerance, wins at least this share of runs.</summary>
    public const double MinHintWins = 0.80;

    /// <summary>The stored solution keeps its stars under the small nudge in at least this share of runs.</summary>
    public const double MinSmallNudgeKept = 0.90;

    /// <summary>Within a level the difficulty falls by at most this much from one sub-level to the next.</summary>
    public const double RampMargin = 1.5;

    /// <summary>The figures with every rule break filled in (the ramp compares neighbours of one level).</summary>
    public static IReadOnlyList<SubLevelFigures> Judge(IReadOnlyList<SubLevelFigures> figures, IReadOnlyList<LabFacts> facts)
    {
        var exemptions = facts.ToDictionary(f => f.scene, f => f.exemptions);
        var judged = new List<SubLevelFigures>();
        foreach (var f in figures)
        {
            var found = Breaks(f).ToList();
            if (PreviousInLevel(f.scene, figures) is { } before && f.difficulty < before.difficulty - RampMargin)
                found.Add((RampRule, string.Create(CultureInfo.InvariantCulture,
                    $"difficulty {f.difficulty:0.00} falls from {before.difficulty:0.00} ({before.scene}) by more than {RampMargin:0.0}")));
            var mine = exemptions.TryGetValue(f.scene, out var e) ? e : [];
            judged.Add(f with
            {
                breaks = found.Select(b => new RuleBreak(b.rule, b.detail, mine.FirstOrDefault(x => x.rule == b.rule)?.why)).ToList(),
            });
        }
        return judged;
    }

    private static IEnumerable<(string rule, string detail)> Breaks(SubLevelFigures f)
    {
        if (!f.solutionWon || f.solutionStars != f.expectedStars)
            yield return (SolutionRule, f.solutionWon
                ? $"the solution earns {f.solutionStars} stars, the file says {f.expectedStars}"
                : "the solution does not win" + (f.failure is null ? "" : $" ({f.failure})"));
        if (f.emptyWon) yield return (EmptyRule, "Play with nothing placed wins");
        if (f.random.winRate > MaxRandomWins) yield return (RandomWinRule, $"random placement wins {Percent(f.random.winRate)} (at most {Percent(MaxRandomWins)})");
        if (f.random.threeStarRate > MaxRandomThree) yield return (RandomThreeRule, $"random placement earns 3 stars in {Percent(f.random.threeStarRate)} (at most {Percent(MaxRandomThree)})");
        if (f.nudges.TryGetValue(LabSettings.HintNudge, out var hint) && hint.winRate < MinHintWins)
            yield return (HintRule, $"placed within the Hint's tolerance it wins {Percent(hint.winRate)} (at least {Percent(MinHintWins)})");
        if (f.nudges.TryGetValue("small", out var small) && small.keptRate < MinSmallNudgeKept)
            yield return (NudgeRule, $"nudged ±0.05/±2° it keeps its {f.expectedStars} stars in {Percent(small.keptRate)} (at least {Percent(MinSmallNudgeKept)})");
        foreach (var item in f.items.Where(i => i.notNeeded))
            yield return (NeededRule, $"slot {item.slot} ({item.item}) is not needed: {item.bestStarsWithout} stars without it");
    }

    /// <summary>The sub-level before <paramref name="scene"/> in its own level, when both were measured; none for a level's first.</summary>
    private static SubLevelFigures? PreviousInLevel(string scene, IReadOnlyList<SubLevelFigures> figures)
    {
        if (LevelVerifier.ParseName(scene) is not { } me || me.subLevel <= 1) return null;
        return figures.FirstOrDefault(o => LevelVerifier.ParseName(o.scene) is { } k && k.level == me.level && k.subLevel == me.subLevel - 1);
    }

    public static string Percent(double share) => (share * 100).ToString("0.#", CultureInfo.InvariantCulture) + "%";
}
