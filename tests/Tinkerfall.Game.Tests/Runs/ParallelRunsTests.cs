using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Menus;

namespace Tinkerfall.Game.Tests.Runs;

/// <summary>
/// Two whole games at once on two threads, each on its own home folder: every controller, the scrambling key and
/// the progress records belong to one run, so each game wins its own sub-level and saves only its own stars.
/// </summary>
public sealed class ParallelRunsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tinkerfall-parallel-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    private sealed record Outcome(string Scene, int Stars, string[] Level1, string[] Level2, string? Fault);

    [Fact]
    public void Two_games_on_two_threads_win_different_sub_levels_and_each_home_holds_only_its_own_win()
    {
        using var together = new Barrier(2);
        var outcomes = new Outcome?[2];
        var scenes = new[] { "1_2", "2_3" };
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() => outcomes[i] = Play(scenes[i], Path.Combine(_root, "home" + i), together))).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        var first = outcomes[0]!;
        var second = outcomes[1]!;
        Assert.Null(first.Fault);
        Assert.Null(second.Fault);
        Assert.InRange(first.Stars, 1, 3);
        Assert.InRange(second.Stars, 1, 3);

        // 1_2 is the second sub-level of level 1: its stars and the next one opened; level 2 as it started.
        Assert.Equal(["1 0", $"1 {first.Stars}", "1 0", "0 0", "0 0", "0 0", "0 0", "0 0"], first.Level1);
        Assert.Equal(Untouched(8), first.Level2);
        // 2_3 in the other home: level 1 as it started, level 2 holds the win.
        Assert.Equal(Untouched(8), second.Level1);
        Assert.Equal(["1 0", "0 0", $"1 {second.Stars}", "1 0", "0 0", "0 0", "0 0", "0 0"], second.Level2);
    }

    /// <summary>A level as a new player finds it: its first sub-level open, nothing won.</summary>
    private static string[] Untouched(int count) => Enumerable.Range(0, count).Select(i => i == 0 ? "1 0" : "0 0").ToArray();

    /// <summary>Starts a game on <paramref name="home"/>, goes to the menu, then (together with the other thread) wins <paramref name="scene"/>.</summary>
    private static Outcome Play(string scene, string home, Barrier together)
    {
        try
        {
            int stars;
            using (var game = new HeadlessGame(homeFolder: home, componentAssemblies: [typeof(GameAssembly).Assembly]))
            {
                game.With(() => Prefs.SetInt("Language", 1));
                game.With(() => game.Runtime.Scenes.LoadAsync(game.Runtime.Scenes.Registry.FirstScene));
                if (!game.RunUntil(() => game.Runtime.Scenes.Active.Name == "menu", 20f)) return Failed(scene, "never reached the menu");
                game.SettleLoads();
                together.SignalAndWait();
                var parts = scene.Split('_');
                game.With(() =>
                {
                    var manager = LevelManager.s!;
                    manager.selectedLevel = int.Parse(parts[0]) - 1;
                    manager.levels[manager.selectedLevel].selectedSubLevel = int.Parse(parts[1]) - 1;
                    SceneController.s!.loadLevel(scene);
                });
                if (!game.RunUntil(() => game.Runtime.Scenes.Active.Name == scene, 20f)) return Failed(scene, "the sub-level never loaded");
                game.SettleLoads();
                var solution = game.With(() => Solution.Of(game.Runtime.Scenes.Active));
                var result = new SolutionPlayer(new HeadlessPlayDriver(game)).Play(solution);
                if (!result.won) return Failed(scene, "the solution did not win: " + result);
                if (!game.RunUntil(() => GameController.s is { state: State.end }, 10f)) return Failed(scene, "the win never reached its end state");
                game.Seconds(1);
                stars = result.stars;
            }
            string[] Lines(string file) => File.ReadAllText(Path.Combine(home, file)).Split("\r\n");
            return new Outcome(scene, stars, Lines("level1.dat"), Lines("level2.dat"), null);
        }
        catch (Exception e)
        {
            return Failed(scene, e.ToString());
        }
    }

    private static Outcome Failed(string scene, string why) => new(scene, 0, [], [], $"{scene}: {why}");
}
