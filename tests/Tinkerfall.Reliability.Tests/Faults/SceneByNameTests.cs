using Tinkerfall.Game;
using Tinkerfall.Reliability.Tests.Game;

namespace Tinkerfall.Reliability.Tests.Faults;

/// <summary>
/// A sub-level opened straight by its name, as <c>tinkerfall --scene 1_2</c> does, never passes the first scene
/// that brings the level manager: its win must still be saved, into the progress the files already hold.
/// </summary>
public sealed class SceneByNameTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-scene-by-name-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_sub_level_opened_by_name_reads_the_progress_and_saves_its_win()
    {
        Directory.CreateDirectory(_home);
        HomeFiles.Write(_home, "level1.dat", System.Text.Encoding.ASCII.GetBytes(HomeFiles.GoodLevel1));
        using var game = ShippedGame.Launch(_home);
        Assert.True(game.With(() => SceneByName.Prepare("1_5")));
        Assert.Equal(5, game.With(() => LevelManager.s!.getTotalCollectedStars()));
        game.With(() => game.Runtime.Scenes.LoadAsync("1_5"));
        Assert.True(game.RunUntil(() => game.Runtime.Scenes.Active.Name == "1_5" && !game.Runtime.Scenes.IsLoading, 20f));
        var solution = game.With(() => Solution.Of(game.Runtime.Scenes.Active));
        var result = new SolutionPlayer(new HeadlessPlayDriver(game)).Play(solution);
        Assert.True(result.won, result.ToString());
        game.Seconds(3);

        var lines = File.ReadAllText(Path.Combine(_home, "level1.dat")).Split("\r\n");
        // The three sub-levels won before keep their stars; 1_5 holds its win and 1_6 is open.
        Assert.Equal(["1 3", "1 2", "1 0", "1 0", $"1 {result.stars}", "1 0", "0 0", "0 0"], lines);
    }

    [Theory]
    [InlineData("menu")]
    [InlineData("1_9")]
    [InlineData("demo")]
    public void A_scene_by_name_that_is_no_sub_level_of_a_level_says_that_nothing_of_it_is_saved(string scene)
    {
        using var game = ShippedGame.Launch(_home);
        Assert.False(game.With(() => SceneByName.Prepare(scene)));
        Assert.Contains(game.Runtime.Log.Lines, l => l.Contains($"'{scene}'", StringComparison.Ordinal) && l.Contains("nothing of it is saved", StringComparison.Ordinal));
    }
}
