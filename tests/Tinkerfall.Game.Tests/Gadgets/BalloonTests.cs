using Tinkerfall.Game;
using static Tinkerfall.Game.Tests.Gadgets.GadgetLab;

namespace Tinkerfall.Game.Tests.Gadgets;

public sealed class BalloonTests : IDisposable
{
    private readonly GadgetLab _lab = new();

    public void Dispose() => _lab.Dispose();

    private HeadlessGame Scene(State state, float angle) => _lab.Scene("balloon", $$"""
        {{Controller(state)}},
        { "id": "Balloon", "position": [0, 1], "rotation": {{F(angle)}}, "components": [
            { "type": "Rigidbody", "gravityScale": 0, "angularDamping": 0 },
            { "type": "CircleCollider", "radius": 0.4 },
            { "type": "BallonController" },
            { "type": "StepProbe" } ] }
        """).Load("balloon");

    /// <summary>How far a rotation is from upright, in degrees, with its sign (-180 ... 180).</summary>
    private static float Tilt(float degrees)
    {
        var a = degrees % 360f;
        if (a > 180) a -= 360;
        if (a < -180) a += 360;
        return a;
    }

    [Theory]
    [InlineData(40f)]
    [InlineData(-70f)]
    [InlineData(340f)]
    public void Running_balloon_loses_ten_step_lengths_of_its_tilt_every_step(float angle)
    {
        var game = Scene(State.play, angle);
        game.Frames(30);
        var probe = game.Get("Balloon").GetComponent<StepProbe>()!;
        Assert.True(probe.Angles.Count > 20);
        // The balloon turns in its step handler before the probe (after it on the object) reads it.
        for (var i = 1; i < probe.Angles.Count; i++)
        {
            var expected = Tilt(probe.Angles[i - 1]) * (1 - 10 * probe.StepLengths[i]);
            Assert.Equal(expected, Tilt(probe.Angles[i]), 2);
        }
        // At a run's step, 0.13333 of the tilt goes every step.
        Assert.Contains(GameController.PlayTimeStep, probe.StepLengths);
        game.Seconds(2);
        Assert.InRange(Tilt(game.With(() => game.Get("Balloon").Transform.Angle)), -0.05f, 0.05f);
    }

    [Theory]
    [InlineData(State.start)]
    [InlineData(State.intro)]
    [InlineData(State.pausedFromStart)]
    [InlineData(State.pausedFromPlay)]
    [InlineData(State.end)]
    public void Balloon_keeps_its_tilt_outside_a_run_even_while_the_physics_steps(State state)
    {
        var game = Scene(state, 40);
        game.With(() => Time.TimeScale = 1);
        game.Seconds(1);
        var probe = game.Get("Balloon").GetComponent<StepProbe>()!;
        Assert.True(probe.Angles.Count > 40, "physics steps ran");
        Assert.Equal(40, game.With(() => game.Get("Balloon").Transform.Angle), 3);
    }

    [Fact]
    public void Balloon_rights_itself_again_when_a_paused_run_goes_on()
    {
        var game = Scene(State.play, 40);
        game.Frames(5);
        game.With(() => GameController.s!.pause());
        var paused = game.With(() => game.Get("Balloon").Transform.Angle);
        game.Seconds(1);
        Assert.Equal(paused, game.With(() => game.Get("Balloon").Transform.Angle));
        game.With(() => GameController.s!.pause());
        game.Frames(5);
        Assert.True(game.With(() => game.Get("Balloon").Transform.Angle) < paused - 1);
    }
}
