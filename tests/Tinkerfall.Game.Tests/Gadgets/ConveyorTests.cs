using Tinkerfall.Game;
using static Tinkerfall.Game.Tests.Gadgets.GadgetLab;

namespace Tinkerfall.Game.Tests.Gadgets;

public sealed class ConveyorTests : IDisposable
{
    private readonly GadgetLab _lab = new();

    public void Dispose() => _lab.Dispose();

    /// <summary>The shipped belt item at the origin, turned and set to a speed, and a crate resting on it (or, rising, under it).</summary>
    private HeadlessGame Scene(State state, float angle, float speed, bool under = false, float grip = 30) => _lab.Scene("belt", $$"""
        {{Controller(state)}},
        { "template": "audio/sound" },
        { "id": "Belt", "template": "items/conveyor", "rotation": {{F(angle)}},
          "components": [ { "type": "ConveyorBelt", "speed": {{F(speed)}}, "grip": {{F(grip)}} } ] },
        { "id": "Crate", "position": [0, {{(under ? "-0.4" : "0.4")}}], "components": [
            { "type": "Rigidbody", "mass": 0.5, "gravityScale": {{(under ? "-1" : "1")}}, "FixedRotation": true },
            { "type": "BoxCollider", "size": [0.4, 0.4], "friction": 0.6 },
            { "type": "StepProbe" } ] }
        """).Load("belt");

    private static Vector2 Velocity(HeadlessGame game) => game.With(() => game.Get("Crate").GetComponent<Rigidbody>()!.Velocity);

    [Theory]
    [InlineData(0, 2.5f, false, 2.5f)]
    [InlineData(0, -2f, false, -2f)]
    [InlineData(180, 2.5f, false, 2.5f)]
    [InlineData(0, 2.5f, true, -2.5f)]
    public void Carries_what_lies_on_top_one_way_and_what_presses_on_the_underside_the_other_as_a_loop_runs(float angle, float speed, bool under, float expectedVx)
    {
        var game = Scene(State.play, angle, speed, under);
        game.Seconds(0.6f);
        var v = Velocity(game);
        // Friction with the belt's still surface takes a little back every step, so the crate runs just short of the belt.
        Assert.InRange(v.X * MathF.Sign(expectedVx), MathF.Abs(expectedVx) - 0.2f, MathF.Abs(expectedVx) + 0.01f);
        Assert.InRange(MathF.Abs(v.Y), 0, 0.05f);
    }

    [Fact]
    public void Grips_with_limited_force_so_a_crate_gathers_speed_over_a_stretch()
    {
        var game = Scene(State.play, 0, 2.5f, grip: 12);
        game.Seconds(0.25f);
        var early = Velocity(game).X;
        Assert.InRange(early, 0.3f, 2f);
        game.Seconds(1.5f);
        Assert.True(Velocity(game).X > 2f, $"the crate came up to speed ({Velocity(game).X:F2})");
        var probe = game.Get("Crate").GetComponent<StepProbe>()!;
        var steps = game.With(() => probe.Velocities.ToArray());
        for (var i = 1; i < steps.Length; i++)
            Assert.True(steps[i].X - steps[i - 1].X <= 12 * GameController.PlayTimeStep + 1e-3f, $"step {i} gained {steps[i].X - steps[i - 1].X:F3}");
    }

    [Fact]
    public void Does_nothing_while_the_player_sets_up()
    {
        var game = Scene(State.start, 0, 2.5f);
        game.Seconds(1);
        Assert.InRange(MathF.Abs(Velocity(game).X), 0, 0.01f);
        Assert.InRange(MathF.Abs(game.With(() => game.Get("Crate").Transform.Position.X)), 0, 0.01f);
        Assert.Equal(0, game.With(() => game.Get("Belt/RollerLeft").Transform.LocalAngle));
    }
}
