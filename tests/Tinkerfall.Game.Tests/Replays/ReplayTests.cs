using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Play;

namespace Tinkerfall.Game.Tests.Replays;

/// <summary>Replays: the placements of a won run are kept per sub-level (best stars) and played back through the input path.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-replay-home-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    private HeadlessGame Game() => new(homeFolder: _home, componentAssemblies: [typeof(GameController).Assembly]);

    private string ReplaysFile => Path.Combine(_home, ReplayStore.FileName);

    private static ReplayDirector Director(HeadlessGame game) => game.With(() => ReplayDirector.s!);

    [Fact]
    public void A_won_run_is_kept_and_played_back_through_the_input_path_it_wins_again_with_the_same_stars()
    {
        int stars;
        using (var game = Game())
        {
            game.Load("demo_level");
            var solution = game.With(() => Solution.Of(game.Runtime.Scenes.Active));
            var result = new SolutionPlayer(new HeadlessPlayDriver(game)).Play(solution);
            Assert.True(result.won, result.ToString());
            stars = result.stars;
            game.Frames(2);
            var kept = game.With(() => ReplayStore.current.Get("demo_level"))!;
            Assert.Equal(stars, kept.stars);
            Assert.Equal(solution.placements.Count, kept.steps.Count(s => s.action == ReplayAction.take));
            Assert.Equal(solution.placements.Select(p => p.slot), kept.steps.Where(s => s.action == ReplayAction.take).Select(s => s.slot));
            // The win panel offers it once the panel is up.
            Assert.True(game.RunUntil(() => game.Get("Frame/Canvas/WinControls").ActiveInHierarchy, 5));
            game.Frame();
            Assert.Equal(Vector3.One, game.Get("Frame/Canvas/WinControls/Buttons/Replay").Transform.LocalScale);
        }
        Assert.Contains("\"demo_level\"", File.ReadAllText(ReplaysFile));

        using (var game = Game())
        {
            game.With(() => ReplayRequest.Ask("demo_level"));
            game.Load("demo_level");
            game.Frames(2);
            Assert.True(Director(game).isPlaying);
            Assert.True(game.Runtime.InjectedTouch.IsHeld);
            // The player's own finger does nothing while the replay holds the finger.
            game.Tap(game.ScreenOf(game.Slot(0)));
            Assert.True(game.RunUntil(() => GameController.s is { state: State.end }, 60), Director(game).lastFailure ?? "no win");
            Assert.True(Director(game).lastCompleted, Director(game).lastFailure);
            Assert.Equal(stars, game.With(() => GameController.s!.totalStars));
            Assert.False(game.Runtime.InjectedTouch.IsHeld);
            Assert.Equal(2, game.History().PlacedItems().Count);
            // The replay's own placements went through the history like a player's.
            Assert.Equal(stars, game.With(() => ReplayStore.current.Get("demo_level"))!.stars);
        }

        using (var game = Game())
        {
            // An ordinary load of the level afterwards plays no replay.
            game.Load("demo_level");
            game.Frames(2);
            Assert.False(Director(game).isPlaying);
        }
    }

    [Fact]
    public void A_step_the_game_refuses_stops_the_replay_and_gives_the_finger_back()
    {
        using var game = Game();
        game.Load("demo_level");
        var crate = game.With(() => game.Runtime.Scenes.Active.AllObjects().First(o => o.GetComponent<ObjectStatus>() is { draggable: false } && o.GetComponent<Collider>() is { IsTrigger: false }));
        var at = game.With(() => crate.Transform.Position);
        game.With(() => Director(game).play(new Replay(3, [ReplayStep.Take(0, at.X, at.Y)])));
        Assert.True(game.RunUntil(() => !Director(game).isPlaying, 20));
        Assert.False(Director(game).lastCompleted);
        Assert.Contains("went back to its slot", Director(game).lastFailure);
        Assert.False(game.Runtime.InjectedTouch.IsHeld);
        Assert.Equal(State.start, game.With(() => GameController.s!.state));
        // The player carries on.
        game.Take(0, -1.34f, 1.97f);
        Assert.Single(game.History().PlacedItems());
    }

    [Fact]
    public void The_kept_replay_is_the_latest_of_the_best_and_reads_back_exactly_in_the_next_run()
    {
        var two = new Replay(2, [ReplayStep.Take(0, -1.3399999f, 1.97f), new ReplayStep(ReplayAction.turn, -1, 0, null, 0, 0, 335.00003f)]);
        var one = new Replay(1, [ReplayStep.Take(1, 0, 0)]);
        var twoAgain = new Replay(2, [ReplayStep.Take(1, 0.1f, 0.2f), new ReplayStep(ReplayAction.move, -1, -1, "Board", 3, 4, 0)]);
        using (var game = Game())
        {
            game.With(() =>
            {
                var store = ReplayStore.current;
                Assert.True(store.Offer("1_1", two));
                Assert.False(store.Offer("1_1", one));
                Assert.Equal(two, store.Get("1_1"));
                Assert.True(store.Offer("1_1", twoAgain));
                Assert.True(store.Offer("1_2", one));
            });
        }
        using (var game = Game())
        {
            game.With(() =>
            {
                Assert.Equal(twoAgain.steps, ReplayStore.current.Get("1_1")!.steps);
                Assert.Equal(one.steps, ReplayStore.current.Get("1_2")!.steps);
                Assert.Null(ReplayStore.current.Get("1_3"));
            });
        }
        Assert.Empty(Directory.GetFiles(_home, "*.dat"));
    }

    [Fact]
    public void A_history_that_misses_an_item_standing_in_the_scene_gives_way_to_the_arrangement()
    {
        var plank = new TrackedItem(1, "Plank");
        var ball = new TrackedItem(0, "Ball");
        var pose = new PlacementPose(new Vector3(2, 3, 1), -30, new Vector3(2, 3, 1), Quaternion.Identity);
        var history = new[] { new PlacementStep([new PlacementChange(ball, PlacementKind.take, null, pose with { position = new Vector3(-1, 0, 1) })]) };
        var placed = new[] { (ball, pose with { position = new Vector3(-1, 0, 1), angle = 0 }), (plank, pose) };
        var replay = Replay.FromHistory(history, placed, 2);
        Assert.Equal(
            [ReplayStep.Take(0, -1, 0), new ReplayStep(ReplayAction.turn, -1, 0, null, 0, 0, 0), ReplayStep.Take(1, 2, 3), new ReplayStep(ReplayAction.turn, -1, 1, null, 0, 0, 330)],
            replay.steps);

        // With every item accounted for, the history's own steps are kept, runs of one kind folded.
        var moved = new[]
        {
            history[0],
            new PlacementStep([new PlacementChange(ball, PlacementKind.move, pose, pose with { position = new Vector3(4, 4, 1) })]),
            new PlacementStep([new PlacementChange(ball, PlacementKind.move, pose, pose with { position = new Vector3(5, 5, 1) })]),
        };
        Assert.Equal([ReplayStep.Take(0, -1, 0), new ReplayStep(ReplayAction.move, -1, 0, null, 5, 5, 0)],
            Replay.FromHistory(moved, [(ball, pose)], 2).steps);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{ "replays": { "1_1": { "stars": 5, "steps": [] } } }""")]
    [InlineData("""{ "replays": { "1_1": { "stars": 1, "steps": [ { "do": "turn", "item": 0, "angle": 5 } ] } } }""")]
    [InlineData("""{ "replays": { "1_1": { "stars": 1, "steps": [ { "do": "jump" } ] } } }""")]
    public void A_replay_file_the_game_cannot_understand_is_kept_aside_and_a_new_one_begins(string text)
    {
        Directory.CreateDirectory(_home);
        File.WriteAllText(ReplaysFile, text);
        using var game = Game();
        game.With(() =>
        {
            Assert.Null(ReplayStore.current.Get("1_1"));
            Assert.True(ReplayStore.current.Offer("1_2", new Replay(1, [])));
        });
        Assert.Equal(text, File.ReadAllText(ReplaysFile + ".bad"));
        Assert.Contains("\"1_2\"", File.ReadAllText(ReplaysFile));
    }
}
