using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Lab;

/// <summary>The lab's runs: the real input path in a headless game each, the same outcome for the same trial.</summary>
public sealed class PuzzleLabTests
{
    [Fact]
    public void The_stored_solution_wins_its_stars_and_the_empty_run_does_not()
    {
        var player = new TrialPlayer();
        var solved = player.Play(new LabTrial("1_1", TrialKind.Solution, 1, "solution"));
        var empty = player.Play(new LabTrial("1_1", TrialKind.Empty, 1, "empty", timeout: 10f));
        Assert.True(solved is { won: true, stars: 3, failure: null }, solved.ToString());
        Assert.True(solved.placed >= 1 && solved.seconds > 0, solved.ToString());
        Assert.False(empty.won, empty.ToString());
    }

    [Fact]
    public void A_trial_gives_the_same_outcome_every_time_it_is_played()
    {
        var player = new TrialPlayer();
        var trial = new LabTrial("2_3", TrialKind.Random, 77, "random", timeout: 8f);
        var first = player.Play(trial);
        var again = player.Play(trial);
        Assert.Null(first.failure);
        Assert.True(first.placed >= 1, first.ToString());
        Assert.Equal(first, again);
        var nudged = new LabTrial("2_3", TrialKind.Nudge, 5, "nudge:large", 0.2f, 5f, timeout: 8f);
        Assert.Equal(player.Play(nudged), player.Play(nudged));
    }

    [Fact]
    public void Leaving_out_the_only_item_of_a_one_item_level_never_wins()
    {
        var player = new TrialPlayer();
        var facts = LabFacts.Read("1_1");
        Assert.Equal(1, facts.slotCounts.Sum());
        var without = player.Play(new LabTrial("1_1", TrialKind.Solution, 3, "without:0", omitPlacement: 0, timeout: 8f));
        var randomWithout = player.Play(new LabTrial("1_1", TrialKind.Random, 3, "without:0", omitSlot: 0, timeout: 8f));
        Assert.True(without is { won: false, placed: 0 }, without.ToString());
        Assert.True(randomWithout is { won: false, placed: 0 }, randomWithout.ToString());
    }

    [Fact]
    public void The_lab_measures_a_sub_level_and_names_its_figures()
    {
        var settings = new LabSettings { RandomTrials = 6, NudgeTrials = 4, WithoutRandomTrials = 2, WithoutNudgeTrials = 1 };
        var lines = new List<string>();
        var lab = new PuzzleLab(new SerialTrialRunner(), settings) { Progress = lines.Add };
        var f = Assert.Single(lab.Measure([LabFacts.Read("1_1")]));
        Assert.True(f is { solutionWon: true, solutionStars: 3, emptyWon: false }, f.ToString());
        Assert.Equal(6, f.random.trials);
        Assert.Equal(["small", "medium", "large", LabSettings.HintNudge], f.nudges.Keys.ToArray());
        Assert.All(f.nudges.Values, t => Assert.Equal(4, t.trials));
        var item = Assert.Single(f.items);
        Assert.Equal(0, item.bestStarsWithout);
        Assert.Contains(lines, l => l.EndsWith("(100%)", StringComparison.Ordinal));
        Assert.Contains("\"scene\": \"1_1\"", LabReport.Json([f], settings));
    }
}
