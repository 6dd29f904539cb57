using Tinkerfall.Game;
using static Tinkerfall.Game.Tests.Gadgets.GadgetLab;

namespace Tinkerfall.Game.Tests.Gadgets;

public sealed class MotorSwitchTests : IDisposable
{
    private readonly GadgetLab _lab = new();

    public void Dispose() => _lab.Dispose();

    /// <summary>The shipped car on a floor and the shipped remote switch left of it, with weights to drop on the switch.</summary>
    private HeadlessGame Scene(State state) => _lab.Scene("car", $$"""
        {{Controller(state)}},
        {{Floor(0, 60, friction: 0.8f)}},
        { "id": "Car", "template": "gadgets/car", "position": [0, 0.45] },
        { "id": "Switch", "template": "gadgets/remote_switch", "position": [-3, 0.28],
          "components": [ { "type": "MoveMotorOnCollision", "remoteObject": "@Car/Body" } ] },
        { "id": "Weight1", "position": [-3, 1.5], "components": [
            { "type": "Rigidbody", "mass": 0.5 }, { "type": "BoxCollider", "size": [0.5, 0.2], "friction": 0.8 } ] },
        { "id": "Weight2", "active": false, "position": [-3, 2.5], "components": [
            { "type": "Rigidbody", "mass": 0.5 }, { "type": "BoxCollider", "size": [0.5, 0.2], "friction": 0.8 } ] }
        """).Load("car");

    private static MoveMotorOnCollision Switch(HeadlessGame game) => game.Get("Switch").GetComponent<MoveMotorOnCollision>()!;
    private static WheelJoint[] Joints(HeadlessGame game) => game.Get("Car/Body").GetComponents<WheelJoint>();
    private static bool ShowsOn(HeadlessGame game) => game.Get("Switch/On").ActiveSelf && !game.Get("Switch/Off").ActiveSelf;
    private static bool ShowsOff(HeadlessGame game) => !game.Get("Switch/On").ActiveSelf && game.Get("Switch/Off").ActiveSelf;

    [Fact]
    public void Each_entry_during_a_run_switches_the_motors_on_then_off()
    {
        var game = Scene(State.play);
        Assert.True(game.RunUntil(() => Switch(game).on, 2), "the first weight switched the car on");
        Assert.Equal(2, Joints(game).Length);
        Assert.All(Joints(game), j => Assert.True(j.UseMotor));
        Assert.True(ShowsOn(game));

        var x0 = game.With(() => game.Get("Car/Body").Transform.Position.X);
        game.Seconds(1.5f);
        Assert.True(game.With(() => game.Get("Car/Body").Transform.Position.X) > x0 + 1, "the motors drove the car to the right");

        game.With(() => game.Get("Weight2").SetActive(true));
        Assert.True(game.RunUntil(() => !Switch(game).on, 2), "the second weight switched it off again");
        Assert.All(Joints(game), j => Assert.False(j.UseMotor));
        Assert.True(ShowsOff(game));
    }

    [Fact]
    public void Entering_the_switch_while_setting_up_does_nothing()
    {
        var game = Scene(State.start);
        for (var i = 0; i < 120; i++)
        {
            game.Frame();
            Assert.False(Switch(game).on, $"frame {i}");
            Assert.All(Joints(game), j => Assert.False(j.UseMotor));
            Assert.True(ShowsOff(game));
        }
        Assert.True(game.With(() => game.Get("Weight1").Transform.Position.Y) < 0.8f, "the weight landed on the switch");
    }

    [Fact]
    public void Setting_up_switches_the_motors_off_and_holds_the_wheels_still()
    {
        var game = Scene(State.play);
        Assert.True(game.RunUntil(() => Switch(game).on, 2));
        game.Seconds(1);
        Assert.True(MathF.Abs(game.With(() => game.Get("Car/BackWheel").GetComponent<Rigidbody>()!.AngularVelocity)) > 100, "the wheels were turning");

        // Stop: the run ended with the motors on. The first setup step clears the switch, the next ones hold the car.
        game.With(() => GameController.s!.reset());
        game.Frame();
        Assert.False(Switch(game).on);
        game.Frame();
        Assert.All(Joints(game), j => Assert.False(j.UseMotor));
        Assert.True(ShowsOff(game));

        // A wheel set spinning while the player sets up is stopped at the next step (the floor alone would take
        // only a few percent of that spin in one frame).
        var front = game.Get("Car/FrontWheel").GetComponent<Rigidbody>()!;
        game.With(() => front.AngularVelocity = 900);
        game.Frame();
        Assert.InRange(MathF.Abs(game.With(() => front.AngularVelocity)), 0, 5);
        var wheels = new[] { "Car/BackWheel", "Car/FrontWheel" };
        var before = wheels.Select(w => game.With(() => game.Get(w).Transform.Position)).ToArray();
        game.Seconds(1);
        for (var i = 0; i < wheels.Length; i++)
        {
            var body = game.Get(wheels[i]).GetComponent<Rigidbody>()!;
            Assert.InRange(MathF.Abs(game.With(() => body.AngularVelocity)), 0, 5);
            Assert.InRange(Vector3.Distance(before[i], game.With(() => game.Get(wheels[i]).Transform.Position)), 0, 0.02f);
        }
    }
}
