using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Lab;

/// <summary>The judgement of measured figures: each rule at its threshold, exemptions, and the ramp within a level only.</summary>
public sealed class QualityRulesTests
{
    private static readonly Solution ThreeStars = new([new SolutionPlacement(0, 0, 0, 0)], 3);

    private static SubLevelFigures Figures(string scene, double difficulty = 5, int randomWins = 0, int randomThree = 0,
        int hintWins = 40, int smallKept = 40, int bestWithout = 0, bool emptyWon = false, int stars = 3, int decoyBestWithout = -1)
    {
        var nudges = new Dictionary<string, RunTally>
        {
            ["small"] = new(40, smallKept, smallKept, smallKept),
            ["medium"] = new(40, 40, 40, 40),
            ["large"] = new(40, 40, 40, 40),
            [LabSettings.HintNudge] = new(40, hintWins, hintWins, hintWins),
        };
        return new SubLevelFigures(scene, emptyWon, true, stars, 3, 2f, null, new RunTally(100, randomWins, randomThree, randomThree), nudges,
            decoyBestWithout < 0
                ? [new ItemNeed(0, "Plank", bestWithout, bestWithout >= 3)]
                : [new ItemNeed(0, "Plank", bestWithout, bestWithout >= 3), new ItemNeed(1, "Book", decoyBestWithout, decoyBestWithout >= 3)],
            difficulty);
    }

    private static LabFacts Facts(string scene, params LabExemption[] exempt) =>
        new(scene, [1], ["Plank"], ThreeStars, 0.15f, 6f, exempt) { thirdStar = "route" };

    /// <summary>A bar of <paramref name="counts"/> items per slot, with decoy slots and a third-star kind (null: the file says none).</summary>
    private static LabFacts Bar(string scene, int[] counts, int[]? decoys = null, string? thirdStar = "route") =>
        new(scene, counts, counts.Select((_, i) => i == 0 ? "Plank" : "Book").ToList(), ThreeStars, 0.15f, 6f, []) { decoys = decoys ?? [], thirdStar = thirdStar };

    private static IReadOnlyList<string> Rules(SubLevelFigures f) =>
        QualityRules.Judge([f], [Facts(f.scene)]).Single().breaks.Select(b => b.rule).ToList();

    public static TheoryData<string, SubLevelFigures, string[]> Cases() => new()
    {
        { "a sound sub-level", Figures("1_2"), [] },
        { "random wins at the limit", Figures("1_2", randomWins: 20, randomThree: 5), [] },
        { "random wins past the limit", Figures("1_2", randomWins: 21), [QualityRules.RandomWinRule] },
        { "random three stars past the limit", Figures("1_2", randomWins: 10, randomThree: 6), [QualityRules.RandomThreeRule] },
        { "the hint misleads", Figures("1_2", hintWins: 31), [QualityRules.HintRule] },
        { "the hint wins at the limit", Figures("1_2", hintWins: 32), [] },
        { "the small nudge loses the stars", Figures("1_2", smallKept: 35), [QualityRules.NudgeRule] },
        { "an item not needed for the third star", Figures("1_2", bestWithout: 3), [QualityRules.NeededRule] },
        { "an item needed only for the third star", Figures("1_2", bestWithout: 2), [] },
        { "the empty run wins", Figures("1_2", emptyWon: true), [QualityRules.EmptyRule] },
        { "the solution earns fewer stars than its file says", Figures("1_2", stars: 2), [QualityRules.SolutionRule] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_rule_breaks_past_its_threshold_and_holds_at_it(string what, SubLevelFigures figures, string[] expected)
    {
        Assert.True(expected.SequenceEqual(Rules(figures)), $"{what}: {string.Join(", ", Rules(figures))}");
    }

    [Fact]
    public void The_ramp_is_checked_within_a_level_and_a_level_may_start_easier()
    {
        var figures = new[]
        {
            Figures("1_1", difficulty: 4), Figures("1_2", difficulty: 6), Figures("1_3", difficulty: 5.3),
            Figures("1_4", difficulty: 5.2), Figures("2_1", difficulty: 1),
        };
        var facts = figures.Select(f => Facts(f.scene)).ToList();
        string[] Falls(double margin) => QualityRules.Judge(figures, facts, margin)
            .Where(f => f.breaks.Any(b => b.rule == QualityRules.RampRule)).Select(f => f.scene).ToArray();
        // 1_3 falls 0.7 from 1_2: inside the full run's margin; 1_4 then falls only 0.1 from 1_3.
        Assert.Empty(Falls(QualityRules.RampMargin));
        Assert.Equal(["1_3"], Falls(0.5));
        Assert.Empty(Falls(LabSettings.Gate.RampMargin));
    }

    [Fact]
    public void Level_means_must_rise_and_are_compared_only_for_levels_measured_whole()
    {
        string[] registered = ["1_1", "1_2", "2_1", "2_2", "3_1", "3_2"];
        var figures = new[]
        {
            Figures("1_1", difficulty: 5), Figures("1_2", difficulty: 6),
            Figures("2_1", difficulty: 4), Figures("2_2", difficulty: 6.5),
            Figures("3_1", difficulty: 9),
        };
        var judged = QualityRules.Judge(figures, figures.Select(f => Facts(f.scene)).ToList(), registered: registered);
        var flat = Assert.Single(judged, f => f.breaks.Any(b => b.rule == QualityRules.LevelRampRule));
        // Level 2's mean (5.25) is below level 1's (5.5); level 3 lacks 3_2, so it is compared with nothing.
        Assert.Equal("2_1", flat.scene);
        Assert.Contains("5.25", flat.breaks.Single(b => b.rule == QualityRules.LevelRampRule).detail);
        Assert.Equal([1, 2], QualityRules.LevelMeans(figures, registered).Keys);
        Assert.Contains("| 2 | 4.00 | 6.50 | 5.25 |", LabReport.Ramp(figures, registered));
    }

    public static TheoryData<string, string, LabFacts, int, string[]> ShapeCases() => new()
    {
        { "a one-item bar early in the game", "1_2", Bar("1_2", [1]), -1, [] },
        { "a one-item bar in the third level", "3_2", Bar("3_2", [1]), -1, [QualityRules.BarRule] },
        { "three items over two slots", "3_2", Bar("3_2", [2, 1]), 0, [] },
        { "a bar of seven", "4_2", Bar("4_2", [4, 3]), 0, [QualityRules.BarRule] },
        { "a declared decoy the stars do without", "4_2", Bar("4_2", [2, 1], decoys: [1]), 3, [] },
        { "an undeclared item the stars do without", "4_2", Bar("4_2", [2, 1]), 3, [QualityRules.NeededRule] },
        { "a declared decoy the stars need", "4_2", Bar("4_2", [2, 1], decoys: [1]), 2, [QualityRules.DecoyRule] },
        { "a decoy before the fourth level", "3_2", Bar("3_2", [2, 1], decoys: [1]), 3, [QualityRules.DecoyRule] },
        { "no word on the third star", "1_2", Bar("1_2", [1], thirdStar: null), -1, [QualityRules.ThirdStarRule] },
        { "a player's own level keeps only the play rules", "lab-quick", Bar("lab-quick", [1], thirdStar: null), -1, [] },
    };

    [Theory]
    [MemberData(nameof(ShapeCases))]
    public void The_bar_its_decoys_and_the_third_star_are_judged_from_the_file(string what, string scene, LabFacts facts, int decoyBestWithout, string[] expected)
    {
        var f = Figures(scene, decoyBestWithout: decoyBestWithout);
        var rules = QualityRules.Judge([f], [facts]).Single().breaks.Select(b => b.rule).ToArray();
        Assert.True(expected.SequenceEqual(rules), $"{what}: {string.Join(", ", rules)}");
    }

    [Fact]
    public void At_most_a_quarter_of_the_third_stars_only_ask_for_an_item_a_bit_higher()
    {
        LabFacts[] Game(int higher) => Enumerable.Range(0, 48)
            .Select(i => Bar($"{i / 8 + 1}_{i % 8 + 1}", [3], thirdStar: i < higher ? "higher" : "route")).ToArray();
        Assert.Null(QualityRules.HigherThirdStars(Game(12)));
        var line = QualityRules.HigherThirdStars(Game(13));
        Assert.NotNull(line);
        Assert.StartsWith("13 of 48", line);
        Assert.Contains("2_5", line);
    }

    [Fact]
    public void An_exemption_keeps_the_break_in_the_table_but_not_in_the_failures()
    {
        var f = Figures("2_1", randomWins: 50);
        var judged = QualityRules.Judge([f], [Facts("2_1", new LabExemption(QualityRules.RandomWinRule, "a warm-up: any drop wins"))]).Single();
        var b = Assert.Single(judged.breaks);
        Assert.Equal("a warm-up: any drop wins", b.exemptBecause);
        Assert.Empty(judged.unexempted);
        Assert.Contains("exempt on purpose: 2_1", LabReport.Summary([judged]));
        Assert.Contains("random-win(exempt)", LabReport.Table([judged]));
    }

    [Fact]
    public void Difficulty_grows_as_random_play_finds_the_goal_less_often_and_the_solution_asks_more_precision()
    {
        var large = new RunTally(40, 40, 40, 40);
        var easy = Difficulty.Of(new RunTally(200, 100, 50, 50), large, 1);
        var harder = Difficulty.Of(new RunTally(200, 10, 2, 2), large, 1);
        var precise = Difficulty.Of(new RunTally(200, 10, 2, 2), new RunTally(40, 10, 10, 10), 1);
        var more = Difficulty.Of(new RunTally(200, 10, 2, 2), large, 3);
        Assert.True(easy < harder && harder < precise && harder < more, $"{easy} {harder} {precise} {more}");
        Assert.True(double.IsFinite(Difficulty.Of(new RunTally(200, 0, 0, 0), new RunTally(40, 0, 0, 0), 2)));
    }
}
