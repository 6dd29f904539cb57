using System.Text.Json;
using System.Text.Json.Nodes;
using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Gadgets;

namespace Tinkerfall.Game.Tests.Content;

/// <summary>
/// The verifier finds the faults it is there for: a file that claims the wrong stars, a level won with nothing
/// placed, a missing solution, a broken file; and its report ends with the count of passes and failures.
/// </summary>
public sealed class LevelVerifierTests : IDisposable
{
    private readonly GadgetLab _lab = new();

    public void Dispose() => _lab.Dispose();

    /// <summary>The shipped first sub-level, changed by <paramref name="edit"/>, saved as <paramref name="name"/>.</summary>
    private void Variant(string name, Action<JsonObject> edit)
    {
        var content = new ContentFiles(ContentFiles.Locate());
        Assert.True(SceneRegistry.Load(content).TryGetFile("1_1", out var file));
        // Scene files are JSON with comments (a sub-level opens with its idea).
        var scene = JsonNode.Parse(content.ReadText(file), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!.AsObject();
        edit(scene);
        _lab.Scene(name, scene.ToJsonString());
    }

    private static JsonObject Ball(JsonObject scene) =>
        scene["objects"]!.AsArray().Select(o => o!.AsObject()).Single(o => (string?)o["id"] == "Ball");

    [Fact]
    public void The_sub_levels_are_the_level_scenes_of_the_registry_in_play_order()
    {
        Variant("2_1", _ => { });
        Variant("1_10", _ => { });
        Variant("1_2", _ => { });
        _lab.Scene("demo_2", """{ "objects": [] }""");
        Assert.Equal(["1_2", "1_10", "2_1"], new LevelVerifier(_lab.Root).SubLevels());
    }

    [Fact]
    public void A_file_that_claims_other_stars_than_its_solution_earns_fails()
    {
        Variant("8_1", s => s["solution"]!["stars"] = 1);
        var check = new LevelVerifier(_lab.Root).Verify("8_1");
        Assert.True(check.won);
        Assert.False(check.passed);
        Assert.Contains("the scene file says 1", check.failure);
    }

    [Fact]
    public void A_level_won_with_nothing_placed_fails()
    {
        // Without an objective the count is 0 from the start, so Play alone wins.
        Variant("8_2", s => Ball(s)["components"]![0]!["objective"] = "none");
        var verifier = new LevelVerifier(_lab.Root);
        Assert.True(verifier.PlayEmpty("8_2").won);
        var check = verifier.Verify("8_2");
        Assert.True(check.emptyWon);
        Assert.False(check.passed);
    }

    [Theory]
    [InlineData("no solution", "has no \"solution\"")]
    [InlineData("unknown component", "unknown component 'NoSuchBehaviour'")]
    public void A_broken_file_fails_with_its_name_in_the_reason(string fault, string expected)
    {
        Variant("8_3", s =>
        {
            if (fault == "no solution") s.Remove("solution");
            else Ball(s)["components"]!.AsArray().Add(new JsonObject { ["type"] = "NoSuchBehaviour" });
        });
        var check = new LevelVerifier(_lab.Root).Verify("8_3");
        Assert.False(check.passed);
        Assert.Contains("8_3.json", check.failure);
        Assert.Contains(expected, check.failure);
    }

    [Fact]
    public void The_report_lists_every_sub_level_and_ends_with_the_counts()
    {
        Variant("8_1", s => s["solution"]!["stars"] = 2);
        Variant("8_4", _ => { });
        var checks = new LevelVerifier(_lab.Root).VerifyAll(["8_1", "8_4"]);
        var table = VerifyReport.Table(checks).Split('\n');
        Assert.Equal("1 passed, 1 failed", table[^1]);
        Assert.Contains(table, l => l.StartsWith("8_4 ", StringComparison.Ordinal) && l.EndsWith("ok", StringComparison.Ordinal));
        Assert.Contains(table, l => l.StartsWith("8_1 ", StringComparison.Ordinal) && l.EndsWith("FAILED", StringComparison.Ordinal));
        var json = JsonNode.Parse(VerifyReport.Json(checks))!;
        Assert.Equal(1, (int)json["passed"]!);
        Assert.Equal(1, (int)json["failed"]!);
        Assert.Equal("8_1", (string?)json["levels"]![0]!["scene"]);
        Assert.False((bool)json["levels"]![0]!["passed"]!);
    }

    [Fact]
    public void Checks_side_by_side_come_back_as_the_checks_one_at_a_time()
    {
        // A passing sub-level, one whose file claims the wrong stars and one that wins empty, several times over,
        // so four threads share the work and each kind of result is met on more than one of them.
        Variant("8_1", _ => { });
        Variant("8_2", s => s["solution"]!["stars"] = 1);
        Variant("8_3", s => Ball(s)["components"]![0]!["objective"] = "none");
        var scenes = Enumerable.Range(0, 3).SelectMany(_ => new[] { "8_1", "8_2", "8_3" }).ToList();
        var verifier = new LevelVerifier(_lab.Root);
        var alone = verifier.VerifyAll(scenes, jobs: 1);
        var together = verifier.VerifyAll(scenes, jobs: 4);
        Assert.Equal(alone.Select(Describe), together.Select(Describe));
        Assert.Equal([true, false, false], alone.Take(3).Select(c => c.passed));
    }

    private static string Describe(LevelCheck c) => $"{c.scene} {c.passed} {c.won} {c.stars} {c.emptyWon} {c.winFrame} {c.bodyHash} {c.failure} {c.script}";
}
