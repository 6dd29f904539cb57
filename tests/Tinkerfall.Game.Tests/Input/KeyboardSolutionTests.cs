using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Content;

namespace Tinkerfall.Game.Tests.Input;

/// <summary>Every shipped sub-level can be solved without a mouse: its stored solution, played with keys alone, wins with the same stars.</summary>
public sealed class KeyboardSolutionTests
{
    [Theory]
    [MemberData(nameof(ShippedLevels.SubLevels), MemberType = typeof(ShippedLevels))]
    public void The_stored_solution_wins_by_keyboard_alone(string scene)
    {
        using var game = ShippedLevels.Game();
        var loaded = game.Load(scene);
        var solution = game.With(() => Solution.Of(loaded));
        var player = new KeyboardSolutionPlayer(new HeadlessKeyDriver(game));
        var result = player.Play(solution);
        Assert.True(result.won, $"{scene}: {result}");
        Assert.Equal(solution.stars, result.stars);
        // No pointer was ever down: the game's own finger did all of it.
        Assert.False(game.With(() => game.Runtime.InjectedTouch.IsHeld));
    }
}
