using Tinkerfall.Game;
using Tinkerfall.Reliability.Tests.Game;
using Tinkerfall.Reliability.Tests.Monkey;

namespace Tinkerfall.Reliability.Tests.Faults;

/// <summary>
/// Desktop faults the headless host can stage: a frame that took two seconds (the machine stalled) and a window
/// squeezed to one pixel or minimised. The clock caps the physics steps of a long frame, a puzzle in play neither
/// explodes nor loses its win, and the interface stays finite on any screen size.
/// </summary>
public sealed class StallAndWindowTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-stall-" + Guid.NewGuid().ToString("N"));

    public StallAndWindowTests()
    {
        Directory.CreateDirectory(_home);
        HomeFiles.Write(_home, HomeFiles.Prefs, "Language=1\n"u8.ToArray());
    }

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        protected override void FixedUpdate() => Steps++;
    }

    private HeadlessGame LevelReady(out string level)
    {
        var game = ShippedGame.Launch(_home);
        ShippedGame.ToMenu(game);
        level = ShippedGame.LevelScenes(game)[0];
        var name = level;
        game.With(() => SceneController.s!.loadLevel(name));
        Assert.True(game.RunUntil(() => game.Runtime.Scenes.Active.Name == name && GameController.s is { state: State.start }, 30f), $"'{level}' did not reach set-up");
        return game;
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(2f)]
    public void A_two_second_frame_runs_at_most_the_capped_number_of_physics_steps(float maximumFrameTime)
    {
        using var game = LevelReady(out _);
        var counter = game.With(() => GameObject.Create("Steps").AddComponent<StepCounter>());
        game.Frame();
        var clock = game.Runtime.Clock;
        clock.MaximumFrameTime = maximumFrameTime;
        var before = (counter.Steps, clock.GameTime);

        game.Runtime.RunFrame(2f);

        var steps = counter.Steps - before.Steps;
        // The steps the capped frame owes (plus at most one from the previous frame's leftover), never more than the cap.
        var owed = (int)Math.Floor(maximumFrameTime * clock.TimeScale / clock.FixedDeltaTime + 1e-4);
        Assert.InRange(steps, Math.Min(owed, clock.MaximumStepsPerFrame), Math.Min(owed + 1, clock.MaximumStepsPerFrame));
        Assert.Equal(maximumFrameTime * clock.TimeScale, clock.GameTime - before.GameTime, 4);
        // The dropped debt is gone: the next ordinary frame runs an ordinary number of steps.
        var next = counter.Steps;
        game.Frame();
        Assert.InRange(counter.Steps - next, 0, (int)Math.Ceiling(game.FrameTime / clock.FixedDeltaTime) + 1);
    }

    [Fact]
    public void A_puzzle_in_play_takes_a_two_second_stall_every_half_second_and_still_wins_without_exploding()
    {
        using var game = LevelReady(out var level);
        var driver = new StallingDriver(game, every: 30);
        var result = new SolutionPlayer(driver).Play(game.With(() => Solution.Of(game.Runtime.Scenes.Active)));
        Assert.True(driver.Stalls > 0);
        Assert.True(driver.Fault is null, driver.Fault);
        Assert.True(result.won, $"{level} with {driver.Stalls} stalls: {result}");
    }

    [Fact]
    public void A_window_squeezed_to_one_pixel_or_minimised_keeps_the_interface_finite_and_the_level_still_wins()
    {
        using var game = LevelReady(out var level);
        foreach (var (w, h) in new[] { (1, 1), (0, 0), (1280, 1), (1, 720) })
        {
            game.Host.ScreenWidth = w;
            game.Host.ScreenHeight = h;
            // Frames only: taps on a squeezed screen land anywhere (the monkey does those), and this level must still be solvable.
            for (var i = 0; i < 30; i++)
            {
                game.Frame();
                Assert.Null(game.With(() => Invariants.Check(game, idle: true)));
            }
        }
        game.Host.ScreenWidth = 1280;
        game.Host.ScreenHeight = 720;
        game.Frames(10);
        Assert.Null(game.With(() => Invariants.Check(game, idle: true)));
        var result = new SolutionPlayer(new HeadlessPlayDriver(game)).Play(game.With(() => Solution.Of(game.Runtime.Scenes.Active)));
        Assert.True(result.won, $"{level} after the squeezes: {result}");
    }

    /// <summary>Plays like the headless driver, but every <c>every</c>-th frame takes two seconds; checks each stalled frame.</summary>
    private sealed class StallingDriver(HeadlessGame game, int every) : IPlayDriver
    {
        private int _frames;

        public int Stalls { get; private set; }
        public string? Fault { get; private set; }

        private void Frame()
        {
            if (++_frames % every != 0)
            {
                game.Frame();
                return;
            }
            game.Runtime.RunFrame(2f);
            Stalls++;
            Fault ??= game.With(() => Invariants.Check(game, idle: false) ?? Exploded());
        }

        /// <summary>A body thrown faster than anything in a puzzle moves, or far off the screen.</summary>
        private string? Exploded()
        {
            foreach (var o in game.Runtime.Scenes.Active.AllObjects())
            {
                if (o.GetComponent<Rigidbody>() is not { } body || !o.ActiveInHierarchy) continue;
                if (body.Velocity.Length() > 100f) return $"'{Invariants.Path(o)}' moves at {body.Velocity.Length():0} m/s after stall {Stalls}";
                if (MathF.Abs(o.Transform.Position.X) > 1000f || MathF.Abs(o.Transform.Position.Y) > 1000f) return $"'{Invariants.Path(o)}' is at {o.Transform.Position} after stall {Stalls}";
            }
            return null;
        }

        public void Press(Vector2 screen)
        {
            game.Host.SetFinger(0, screen);
            Frame();
        }

        public void MoveTo(Vector2 screen, int frames = 1)
        {
            for (var i = 0; i < frames; i++)
            {
                game.Host.SetFinger(0, screen);
                Frame();
            }
        }

        public void Release()
        {
            game.Host.LiftFinger(0);
            Frame();
        }

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++) Frame();
        }

        public bool RunUntil(Func<bool> condition, float maxSeconds)
        {
            for (var i = 0; i < (int)MathF.Ceiling(maxSeconds / game.FrameTime); i++)
            {
                if (game.With(condition)) return true;
                Frame();
            }
            return game.With(condition);
        }

        public T With<T>(Func<T> action) => game.With(action);
    }
}
