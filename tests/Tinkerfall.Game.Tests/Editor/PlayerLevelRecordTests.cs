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
}
