using System.Text.Json;
using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Play;

/// <summary>The "solution" a level file carries: read strictly, with the file and JSON path in every complaint.</summary>
public sealed class SolutionTests
{
    private static Solution Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return Solution.Parse(doc.RootElement, "scenes/x.json");
    }

    [Fact]
    public void A_solution_lists_its_placements_in_order_with_the_angle_optional()
    {
        var s = Parse("""{ "placements": [ { "slot": 1, "x": -2.5, "y": 1 }, { "slot": 0, "x": 3, "y": -1, "angle": 30 } ], "stars": 2 }""");
        Assert.Equal(2, s.stars);
        Assert.Equal([new SolutionPlacement(1, -2.5f, 1, 0), new SolutionPlacement(0, 3, -1, 30)], s.placements);
    }

    [Theory]
    [InlineData("""{ "placements": [], "stars": 4 }""", "$.solution.stars")]
    [InlineData("""{ "placements": [ { "slot": -1, "x": 0, "y": 0 } ], "stars": 1 }""", "$.solution.placements[0].slot")]
    [InlineData("""{ "placements": [ { "slot": 0, "y": 0 } ], "stars": 1 }""", "$.solution.placements[0].x")]
    [InlineData("""{ "placements": [ { "slot": 0, "x": 0, "y": 0, "turn": 5 } ], "stars": 1 }""", "$.solution.placements[0].turn")]
    [InlineData("""{ "placements": {}, "stars": 1 }""", "$.solution.placements")]
    [InlineData("""{ "stars": 1, "hint": "x" }""", "$.solution.hint")]
    [InlineData("""[ 1, 2 ]""", "$.solution")]
    public void A_malformed_solution_names_the_file_and_the_place(string json, string path)
    {
        var e = Assert.Throws<SceneFileException>(() => Parse(json));
        Assert.Contains("scenes/x.json", e.Message);
        Assert.Contains(path, e.Message);
    }

    [Fact]
    public void The_demo_level_carries_a_solution_for_three_stars()
    {
        using var game = new HeadlessGame(componentAssemblies: [typeof(GameController).Assembly]);
        var scene = game.Load("demo_level");
        var s = game.With(() => Solution.Of(scene));
        Assert.Equal(3, s.stars);
        Assert.Equal(2, s.placements.Count);
    }
}
