namespace Tinkerfall.Platform.Tests.Core;

public sealed class TimeAndRoutineTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    private HeadlessGame Start(out Waiter waiter)
    {
        _content.Scene("w", """{ "objects": [ { "id": "W", "components": [ { "type": "Waiter" }, { "type": "StepCounter" } ] } ] }""");
        var game = _content.Game();
        game.Load("w");
        game.Frame();
        waiter = game.Get("W").GetComponent<Waiter>()!;
        return game;
    }

    [Fact]
    public void Game_time_waits_stand_still_while_the_time_scale_is_zero()
    {
        using var game = Start(out var waiter);
        game.With(() => waiter.StartCoroutine(waiter.WaitTwice(0.5f)));
        game.Frames(15); // 0.25 s
        game.With(() => Time.TimeScale = 0);
        game.Frames(120); // two real seconds frozen
        Assert.Empty(waiter.resumedAt);
        game.With(() => Time.TimeScale = 1);
        game.Frames(16);
        Assert.Single(waiter.resumedAt);
        game.Frames(30);
        Assert.Equal(2, waiter.resumedAt.Count);
        Assert.InRange(waiter.resumedAt[1] - waiter.resumedAt[0], 0.5, 0.5 + 1 / 60.0 + 1e-6);
    }

    [Fact]
    public void Delayed_calls_wait_game_time_and_die_with_their_object()
    {
        using var game = Start(out var waiter);
        var calls = 0;
        game.With(() => waiter.Invoke(() => calls++, 1f));
        game.With(() => Time.TimeScale = 0);
        game.Frames(90);
        Assert.Equal(0, calls);
        game.With(() => Time.TimeScale = 1);
        game.Frames(61);
        Assert.Equal(1, calls);

        game.With(() => waiter.Invoke(() => calls++, 0.5f));
        game.With(() => waiter.GameObject.SetActive(false));
        game.With(() => waiter.GameObject.SetActive(true));
        game.Frames(60);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_routine_waiting_one_frame_resumes_once_per_frame_and_StopAllCoroutines_ends_it()
    {
        using var game = Start(out var waiter);
        game.With(() => waiter.StartCoroutine(waiter.EveryFrame(100)));
        game.Frames(3);
        Assert.Equal(4, waiter.resumedAt.Count); // the first step runs at once
        game.With(() => waiter.StopAllCoroutines());
        game.Frames(3);
        Assert.Equal(4, waiter.resumedAt.Count);
        Assert.Equal([1.0, 2.0, 3.0], waiter.resumedAt.Skip(1).Select(f => f - waiter.resumedAt[0]));
    }

    [Theory]
    [InlineData(0.005f, 200)]
    [InlineData(0.013333f, 75)]
    [InlineData(0.02f, 50)]
    public void The_fixed_step_sets_how_many_physics_steps_a_second_runs(float step, int perSecond)
    {
        using var game = Start(out _);
        var counter = game.Get("W").GetComponent<StepCounter>()!;
        game.With(() => Time.FixedDeltaTime = step);
        game.Frame(); // spend the debt left over from the old step
        counter.steps = 0;
        game.Frames(600);
        Assert.InRange(counter.steps, perSecond * 10 - 1, perSecond * 10 + 1);
    }

    [Fact]
    public void A_fixed_step_changed_between_frames_applies_from_the_next_frame_and_time_scale_zero_runs_no_step()
    {
        using var game = Start(out _);
        var counter = game.Get("W").GetComponent<StepCounter>()!;
        game.With(() => Time.FixedDeltaTime = 0.005f);
        game.Frames(60);
        counter.steps = 0;
        game.With(() => Time.FixedDeltaTime = 0.013333f);
        game.Frames(60);
        Assert.InRange(counter.steps, 74, 76);
        counter.steps = 0;
        game.With(() => Time.TimeScale = 0);
        game.Frames(60);
        Assert.Equal(0, counter.steps);
    }

    [Fact]
    public void A_slow_frame_runs_a_capped_number_of_steps()
    {
        using var game = Start(out _);
        var counter = game.Get("W").GetComponent<StepCounter>()!;
        game.With(() => Time.FixedDeltaTime = 0.001f);
        counter.steps = 0;
        game.Runtime.RunFrame(5f);
        Assert.Equal(game.Runtime.Clock.MaximumStepsPerFrame, counter.steps);
    }

    [Fact]
    public void A_restarted_routine_reuses_only_a_handle_that_has_ended_and_left_the_running_list()
    {
        using var game = Start(out var waiter);

        // Ended and swept: the same handle carries the new run, which runs in full.
        var first = game.With(() => waiter.StartCoroutine(waiter.EveryFrame(2)));
        game.Frames(4);
        Assert.False(first.IsRunning);
        waiter.resumedAt.Clear();
        var again = game.With(() => waiter.RestartCoroutine(first, waiter.EveryFrame(3)));
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        game.Frames(5);
        Assert.Equal(3, waiter.resumedAt.Count);
        Assert.False(again.IsRunning);

        // Still running: a fresh handle, and the old run goes on undisturbed.
        waiter.resumedAt.Clear();
        var running = game.With(() => waiter.StartCoroutine(waiter.EveryFrame(4)));
        var other = game.With(() => waiter.RestartCoroutine(running, waiter.EveryFrame(4)));
        Assert.NotSame(running, other);
        game.Frames(6);
        Assert.Equal(8, waiter.resumedAt.Count);

        // Ended in this very pass, so not yet swept from the list: reusing it would drop the new run at the sweep.
        Coroutine? ending = null;
        Coroutine? restarted = null;
        IEnumerator<object?> EndsAfterOneFrame()
        {
            yield return null;
        }
        IEnumerator<object?> RestartsItWhenItEnds()
        {
            yield return null;
            restarted = waiter.RestartCoroutine(ending, waiter.EveryFrame(3));
        }
        waiter.resumedAt.Clear();
        game.With(() =>
        {
            ending = waiter.StartCoroutine(EndsAfterOneFrame());
            waiter.StartCoroutine(RestartsItWhenItEnds());
        });
        game.Frames(6);
        Assert.NotNull(restarted);
        Assert.NotSame(ending, restarted);
        Assert.Equal(3, waiter.resumedAt.Count);
    }
}
