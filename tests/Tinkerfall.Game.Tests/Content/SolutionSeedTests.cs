using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Content;

/// <summary>
/// The random source changes what a run looks like (a star's idle pulse starts at a random phase, so its pickup
/// circle is a little larger or smaller when the ball passes), never what a solution earns: a ball that grazes a
/// star on one seed and misses it on the next is a placement a player could not trust.
/// </summary>
public sealed class SolutionSeedTests
{
    private static readonly ulong[] Seeds = [2, 3, 5, 8, 13];

    /// <summary>Every shipped sub-level with every seed, each pair a case of its own so they run side by side.</summary>
    public static TheoryData<string, ulong> SubLevelsAndSeeds()
    {
        var data = new TheoryData<string, ulong>();
        foreach (var scene in new LevelVerifier().SubLevels())
            foreach (var seed in Seeds) data.Add(scene, seed);
        return data;
    }

    [Theory]
    [MemberData(nameof(SubLevelsAndSeeds))]
    public void The_stored_solutions_earn_their_stars_on_every_seed(string scene, ulong seed)
    {
        var faults = new List<string>();
        var check = new LevelVerifier { Seed = seed }.PlaySolution(scene);
        if (!check.passed) faults.Add($"seed {seed}: {check.failure}");

        using var game = new HeadlessGame(componentAssemblies: [typeof(GameAssembly).Assembly], seed: seed);
        var loaded = game.Load(scene);
        if (game.With(() => ShippedLevels.PlainSolution(loaded)) is { } plain)
        {
            var result = new SolutionPlayer(new HeadlessPlayDriver(game)).Play(plain);
            if (!result.won || result.stars != plain.stars)
                faults.Add($"seed {seed}: the plain solution {(result.won ? $"earns {result.stars} stars, not {plain.stars}" : "does not win")}");
        }
        Assert.True(faults.Count == 0, $"{scene}: {string.Join("; ", faults)}");
    }
}
