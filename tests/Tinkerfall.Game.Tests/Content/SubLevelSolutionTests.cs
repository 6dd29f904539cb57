using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Content;

/// <summary>
/// Every shipped sub-level played as the verifier plays it: its solution through the real input path (slot, drag,
/// handle, Play) must win with the stars its file claims, Play with nothing placed must not win, and the same
/// touches must end in the same physics state every time.
/// </summary>
public sealed class SubLevelSolutionTests
{
    private readonly LevelVerifier _verifier = new();

    [Theory]
    [MemberData(nameof(ShippedLevels.SubLevels), MemberType = typeof(ShippedLevels))]
    public void Shipped_solution_wins_with_the_stars_its_file_claims(string scene)
    {
        var check = _verifier.PlaySolution(scene);
        Assert.True(check.won, check.failure);
        Assert.Equal(check.expectedStars, check.stars);
        Assert.InRange(check.expectedStars, 1, 3);
        Assert.NotNull(check.secondsToWin);
        Assert.InRange(check.secondsToWin!.Value, 0.1f, _verifier.WinTimeout);
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.SubLevels), MemberType = typeof(ShippedLevels))]
    public void Pressing_Play_with_nothing_placed_does_not_win(string scene)
    {
        var (won, failure) = _verifier.PlayEmpty(scene);
        Assert.Null(failure);
        Assert.False(won, $"{scene} is won without placing anything");
    }

    [Theory]
    [MemberData(nameof(ShippedLevels.SubLevels), MemberType = typeof(ShippedLevels))]
    public void The_same_solution_twice_ends_with_the_same_bodies(string scene)
    {
        var first = _verifier.PlaySolution(scene);
        var second = _verifier.PlaySolution(scene);
        Assert.True(first.won, first.failure);
        Assert.NotEqual(0UL, first.bodyHash);
        Assert.Equal(first.bodyHash, second.bodyHash);
        Assert.Equal(first.winFrame, second.winFrame);
        Assert.Equal(first.script, second.script);
    }

    /// <summary>Three stars must ask for a better idea than a win: the plain way through wins with fewer.</summary>
    [Theory]
    [MemberData(nameof(ShippedLevels.WithPlainSolution), MemberType = typeof(ShippedLevels))]
    public void A_plain_win_earns_fewer_stars_than_the_shipped_solution(string scene)
    {
        using var game = ShippedLevels.Game();
        var loaded = game.Load(scene);
        var (plain, shipped) = game.With(() => (ShippedLevels.PlainSolution(loaded)!, Solution.Of(loaded)));
        var result = new SolutionPlayer(new HeadlessPlayDriver(game)).Play(plain);
        Assert.True(result.won, result.ToString());
        Assert.Equal(plain.stars, result.stars);
        Assert.True(plain.stars < shipped.stars, $"{scene}: the plain solution earns {plain.stars}, the shipped one {shipped.stars}");
    }
}
