using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Content;

/// <summary>
/// The shipped sub-levels taken together: they fit the level manager's levels, each level keeps its own look,
/// and the stars the shipped solutions earn open every level in turn.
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
    /// Playing the shipped solutions from the first level on, the stars held when a level comes up reach its
    /// threshold. Checked for every level whose earlier levels are all shipped.
    /// </summary>
    [Fact]
    public void The_stars_of_the_shipped_solutions_open_each_level_in_turn()
    {
        var levels = ShippedLevels.ManagerLevels();
        var stars = new Dictionary<int, int>();
        foreach (var scene in Scenes)
        {
            using var game = ShippedLevels.Game();
            var loaded = game.Load(scene);
            var level = LevelVerifier.ParseName(scene)!.Value.level;
            stars[level] = stars.GetValueOrDefault(level) + game.With(() => Solution.Of(loaded).stars);
        }
        var held = 0;
        var checkedLevels = 0;
        for (var i = 0; i < levels.Count; i++)
        {
            Assert.True(held >= levels[i].unlockedTotalStars, $"level {i + 1} needs {levels[i].unlockedTotalStars} stars, the solutions before it earn {held}");
            checkedLevels++;
            if (!stars.TryGetValue(i + 1, out var earned)) break;
            held += earned;
        }
        Assert.True(checkedLevels >= 2, "at least the first level must be shipped to open the second");
    }
}
