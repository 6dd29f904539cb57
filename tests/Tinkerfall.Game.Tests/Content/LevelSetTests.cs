using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Content;

/// <summary>
/// The shipped sub-levels taken together: they fit the level manager's levels, each level keeps its own look,
/// and the stars of the stored solutions open every level in turn.
/// </summary>
public sealed class LevelSetTests
{
    private static readonly IReadOnlyList<string> Scenes = new LevelVerifier().SubLevels();

    [Fact]
    public void Every_registered_sub_level_belongs_to_a_level_of_the_level_manager()
    {
        var levels = ShippedLevels.ManagerLevels();
        Assert.NotEmpty(Scenes);
        foreach (var scene in Scenes)
        {
            var (level, sub) = LevelVerifier.ParseName(scene)!.Value;
            Assert.True(level <= levels.Count, $"{scene}: the level manager has {levels.Count} levels");
            Assert.True(sub <= levels[level - 1].subLevels, $"{scene}: level {level} has {levels[level - 1].subLevels} sub-levels");
        }
    }

    /// <summary>A level's sub-levels count from 1 without a gap, so the grid and the Next button find each one.</summary>
    [Fact]
    public void A_levels_sub_levels_are_numbered_from_one_without_gaps()
    {
        foreach (var group in Scenes.GroupBy(s => LevelVerifier.ParseName(s)!.Value.level))
        {
            var subs = group.Select(s => LevelVerifier.ParseName(s)!.Value.subLevel).Order().ToList();
            Assert.Equal(Enumerable.Range(1, subs.Count), subs);
        }
    }

    /// <summary>All sub-levels of a level share one backdrop, and no two levels share theirs.</summary>
    [Fact]
    public void Each_level_has_a_look_of_its_own()
    {
        var backdrops = new Dictionary<int, string>();
        foreach (var scene in Scenes)
        {
            using var game = ShippedLevels.Game();
            var loaded = game.Load(scene);
            var sprite = game.With(() => ShippedLevels.All<SpriteRenderer>(loaded).Select(r => r.Sprite).Single(s => s is not null && s.StartsWith("bg_", StringComparison.Ordinal)));
            var level = LevelVerifier.ParseName(scene)!.Value.level;
            if (backdrops.TryGetValue(level, out var seen)) Assert.True(seen == sprite, $"{scene} shows {sprite}, the rest of level {level} {seen}");
            else backdrops[level] = sprite!;
        }
        Assert.Equal(backdrops.Count, backdrops.Values.Distinct().Count());
    }

    /// <summary>
    /// Star thresholds: a player who takes the plain routes opens every level in turn, even with a few stars missed
    /// on the way (<see cref="PlainSpare"/>), and one who
    /// takes every third star opens each level before finishing the one before it (its last sub-level still to
    /// play). Checked for every level whose earlier levels are all shipped.
    /// </summary>
    private const int PlainSpare = 3;

    [Fact]
    public void Plain_routes_open_every_level_with_stars_to_spare_and_three_stars_open_each_one_sooner()
    {
        var levels = ShippedLevels.ManagerLevels();
        var plain = new Dictionary<int, int>();
        var best = new Dictionary<int, int>();
        var bestOfLast = new Dictionary<int, int>();
        foreach (var scene in Scenes)
        {
            using var game = ShippedLevels.Game();
            var loaded = game.Load(scene);
            var (level, sub) = LevelVerifier.ParseName(scene)!.Value;
            var (shipped, plainStars) = game.With(() => (Solution.Of(loaded).stars, ShippedLevels.PlainSolution(loaded)?.stars));
            // A sub-level with no plain solution stored is counted at the stars of the only known win.
            plain[level] = plain.GetValueOrDefault(level) + (plainStars ?? shipped);
            best[level] = best.GetValueOrDefault(level) + shipped;
            if (sub == levels[level - 1].subLevels) bestOfLast[level] = shipped;
        }
        var (heldPlain, heldBest, checkedLevels) = (0, 0, 0);
        for (var i = 0; i < levels.Count; i++)
        {
            var (title, need) = (levels[i].title, levels[i].unlockedTotalStars);
            if (need > 0)
                Assert.True(heldPlain >= need + PlainSpare, $"{title} needs {need} stars; plain routes through the levels before it earn {heldPlain}, fewer than {PlainSpare} to spare");
            if (i > 0)
                Assert.True(heldBest - bestOfLast.GetValueOrDefault(i) >= need,
                    $"{title} needs {need} stars; three stars everywhere before it, less the last sub-level of {levels[i - 1].title}, earn {heldBest - bestOfLast.GetValueOrDefault(i)}");
            checkedLevels++;
            if (!best.TryGetValue(i + 1, out var earned)) break;
            heldPlain += plain[i + 1];
            heldBest += earned;
        }
        Assert.True(checkedLevels >= 2, "at least the first level must be shipped to open the second");
    }
}
