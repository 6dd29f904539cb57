using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Lab;

/// <summary>
/// The puzzle lab's quality rules on every shipped level, with the gate's few trials (the full table, with many
/// more, is docs/puzzles.md): the empty run never wins, random placement rarely wins, a solution copied from
/// the Hint works, the stored solution stands a small nudge, every item is needed for its stars, and the
/// difficulty does not drop within a level. A sub-level kept against a rule says so in its file.
/// </summary>
public sealed class ShippedPuzzleGateTests
{
    /// <summary>
    /// Sub-levels being rebuilt from the ground up with new gadgets: still measured and printed with the others,
    /// not yet held to the rules.
    /// </summary>
    private static readonly string[] BeingRebuilt = [];


    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        foreach (var level in new LevelVerifier().SubLevels().Select(n => LevelVerifier.ParseName(n)!.Value.level).Distinct()) data.Add(level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_sub_level_keeps_the_quality_rules(int level)
    {
        var scenes = new LevelVerifier().SubLevels().Where(n => LevelVerifier.ParseName(n)!.Value.level == level).ToList();
        var facts = scenes.Select(s => LabFacts.Read(s)).ToList();
        // A few threads per level: the levels themselves run side by side as test cases.
        var runner = new ThreadTrialRunner(Math.Max(2, Environment.ProcessorCount / 4));
        var figures = new PuzzleLab(runner, LabSettings.Gate).Measure(facts);
        var failing = figures.Where(f => !BeingRebuilt.Contains(f.scene) && f.unexempted.Any()).ToList();
        Assert.True(failing.Count == 0, "\n" + LabReport.Table(figures));
    }

    [Fact]
    public void At_most_a_quarter_of_the_games_third_stars_are_an_item_a_bit_higher()
    {
        var facts = new LevelVerifier().SubLevels().Select(s => LabFacts.Read(s)).ToList();
        Assert.True(QualityRules.HigherThirdStars(facts) is null, QualityRules.HigherThirdStars(facts));
    }
}
