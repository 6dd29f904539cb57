using Tinkerfall.Game;
using static Tinkerfall.Game.Tests.Menus.PlayerSteps;

namespace Tinkerfall.Game.Tests.Menus;

/// <summary>
/// The whole shipped game, as a new player plays it: a first run on an empty home folder, English chosen, the first
/// level's first sub-level opened from the menu, then every sub-level solved with its stored solution through the
/// real input path and left by the win panel's Next, with the house ads as they ship.
/// </summary>
public sealed class WholeGamePlaythroughTests : IDisposable
{
    private readonly ShippedGameCopy _shipped = new("playthrough");

    public void Dispose() => _shipped.Dispose();

    private const string NextButton = "Frame/Canvas/WinControls/Buttons/Next";

    [Fact]
    public void A_new_player_wins_every_sub_level_in_order_each_level_is_open_when_reached_and_the_progress_and_level_list_hold_every_star()
    {
        var won = new List<(string scene, int stars)>();
        var reachedAt = new List<(int threshold, int total)>();
        var shortfalls = new List<string>();
        var subLevels = new List<int>();
        using (var g = _shipped.Launch())
        {
            ArriveIn(g, "start");
            ClickWhenReady(g, "Chooser/Card/English");
            ArriveIn(g, "menu");
            Assert.Equal(1, g.With(() => Prefs.GetInt(ActionOnClick.LANGUAGE_KEY)));
            ClickWhenReady(g, "UI/Main/Content/Play");
            ClickWhenReady(g, "UI/Sub/Content/Levels/Level1/Button");
            g.Frames(20);
            CloseAnyAd(g);
            g.Click(GridButton(g, 0, 0));

            var levelCount = g.With(() => LevelManager.s!.levels.Count(l => l.fileName.StartsWith("level", StringComparison.Ordinal)));
            // Every level the registry ships sub-levels for has its record.
            Assert.Equal(new LevelVerifier().SubLevels().Select(s => LevelVerifier.ParseName(s)!.Value.level).Distinct().Count(), levelCount);
            for (var level = 1; level <= levelCount; level++)
            {
                var record = g.With(() => LevelManager.s!.levels[level - 1]);
                subLevels.Add(record.totalLevels);
                for (var sub = 1; sub <= record.totalLevels; sub++)
                {
                    var scene = $"{level}_{sub}";
                    ArriveIn(g, scene);
                    Assert.Equal((level - 1, sub - 1), g.With(() => (LevelManager.s!.selectedLevel, record.selectedSubLevel)));
                    if (sub == 1) reachedAt.Add((record.unlockedTotalStars, g.With(() => LevelManager.s!.getTotalCollectedStars())));

                    var solution = g.With(() => Solution.Of(g.Runtime.Scenes.Active));
                    var result = new SolutionPlayer(new HeadlessPlayDriver(g)).Play(solution);
                    Assert.True(result.won, $"{scene}: {result}");
                    // A player who earns fewer stars than the file promises still goes on; every such sub-level is named at the end.
                    if (result.stars != solution.stars) shortfalls.Add($"{scene} won with {result.stars} stars, its file promises {solution.stars}");
                    won.Add((scene, result.stars));
                    ClickWhenReady(g, NextButton);
                }
            }

            // After the last sub-level Next has nowhere further to go: the menu, on the last level's grid.
            ArriveIn(g, "menu");
            Assert.Equal(Vector3.One, g.Get("UI/Level").Transform.LocalScale);
            Assert.True(g.Get($"UI/Level/Content/Grids/Grid{levelCount}").ActiveInHierarchy);
            var last = subLevels[^1];
            for (var sub = 0; sub < last; sub++)
            {
                var button = GridButton(g, levelCount - 1, sub).Transform.Parent!;
                Assert.False(button.GetChild(2).GameObject.ActiveSelf, $"sub-level {levelCount}_{sub + 1} shows a lock");
                var lit = Enumerable.Range(0, 3).Count(s => button.GetChild(3).GetChild(s).GameObject.GetComponent<UiImage>()!.Color == new Color(1, 1, 1, 1));
                Assert.Equal(won[^(last - sub)].stars, lit);
            }

            ClickWhenReady(g, "UI/Level/Content/Back");
            Assert.Equal(Vector3.One, g.Get("UI/Sub").Transform.LocalScale);
            var shown = 0;
            for (var level = 1; level <= levelCount; level++)
            {
                var card = g.Get($"UI/Sub/Content/Levels/Level{level}");
                Assert.False(card.GetComponent<LevelInfo>()!.locked, $"level {level} is locked in the level list");
                Assert.False(card.Transform.GetChild(5).GameObject.ActiveSelf, $"level {level} shows its lock");
                Assert.True(card.Transform.GetChild(2).GameObject.GetComponent<UiButton>()!.IsInteractable);
                var count = card.Transform.GetChild(4).GetChild(0).GameObject.GetComponent<Label>()!.Text;
                Assert.Equal($"{StarsOf(won, level)}/{3 * subLevels[level - 1]}", count);
                shown += int.Parse(count.Split('/')[0], System.Globalization.CultureInfo.InvariantCulture);
            }
            Assert.Equal(won.Sum(w => w.stars), shown);
            Assert.Equal(shown, g.With(() => LevelManager.s!.getTotalCollectedStars()));
        }

        Assert.Equal(subLevels.Sum(), won.Count);
        // Each level's record counts the sub-levels the registry ships for it.
        Assert.Equal(new LevelVerifier().SubLevels().GroupBy(s => LevelVerifier.ParseName(s)!.Value.level).OrderBy(g => g.Key).Select(g => g.Count()), subLevels);
        Assert.True(shortfalls.Count == 0, string.Join("; ", shortfalls));
        Assert.Equal(Tinkerfall.Game.Tests.Content.ShippedLevels.ManagerLevels().Select(l => l.unlockedTotalStars), reachedAt.Select(r => r.threshold));
        Assert.All(reachedAt, r => Assert.True(r.total >= r.threshold, $"a level needing {r.threshold} stars was reached with {r.total}"));
        for (var level = 1; level <= subLevels.Count; level++)
        {
            var lines = File.ReadAllText(Path.Combine(_shipped.Home, $"level{level}.dat")).Split("\r\n");
            var expected = won.Where(w => w.scene.StartsWith($"{level}_", StringComparison.Ordinal)).Select(w => $"1 {w.stars}");
            Assert.Equal(expected, lines);
        }
    }

    private static int StarsOf(List<(string scene, int stars)> won, int level) =>
        won.Where(w => w.scene.StartsWith($"{level}_", StringComparison.Ordinal)).Sum(w => w.stars);

    /// <summary>The button of sub-level <paramref name="sub"/> (from 0) in the grid of level <paramref name="level"/> (from 0), on its first page.</summary>
    private static GameObject GridButton(HeadlessGame g, int level, int sub) =>
        g.Get($"UI/Level/Content/Grids/Grid{level + 1}/View/Pages").Transform.GetChild(0).GetChild(sub).GetChild(0).GameObject;
}
