using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Content;

/// <summary>
/// Every shipped sub-level's solution must run as its stored golden run says, step for step: an engine upgrade
/// or a physics setting that changes results fails here, naming the sub-level and the first step that differs.
/// </summary>
public sealed class GoldenRunTests
{
    private static string Refresh(string scene) => $"{GoldenRun.UpdateCommand} --scene {scene}";

    [Theory]
    [MemberData(nameof(ShippedLevels.SubLevels), MemberType = typeof(ShippedLevels))]
    public void The_stored_solution_runs_as_its_golden_run_says(string scene)
    {
        var folder = GoldenRecords.Locate();
        var stored = GoldenRecords.Read(folder, scene);
        Assert.True(stored is not null,
            $"{scene} has no golden run ({GoldenRecords.Folder}/{scene}.golden); make it with: {Refresh(scene)}");
        var check = new LevelVerifier().PlaySolution(scene);
        Assert.True(check.won, check.failure);
        var difference = stored.FirstDifference(check.golden!);
        Assert.True(difference is null,
            $"{scene}: the run of its solution is not its golden run: {difference}. If the physics is meant to change " +
            $"(an engine upgrade, a physics setting, the sub-level itself), refresh it: {Refresh(scene)}");
    }

    [Fact]
    public void Every_golden_run_belongs_to_a_shipped_sub_level()
    {
        var shipped = new LevelVerifier().SubLevels().ToHashSet();
        var stale = Directory.GetFiles(GoldenRecords.Locate(), "*.golden").Select(Path.GetFileNameWithoutExtension).Where(n => !shipped.Contains(n!)).ToList();
        Assert.True(stale.Count == 0, $"golden runs of sub-levels that are not shipped: {string.Join(", ", stale)}; delete them from {GoldenRecords.Folder}");
    }

    private static GoldenRun Run(int framesToWin, params ulong[] hashes) =>
        new("1_1", framesToWin, hashes.Select((h, i) => new GoldenSample((i + 1) * GoldenRun.StepInterval, h)).ToList());

    [Fact]
    public void A_stored_run_reads_back_as_it_was_written()
    {
        var run = Run(557, 0xba31adca8c36f74c, 1, ulong.MaxValue);
        Assert.Equal(run.samples, GoldenRun.Parse(run.ToText(), "1_1.golden").samples);
        Assert.Equal(557, GoldenRun.Parse(run.ToText(), "1_1.golden").framesToWin);
    }

    [Theory]
    [InlineData(new ulong[] { 1, 2, 3 }, 90, null)]
    [InlineData(new ulong[] { 1, 9, 3 }, 90, "the bodies differ at step 100")]
    [InlineData(new ulong[] { 9, 2, 3 }, 90, "the bodies differ at step 50")]
    [InlineData(new ulong[] { 1, 2 }, 90, "2 samples long, the stored one 3 (the same up to step 100)")]
    [InlineData(new ulong[] { 1, 2, 3, 4 }, 90, "4 samples long, the stored one 3")]
    [InlineData(new ulong[] { 1, 2, 3 }, 91, "the win comes 91 frames after Play, in the stored run 90")]
    public void The_first_difference_names_the_step_where_the_runs_part(ulong[] now, int framesToWin, string? expected)
    {
        var difference = Run(90, 1, 2, 3).FirstDifference(Run(framesToWin, now));
        if (expected is null) Assert.Null(difference);
        else Assert.Contains(expected, difference);
    }

    [Theory]
    [InlineData("scene 1_1\nframes-to-win 5\n50 zz\n", "line 3")]
    [InlineData("scene 1_1\n50 00ff\n", "frames-to-win")]
    public void A_broken_stored_run_is_refused_naming_the_file_and_the_line(string text, string named)
    {
        var e = Assert.Throws<FormatException>(() => GoldenRun.Parse(text, "tests/golden/1_1.golden"));
        Assert.Contains("tests/golden/1_1.golden", e.Message);
        Assert.Contains(named, e.Message);
    }
}
