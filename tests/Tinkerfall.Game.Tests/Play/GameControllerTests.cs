using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Play;

/// <summary>The sub-level's state machine: time scale and physics step per state, the win, Stop, the stars.</summary>
public sealed class GameControllerTests : IDisposable
{
    // One goal that stays open keeps a run from being won while the state machine is exercised.
    private const string OpenGoal = """{ "name": "Goal", "components": [ { "type": "GameObjective", "objective": "disable" } ] }""";

    private readonly PlayLab _lab = new();

    public void Dispose() => _lab.Dispose();

    private HeadlessGame Start(string puzzle = OpenGoal, string state = "start") => _lab.StartLevel(puzzle, state);

    [Fact]
    public void A_level_scene_starts_at_time_scale_1_with_the_placing_step()
    {
        _lab.Level("level", OpenGoal);
        var game = _lab.Load("level");
        game.With(() =>
        {
            Time.TimeScale = 0.5f;
            Time.FixedDeltaTime = 0.1f;
        });
        // A new scene's controller sets both while it is created.
        game.Load("level");
        Assert.Equal(1f, game.With(() => Time.TimeScale));
        Assert.Equal(GameController.StartTimeStep, game.With(() => Time.FixedDeltaTime));
    }

    [Theory]
    [InlineData("", State.start, 1f, 0.005f)]
    [InlineData("play", State.play, 1f, 0.013333f)]
    [InlineData("pause", State.pausedFromStart, 0f, 0.005f)]
    [InlineData("play pause", State.pausedFromPlay, 0f, 0.013333f)]
    [InlineData("pause pause", State.start, 1f, 0.005f)]
    [InlineData("play pause pause", State.play, 1f, 0.013333f)]
    [InlineData("play reset", State.start, 1f, 0.005f)]
    [InlineData("play play", State.play, 1f, 0.013333f)]
    [InlineData("reset", State.start, 1f, 0.005f)]
    public void Each_state_has_its_time_scale_and_physics_step(string actions, State state, float timeScale, float step)
    {
        using var game = Start();
        var c = game.Controller();
        foreach (var a in actions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            game.With(() =>
            {
                switch (a)
                {
                    case "play": c.play(); break;
                    case "pause": c.pause(); break;
                    case "reset": c.reset(); break;
                }
            });
            game.Frame();
        }
        Assert.Equal(state, c.state);
        Assert.Equal(timeScale, game.With(() => Time.TimeScale));
        Assert.Equal(step, game.With(() => Time.FixedDeltaTime));
    }

    [Theory]
    [InlineData(State.intro)]
    [InlineData(State.end)]
    [InlineData(State.reset)]
    public void Pause_leaves_the_other_states_and_the_time_scale_alone(State state)
    {
        using var game = Start();
        var c = game.Controller();
        game.With(() =>
        {
            c.state = state;
            c.pause();
        });
        Assert.Equal(state, c.state);
        Assert.Equal(1f, game.With(() => Time.TimeScale));
    }

    [Fact]
    public void Play_runs_only_from_start()
    {
        using var game = Start();
        var c = game.Controller();
        game.With(() => c.pause());
        game.With(() => c.play());
        Assert.Equal(State.pausedFromStart, c.state);
    }

    [Theory]
    [InlineData(State.play, 0, true)]
    [InlineData(State.play, 1, false)]
    [InlineData(State.play, -1, false)]
    [InlineData(State.start, 0, false)]
    [InlineData(State.pausedFromPlay, 0, false)]
    public void The_win_is_detected_only_at_exactly_zero_open_objectives_in_play(State state, int open, bool won)
    {
        using var game = Start();
        var c = game.Controller();
        game.With(() =>
        {
            c.gameObjective = open;
            c.state = state;
        });
        game.Frames(3);
        Assert.Equal(won, c.IsWon);
    }

    [Fact]
    public void A_level_with_nothing_open_is_won_in_its_first_frame_in_play()
    {
        using var game = Start(puzzle: "");
        var c = game.Controller();
        Assert.Equal(0, c.gameObjective);
        game.With(() => c.play());
        game.Frame();
        Assert.True(c.IsWon);
    }

    [Fact]
    public void The_win_routine_ends_the_run_after_1_s_shows_the_end_effect_at_1_25_s_and_time_freezes_at_2_s()
    {
        using var game = Start(puzzle: "");
        var c = game.Controller();
        var pool = game.Get("Frame/Effects").GetComponent<PooledParticles>()!;
        game.With(() => c.play());
        game.Frame();
        Assert.True(c.IsWon);
        var wonAt = game.With(() => Time.GameTime);
        double Since() => game.With(() => Time.GameTime) - wonAt;

        game.RunUntil(() => c.state == State.end, 3);
        Assert.InRange(Since(), 1.0, 1.0 + 1.5 / 60);
        Assert.Empty(pool.particles[PooledParticles.STARS_END].list);

        game.RunUntil(() => pool.particles[PooledParticles.STARS_END].list.Count > 0, 3);
        Assert.InRange(Since(), 1.25, 1.25 + 1.5 / 60);
        Assert.Equal(Vector3.Zero, game.With(() => pool.particles[PooledParticles.STARS_END].list[0].Transform.Position));

        Assert.True(game.RunUntil(() => Time.TimeScale == 0, 3));
        Assert.InRange(Since(), 2.0, 2.0 + 1.5 / 60);
        Assert.True(game.Get("Frame/Canvas/WinControls").ActiveSelf);
    }

    [Fact]
    public void Stop_after_the_win_is_refused_and_the_win_proceeds()
    {
        using var game = Start(puzzle: "");
        var c = game.Controller();
        game.With(() => c.play());
        game.Frame();
        game.With(() => c.totalStars = 2);
        game.Frames(30);
        game.With(() => c.reset());
        Assert.Equal(State.play, c.state);
        Assert.Equal(2, c.totalStars);
        game.Seconds(0.6f);
        Assert.Equal(State.end, c.state);
    }

    [Fact]
    public void Stop_loses_the_stars_of_the_run_and_brings_back_what_was_deactivated()
    {
        using var game = Start(OpenGoal + ", " + """
            { "id": "StarA", "template": "items/star", "position": [-3, 2] },
            { "id": "StarB", "template": "items/star", "position": [3, 2] },
            { "id": "Gone", "template": "items/star", "position": [0, 2] }
            """);
        var c = game.Controller();
        game.With(() => c.play());
        game.Frame();
        game.With(() =>
        {
            foreach (var name in new[] { "StarA", "StarB", "Gone" }) game.Get(name).SetActive(false);
            GameObject.Destroy(game.Get("Gone"));
            c.totalStars = 2;
        });
        game.Frame();
        Assert.Equal(3, c.disabledObjects.Count);

        game.With(() => c.reset());
        Assert.Equal(State.start, c.state);
        Assert.Equal(0, c.totalStars);
        Assert.True(game.Get("StarA").ActiveSelf);
        Assert.True(game.Get("StarB").ActiveSelf);
        Assert.Empty(c.disabledObjects);
        Assert.Equal(1, c.gameObjective);
    }

    [Fact]
    public void Six_stars_are_stored_as_three_on_the_selected_record_and_the_next_sub_level_unlocked()
    {
        const string controllers = """
            { "name": "LevelManager", "components": [ { "type": "LevelManager", "levels": [
                { "fileName": "one.dat", "totalLevels": 5 },
                { "fileName": "two.dat", "totalLevels": 6, "selectedSubLevel": 4 } ] } ] },
            { "name": "Analytics", "components": [ { "type": "GoogleAnalyticsController", "gameTitle": "Tinkerfall" } ] }
            """;
        _lab.Level("level", "", controllers, "start");
        var screens = new RecordingAnalytics();
        var game = _lab.Load("level", beforeLoad: rt => AnalyticsSdk.Install(rt, screens));
        game.Frame();
        // The menu chooses the level; the controllers survive into the level scene loaded next.
        game.With(() => LevelManager.s!.selectedLevel = 1);
        game.Load("level");
        game.Frame();
        var c = game.Controller();
        game.With(() =>
        {
            c.play();
            c.totalStars = 6;
        });
        game.RunUntil(() => c.state == State.end, 3);
        Assert.Equal(3, c.totalStars);

        var record = game.With(() => LevelManager.s!.levels[1]);
        Assert.Equal("1 3", record.levelDB[4]);
        Assert.Equal(ProgressFormat.UNLOCKED_LINE, record.levelDB[5]);
        Assert.Contains("Tinkerfall: 2-5", screens.Screens);
    }

    [Fact]
    public void The_ad_counter_goes_up_per_level_scene_and_a_win_past_two_requests_an_interstitial()
    {
        static string Ads(int played) => $$"""{ "name": "Ads", "components": [ { "type": "AdmobController", "totalPlayTime": {{played}} } ] }""";
        foreach (var (before, afterWin) in new[] { (1, 2), (2, 0) })
        {
            _lab.Level("level", "", Ads(before), "start");
            var game = _lab.Load("level", beforeLoad: rt => AdsSdk.Install(rt, new RecordingAdsSdk()));
            game.Frame();
            var ads = game.With(() => AdmobController.s!);
            Assert.Equal(before + 1, ads.totalPlayTime);
            game.With(() => game.Controller().play());
            game.Frame();
            Assert.Equal(afterWin, ads.totalPlayTime);
        }
    }

    [Fact]
    public void Pauses_past_two_level_scenes_request_an_interstitial_on_a_coin_flip()
    {
        _lab.Level("level", OpenGoal, """{ "name": "Ads", "components": [ { "type": "AdmobController", "totalPlayTime": 2 } ] }""", "start");
        var game = _lab.Load("level", beforeLoad: rt => AdsSdk.Install(rt, new RecordingAdsSdk()));
        game.Frame();
        var ads = game.With(() => AdmobController.s!);
        var c = game.Controller();
        var pausesUntilRequest = 0;
        while (ads.totalPlayTime != 0 && pausesUntilRequest < 40)
        {
            game.With(() => c.pause());
            pausesUntilRequest++;
        }
        Assert.Equal(0, ads.totalPlayTime);
        // After the request the counter is at 0, so no further pause draws or resets it.
        game.With(() => ads.totalPlayTime = 2);
        for (var i = 0; i < 10; i++) game.With(() => c.pause());
        Assert.Equal(2, ads.totalPlayTime);
    }
}
