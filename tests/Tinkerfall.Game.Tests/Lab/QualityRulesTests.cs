using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Lab;

/// <summary>The judgement of measured figures: each rule at its threshold, exemptions, and the ramp within a level only.</summary>
public sealed class QualityRulesTests
{
    private static readonly Solution ThreeStars = new([new SolutionPlacement(0, 0, 0, 0)], 3);

    private static SubLevelFigures Figures(string scene, double difficulty = 5, int randomWins = 0, int randomThree = 0,
        int hintWins = 40, int smallKept = 40, int bestWithout = 0, bool emptyWon = false, int stars = 3)
    {
        var nudges = new Dictionary<string, RunTally>
        {
            ["small"] = new(40, smallKept, smallKept, smallKept),
            ["medium"] = new(40, 40, 40, 40),
            ["large"] = new(40, 40, 40, 40),
            [LabSettings.HintNudge] = new(40, hintWins, hintWins, hintWins),
        };
        return new SubLevelFigures(scene, emptyWon, true, stars, 3, 2f, null, new RunTally(100, randomWins, randomThree, randomThree), nudges,
            [new ItemNeed(0, "Plank", bestWithout, bestWithout >= 3)], difficulty);
    }

    private static LabFacts Facts(string scene, params LabExemption[] exempt) => new(scene, [1], ["Plank"], ThreeStars, 0.15f, 6f, exempt);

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
            Figures("1_1", difficulty: 4), Figures("1_2", difficulty: 6), Figures("1_3", difficulty: 4.4),
            Figures("1_4", difficulty: 5.5), Figures("2_1", difficulty: 1),
        };
        var judged = QualityRules.Judge(figures, figures.Select(f => Facts(f.scene)).ToList());
        var ramp = judged.Where(f => f.breaks.Any(b => b.rule == QualityRules.RampRule)).Select(f => f.scene).ToList();
        Assert.Equal(["1_3"], ramp);
    }

    [Fact]
    public void An_exemption_keeps_the_break_in_the_table_but_not_in_the_failures()
    {
        var f = Figures("3_1", randomWins: 50);
        var judged = QualityRules.Judge([f], [Facts("3_1", new LabExemption(QualityRules.RandomWinRule, "a warm-up: any drop wins"))]).Single();
        var b = Assert.Single(judged.breaks);
        Assert.Equal("a warm-up: any drop wins", b.exemptBecause);
        Assert.Empty(judged.unexempted);
        Assert.Contains("exempt on purpose: 3_1", LabReport.Summary([judged]));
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
