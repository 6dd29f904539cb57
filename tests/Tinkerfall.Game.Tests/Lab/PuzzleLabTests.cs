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

/// <summary>The editor's quick look: a level's figures from the text of its file.</summary>
public sealed class QuickLookTests
{
    private static string Shipped(string name) => File.ReadAllText(Path.Combine(ContentFiles.Locate(), "scenes", "levels", name + ".json"));

    [Fact]
    public void A_level_from_its_file_text_gets_its_figures()
    {
        var q = PuzzleLab.Quick(Shipped("1_1"));
        Assert.Null(q.failure);
        Assert.True(double.IsFinite(q.difficulty) && q.difficulty > 0, q.ToString());
        Assert.InRange(q.randomWinRate, 0, 0.2);
        Assert.True(q.robustness >= 0.9, q.ToString());
        Assert.Empty(q.notNeeded);
    }

    [Fact]
    public void A_solution_that_misses_and_a_broken_file_are_named()
    {
        var text = Shipped("1_1");
        var at = text.IndexOf("\"solution\"", StringComparison.Ordinal);
        var missing = text[..at] + text[at..].Replace("\"x\":", "\"x\": -7.5, \"ignored\":", StringComparison.Ordinal);
        var broken = PuzzleLab.Quick(missing);
        Assert.NotNull(broken.failure);
        Assert.Contains("ignored", broken.failure);

        var elsewhere = text[..at] + System.Text.RegularExpressions.Regex.Replace(text[at..], "\"y\": *-?[0-9.]+", "\"y\": 4.2", System.Text.RegularExpressions.RegexOptions.None, TimeSpan.FromSeconds(1));
        var q = PuzzleLab.Quick(elsewhere, settings: new LabSettings { RandomTrials = 4, NudgeTrials = 2, WithoutRandomTrials = 1, WithoutNudgeTrials = 0 });
        Assert.Contains(q.warnings, w => w.Contains("solution does not win", StringComparison.Ordinal) || w.Contains("earns", StringComparison.Ordinal));
    }

    [Fact]
    public void A_spare_item_the_solution_leaves_in_the_bar_is_not_needed()
    {
        // Two ramps in the bar, the solution uses one: the solution itself is a win without the second.
        var text = Shipped("1_1").Replace("\"totalItem\": 1", "\"totalItem\": 2", StringComparison.Ordinal);
        var q = PuzzleLab.Quick(text, settings: new LabSettings { RandomTrials = 4, NudgeTrials = 2, WithoutRandomTrials = 1, WithoutNudgeTrials = 0 });
        Assert.Null(q.failure);
        var spare = Assert.Single(q.notNeeded);
        Assert.Equal(0, spare.slot);
        Assert.Contains("stored solution", spare.bestLayout);
    }

    [Theory]
    [InlineData("\"decoys\": [5], ", "$.meta.decoys[0]")]
    [InlineData("\"decoys\": 1, ", "$.meta.decoys")]
    [InlineData("\"thirdStar\": \"cleverer\", ", "$.meta.thirdStar")]
    public void A_malformed_decoy_list_or_third_star_names_the_place(string meta, string path)
    {
        // 1_1 says what its third star asks: that goes, so the malformed field is the only one of its name.
        var text = System.Text.RegularExpressions.Regex.Replace(Shipped("1_1"), "\"thirdStar\": \"[a-z]+\",\\s*", "");
        var at = text.IndexOf("\"meta\": {", StringComparison.Ordinal);
        Assert.True(at > 0, "1_1 has a meta object");
        var q = PuzzleLab.Quick(text.Insert(at + "\"meta\": {".Length, meta));
        Assert.NotNull(q.failure);
        Assert.Contains(path, q.failure);
    }

    /// <summary>
    /// Parking: every item the plain route leaves in the bar is dropped on every star in a trial of its own, and
    /// the item really stands on the star when Play is pressed. The test gate leaves parking out.
    /// </summary>
    [Fact]
    public void Parking_drops_each_item_the_plain_route_leaves_in_the_bar_on_each_star()
    {
        // 1_4: the plain route lays the plank (slot 0) and leaves the short plank (slot 1); three stars.
        var facts = LabFacts.Read("1_4");
        Assert.True(facts is { plain: not null, stars: 3 }, facts.ToString());
        var planned = new PuzzleLab(new SerialTrialRunner()).Plan(facts, 10f).Where(t => t.kind == TrialKind.Park).ToList();
        Assert.Equal([(1, 0), (1, 1), (1, 2)], planned.Select(t => (t.parkSlot, t.parkStar)).ToArray());
        Assert.DoesNotContain(new PuzzleLab(new SerialTrialRunner(), LabSettings.Gate).Plan(facts, 10f), t => t.kind == TrialKind.Park);

        var star = LabStars("1_4")[2];
        var outcome = new TrialPlayer().Play(planned[2]);
        Assert.Null(outcome.failure);
        var parked = outcome.layout.Split("; ").Where(e => e.StartsWith("1 (", StringComparison.Ordinal))
            .Select(e => e[3..e.IndexOf(')')].Split(", ").Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray())
            .Single();
        Assert.True(MathF.Abs(parked[0] - star.X) < 0.02f && MathF.Abs(parked[1] - star.Y) < 0.02f, outcome.layout);
    }

    [Fact]
    public void A_parking_that_buys_stars_is_named_in_the_table()
    {
        var figures = new SubLevelFigures("9_1", false, true, 3, 3, 4f, null, new RunTally(10, 0, 0, 0),
            new Dictionary<string, RunTally>(), [], 6.0) { parking = new Parking(2, "Fan", 1, 3, 2) };
        var line = "parking: slot 2 (Fan), which the plain route leaves in the bar, dropped on star 2 wins 3 stars (the plain route 2)";
        Assert.Contains(line, LabReport.Table([figures]));
        Assert.Contains(line, LabReport.Markdown([figures]));
        Assert.Contains("\"parking\": {", LabReport.Json([figures], LabSettings.Full));
    }

    private static IReadOnlyList<System.Numerics.Vector2> LabStars(string scene)
    {
        using var game = new HeadlessGame(componentAssemblies: [typeof(GameAssembly).Assembly]);
        var loaded = game.Load(scene);
        return game.With(() => LabFacts.StarPositions(loaded));
    }
}
