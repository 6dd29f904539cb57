namespace Tinkerfall.Game.Tests.Editor;

/// <summary>
/// A player's level keeps its replay and its hint count under its file name: a file that sorts before it and
/// takes its place in the list must not inherit them.
/// </summary>
public sealed class PlayerLevelRecordTests : IDisposable
{
    private readonly EditorWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Replays_and_hints_stay_with_the_level_file_when_another_file_sorts_before_it()
    {
        _world.CopyLevel("demo_level.json", "mylevel");
        string first;
        using (var g = _world.Game())
        {
            g.Load("start");
            var k = g.With(() => MyLevels.IndexIn(LevelManager.s!)) + 1;
            first = LoadLevelOnClick.SceneName(k, 1);
            g.With(() =>
            {
                ReplayStore.current.Offer(first, new Replay(2, [ReplayStep.Take(0, 1f, 2f)]));
                HintStore.current.Add(first);
            });
        }

        _world.CopyLevel("demo_level.json", "friend");
        using (var g = _world.Game())
        {
            g.Load("start");
            var k = g.With(() => MyLevels.IndexIn(LevelManager.s!)) + 1;
            var friend = LoadLevelOnClick.SceneName(k, 1);
            var mine = LoadLevelOnClick.SceneName(k, 2);
            Assert.Equal(first, friend);
            Assert.EndsWith("friend.json", g.Runtime.Scenes.HomeScenes[friend]);
            g.With(() =>
            {
                Assert.Null(ReplayStore.current.Get(friend));
                Assert.Equal(0, HintStore.current.used(friend));
                Assert.Equal(2, ReplayStore.current.Get(mine)!.stars);
                Assert.Equal(1, HintStore.current.used(mine));
            });
        }
        Assert.Contains("\"mylevel.json\"", File.ReadAllText(Path.Combine(_world.Home, ReplayStore.FileName)));
        Assert.Equal("mylevel.json 1\n", File.ReadAllText(Path.Combine(_world.Home, HintStore.FileName)));
    }

    [Fact]
    public void A_renamed_level_keeps_its_stars_replay_and_hints()
    {
        _world.CopyLevel("demo_level.json", "old");
        _world.CopyLevel("demo_level.json", "zeta");
        using (var g = _world.Game())
        {
            g.Load("start");
            var k = g.With(() => MyLevels.IndexIn(LevelManager.s!));
            var scene = LoadLevelOnClick.SceneName(k + 1, 1);
            g.With(() =>
            {
                var record = LevelManager.s!.levels[k];
                record.updateStars(0, 3);
                record.saveData();
                ReplayStore.current.Offer(scene, new Replay(3, [ReplayStep.Take(0, 1f, 2f)]));
                HintStore.current.Add(scene);
                EditorSession.Current.Open("old");
                Assert.StartsWith("Renamed to 'zz-new'", EditorSession.Current.Rename("zz-new"));
            });
        }
        using (var g = _world.Game())
        {
            g.Load("start");
            var k = g.With(() => MyLevels.IndexIn(LevelManager.s!));
            // zeta.json now sorts first; the renamed level is second and has everything it had.
            var renamed = LoadLevelOnClick.SceneName(k + 1, 2);
            Assert.EndsWith("zz-new.json", g.Runtime.Scenes.HomeScenes[renamed]);
            g.With(() =>
            {
                Assert.Equal(["1 0", "1 3"], LevelManager.s!.levels[k].levelDB);
                Assert.Equal(3, ReplayStore.current.Get(renamed)!.stars);
                Assert.Equal(1, HintStore.current.used(renamed));
                Assert.Null(ReplayStore.current.Get(LoadLevelOnClick.SceneName(k + 1, 1)));
            });
        }
    }
}
