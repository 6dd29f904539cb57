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
    public const string LevelRampRule = "level-ramp";
    public const string BarRule = "bar";
    public const string DecoyRule = "decoy";
    public const string ThirdStarRule = "third-star";

    public static readonly string[] Names =
        [SolutionRule, EmptyRule, RandomWinRule, RandomThreeRule, HintRule, NudgeRule, NeededRule, RampRule, LevelRampRule, BarRule, DecoyRule, ThirdStarRule];

    /// <summary>Random placement may win at most this share of its runs...</summary>
    public const double MaxRandomWins = 0.20;

    /// <summary>...and earn three stars in at most this share.</summary>
    public const double MaxRandomThree = 0.05;

    /// <summary>A solution copied from the Hint, anywhere inside its tolerance, wins at least this share of runs.</summary>
    public const double MinHintWins = 0.80;

    /// <summary>The stored solution keeps its stars under the small nudge in at least this share of runs.</summary>
    public const double MinSmallNudgeKept = 0.90;

    /// <summary>
    /// Within a level the difficulty falls by at most this much from one sub-level to the next: the sub-levels are
    /// in order of difficulty, give or take what 200 random runs can tell apart.
    /// </summary>
    public const double RampMargin = 0.75;

    /// <summary>From this level on the bar holds <see cref="MinBarItems"/> to <see cref="MaxBarItems"/> items.</summary>
    public const int BigBarsFromLevel = 3;
    public const int MinBarItems = 3;
    public const int MaxBarItems = 6;

    /// <summary>Decoys (items the best solution does not need) appear from this level on.</summary>
    public const int DecoysFromLevel = 4;

    /// <summary>At most this share of the game's third stars may be the plain route with an item a bit higher.</summary>
    public const double MaxHigherThirdStars = 0.25;

    /// <summary>
    /// The figures with every rule break filled in. The ramp compares neighbours of one level with
    /// <paramref name="rampMargin"/>; the level averages are compared for levels whose every sub-level of
    /// <paramref name="registered"/> was measured.
    /// </summary>
    public static IReadOnlyList<SubLevelFigures> Judge(IReadOnlyList<SubLevelFigures> figures, IReadOnlyList<LabFacts> facts,
        double rampMargin = RampMargin, IReadOnlyList<string>? registered = null)
    {
        var exemptions = facts.ToDictionary(f => f.scene, f => f.exemptions);
        var factsOf = facts.ToDictionary(f => f.scene);
        var levelBreaks = LevelRamp(figures, registered ?? []);
        var judged = new List<SubLevelFigures>();
        foreach (var f in figures)
        {
            var fact = factsOf.GetValueOrDefault(f.scene);
            var found = (fact is null ? [] : ShapeBreaks(f, fact)).Concat(Breaks(f, fact?.decoys ?? [])).ToList();
            if (PreviousInLevel(f.scene, figures) is { } before && f.difficulty < before.difficulty - rampMargin)
                found.Add((RampRule, string.Create(CultureInfo.InvariantCulture,
                    $"difficulty {f.difficulty:0.00} falls from {before.difficulty:0.00} ({before.scene}) by more than {rampMargin:0.0#}")));
            if (levelBreaks.TryGetValue(f.scene, out var level)) found.Add((LevelRampRule, level));
            var mine = exemptions.TryGetValue(f.scene, out var e) ? e : [];
            judged.Add(f with
            {
                decoys = fact?.decoys ?? [],
                thirdStar = fact?.thirdStar,
                breaks = found.Select(b => new RuleBreak(b.rule, b.detail, mine.FirstOrDefault(x => x.rule == b.rule)?.why)).ToList(),
            });
        }
        return judged;
    }

    /// <summary>The play rules' breaks; a declared decoy the stars do without is what the designer meant, not a break.</summary>
    private static IEnumerable<(string rule, string detail)> Breaks(SubLevelFigures f, IReadOnlyList<int> decoys)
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
        foreach (var item in f.items.Where(i => i.notNeeded && !decoys.Contains(i.slot)))
            yield return (NeededRule, $"slot {item.slot} ({item.item}) is not needed: {item.bestStarsWithout} stars without it");
    }

    /// <summary>What the file itself must say and hold: the third star's kind, the bar's size for its level, decoys that are decoys.</summary>
    private static IEnumerable<(string rule, string detail)> ShapeBreaks(SubLevelFigures f, LabFacts fact)
    {
        // A player's own level from the editor is not one of the game's levels: these are the game's own rules.
        if (LevelVerifier.ParseName(f.scene) is not { level: var level }) yield break;
        if (fact.thirdStar is null)
            yield return (ThirdStarRule, $"the file does not say what its third star asks (meta.{LabFacts.ThirdStarKey}: one of {string.Join(", ", LabFacts.ThirdStarKinds)})");
        if (level >= BigBarsFromLevel && (fact.barItems < MinBarItems || fact.barItems > MaxBarItems))
            yield return (BarRule, $"the bar holds {fact.barItems} item{(fact.barItems == 1 ? "" : "s")} (from level {BigBarsFromLevel} on, {MinBarItems} to {MaxBarItems})");
        if (fact.decoys.Count > 0 && level < DecoysFromLevel)
            yield return (DecoyRule, $"decoys appear from level {DecoysFromLevel} on; this bar declares slot(s) {string.Join(", ", fact.decoys)}");
        foreach (var slot in fact.decoys)
            if (f.items.FirstOrDefault(i => i.slot == slot) is { notNeeded: false } needed)
                yield return (DecoyRule, $"slot {slot} ({needed.item}) is declared a decoy but the stars need it ({needed.bestStarsWithout} without it)");
    }

    /// <summary>For the first sub-level of each level measured whole: a break when its average difficulty is not above the level before's.</summary>
    private static Dictionary<string, string> LevelRamp(IReadOnlyList<SubLevelFigures> figures, IReadOnlyList<string> registered)
    {
        var found = new Dictionary<string, string>();
        var means = LevelMeans(figures, registered);
        foreach (var (level, mean) in means)
        {
            if (!means.TryGetValue(level - 1, out var before) || mean > before) continue;
            var first = figures.Where(f => LevelVerifier.ParseName(f.scene)?.level == level).MinBy(f => LevelVerifier.ParseName(f.scene)!.Value.subLevel)!;
            found[first.scene] = string.Create(CultureInfo.InvariantCulture,
                $"level {level}'s mean difficulty {mean:0.00} is not above level {level - 1}'s {before:0.00}");
        }
        return found;
    }

    /// <summary>The mean difficulty of every level whose registered sub-levels were all measured.</summary>
    public static SortedDictionary<int, double> LevelMeans(IReadOnlyList<SubLevelFigures> figures, IReadOnlyList<string> registered)
    {
        var means = new SortedDictionary<int, double>();
        var measured = figures.ToDictionary(f => f.scene);
        foreach (var level in registered.GroupBy(n => LevelVerifier.ParseName(n)?.level ?? 0).Where(g => g.Key > 0))
            if (level.All(measured.ContainsKey)) means[level.Key] = level.Average(n => measured[n].difficulty);
        return means;
    }

    /// <summary>
    /// The game-wide limit on easy third stars: a line naming the count when more than a quarter of the
    /// sub-levels ask only for an item a bit higher, or null.
    /// </summary>
    public static string? HigherThirdStars(IReadOnlyList<LabFacts> facts)
    {
        var higher = facts.Where(f => f.thirdStar == "higher").Select(f => f.scene).ToList();
        return higher.Count > MaxHigherThirdStars * facts.Count
            ? $"{higher.Count} of {facts.Count} third stars only ask for an item a bit higher or further (at most {Math.Floor(MaxHigherThirdStars * facts.Count)}): {string.Join(", ", higher)}"
            : null;
    }

    /// <summary>The sub-level before <paramref name="scene"/> in its own level, when both were measured; none for a level's first.</summary>
    private static SubLevelFigures? PreviousInLevel(string scene, IReadOnlyList<SubLevelFigures> figures)
    {
        if (LevelVerifier.ParseName(scene) is not { } me || me.subLevel <= 1) return null;
        return figures.FirstOrDefault(o => LevelVerifier.ParseName(o.scene) is { } k && k.level == me.level && k.subLevel == me.subLevel - 1);
    }

    public static string Percent(double share) => (share * 100).ToString("0.#", CultureInfo.InvariantCulture) + "%";
}
