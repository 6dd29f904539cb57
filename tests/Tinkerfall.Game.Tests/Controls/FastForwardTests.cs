using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Menus;

namespace Tinkerfall.Game.Tests.Controls;

/// <summary>Fast-forward runs more of the very same frames per drawn frame: a run ends as it does at normal speed.</summary>
public sealed class FastForwardTests
{
    private sealed record RunEnd(long frames, ulong bodies, int stars, bool won, int hostFramesAfterPlay);

    /// <summary>The demo level's solution placed through the input path, then Play pressed.</summary>
    private static HeadlessGame PlacedAndPlaying()
    {
        var game = new HeadlessGame(componentAssemblies: [typeof(GameController).Assembly]);
        game.Load("demo_level");
        var driver = new HeadlessPlayDriver(game);
        Assert.True(game.RunUntil(() => GameController.s is { state: State.start }, 30));
        var solution = game.With(() => Solution.Of(game.Runtime.Scenes.Active));
        var player = new SolutionPlayer(driver);
        for (var i = 0; i < solution.placements.Count; i++)
            Assert.True(player.Place(i, solution.placements[i], out var why), why);
        game.Tap(game.With(() => SolutionPlayer.PlayButtonPoint())!.Value);
        Assert.Equal(State.play, game.With(() => GameController.s!.state));
        return game;
    }

    /// <summary>Runs to the end of the win and a second more (or, with <paramref name="atFrame"/>, to that game frame); counts the drawn frames.</summary>
    private static RunEnd Finish(HeadlessGame game, long? atFrame)
    {
        var hostFrames = 0;
        bool Done() => atFrame is { } t ? game.With(() => Time.FrameCount) >= t : game.With(() => GameController.s!.state == State.end);
        while (!Done() && hostFrames < 60 * 30)
        {
            game.Frame();
            hostFrames++;
        }
        if (atFrame is null) game.Frames(60);
        return game.With(() => new RunEnd(Time.FrameCount, BodyHash.OfActiveScene(), GameController.s!.totalStars, GameController.s.IsWon, hostFrames));
    }

    [Fact]
    public void The_same_solution_ends_in_the_same_poses_and_stars_at_four_times_speed()
    {
        RunEnd fast;
        using (var game = PlacedAndPlaying())
        {
            game.PressKey(Key.F);
            game.PressKey(Key.F);
            Assert.Equal(4, game.Runtime.FramesPerHostFrame);
            fast = Finish(game, null);
            Assert.True(fast.won);
            // Back to normal speed once the win is detected.
            Assert.Equal(1, game.Runtime.FramesPerHostFrame);
        }

        using (var game = PlacedAndPlaying())
        {
            var normal = Finish(game, fast.frames);
            Assert.Equal(fast.frames, normal.frames);
            Assert.Equal(fast.bodies, normal.bodies);
            Assert.Equal((fast.stars, fast.won), (normal.stars, normal.won));
            // The same frames, fewer drawn: the win sequence after the detection goes at normal speed in both.
            Assert.True(fast.hostFramesAfterPlay + 60 < normal.hostFramesAfterPlay, $"{fast.hostFramesAfterPlay} drawn frames at 4x, {normal.hostFramesAfterPlay} at 1x");
        }
    }

    [Fact]
    public void Four_times_speed_shows_a_quarter_of_the_frames_of_the_run()
    {
        using var game = PlacedAndPlaying();
        game.PressKey(Key.F);
        game.PressKey(Key.F);
        var frame0 = game.With(() => Time.FrameCount);
        game.Frames(30);
        Assert.Equal(frame0 + 120, game.With(() => Time.FrameCount));
        Assert.Equal(State.play, game.With(() => GameController.s!.state));
        // The physics step and the time scale are the game's own, untouched.
        Assert.Equal((GameController.PlayTimeStep, 1f), game.With(() => (Time.FixedDeltaTime, Time.TimeScale)));
    }

    [Fact]
    public void Fast_forward_applies_only_while_the_run_goes_and_comes_back_after_a_pause()
    {
        using var game = PlacedAndPlaying();
        var button = game.Get("Frame/Canvas/ExtrasHud/FastForward");
        Assert.Equal(Vector3.One, button.Transform.LocalScale);
        game.Click(button);
        Assert.Equal(2, game.Runtime.FramesPerHostFrame);
        Assert.Equal("2x", game.Get("Frame/Canvas/ExtrasHud/FastForward/Speed/Text").GetComponent<Label>()!.Text);

        game.PressKey(Key.P);
        Assert.Equal(State.pausedFromPlay, game.With(() => GameController.s!.state));
        Assert.Equal(1, game.Runtime.FramesPerHostFrame);
        game.PressKey(Key.P);
        Assert.Equal(2, game.Runtime.FramesPerHostFrame);

        game.PressKey(Key.Space); // Stop
        Assert.Equal(State.start, game.With(() => GameController.s!.state));
        Assert.Equal(1, game.Runtime.FramesPerHostFrame);
        Assert.Equal(Vector3.Zero, button.Transform.LocalScale);
        Assert.False(game.With(() => FastForward.s!.Toggle()));
    }
}
