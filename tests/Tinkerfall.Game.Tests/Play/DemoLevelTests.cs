using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Play;

/// <summary>The demo level played the way a player plays it: presses on the bar, drags, the handle, the Play button.</summary>
public sealed class DemoLevelTests
{
    private static HeadlessGame Start()
    {
        var game = new HeadlessGame(componentAssemblies: [typeof(GameController).Assembly]);
        game.Load("demo_level");
        return game;
    }

    [Fact]
    public void Its_solution_played_through_the_input_path_wins_with_three_stars()
    {
        using var game = Start();
        var solution = game.With(() => Solution.Of(game.Runtime.Scenes.Active));
        var result = new SolutionPlayer(new HeadlessPlayDriver(game)).Play(solution);
        Assert.True(result.won, result.ToString());
        Assert.Equal(solution.stars, result.stars);
    }

    [Fact]
    public void Pressing_Play_with_nothing_placed_does_not_win()
    {
        using var game = Start();
        var result = new SolutionPlayer(new HeadlessPlayDriver(game)).PlayWithoutPlacing(20f);
        Assert.Null(result.failure is "the objectives were not all met" ? null : result.failure);
        Assert.False(result.won, result.ToString());
    }
}
