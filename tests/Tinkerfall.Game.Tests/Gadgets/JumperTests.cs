using Tinkerfall.Game;
using static Tinkerfall.Game.Tests.Gadgets.GadgetLab;

namespace Tinkerfall.Game.Tests.Gadgets;

public sealed class JumperTests : IDisposable
{
    private const float Gravity = 9.81f;
    private static readonly float OnePush = 200 * GameController.PlayTimeStep;
    private readonly GadgetLab _lab = new();

    public void Dispose() => _lab.Dispose();

    private readonly record struct Drop(float X, float Y, float Vx, float Mass = 0.2f, bool Active = true);

    /// <summary>
    /// A trampoline (a puzzle object with the jumper on a child) standing at the origin on a floor, and balls dropped on
    /// it from (x, y) with a sideways speed. Everything is frictionless. A floating trampoline (no floor, no gravity of
    /// its own) lies exactly level when it is hit, so a ball falling straight down keeps exactly no sideways speed.
    /// </summary>
    private static HeadlessGame Scene(GadgetLab lab, bool jumperOn, params Drop[] drops) => Scene(lab, jumperOn, false, drops);

    private static HeadlessGame Scene(GadgetLab lab, bool jumperOn, bool floating, params Drop[] drops)
    {
        var balls = string.Join(",\n", drops.Select((b, i) => $$"""
            { "id": "Ball{{i + 1}}", "active": {{(b.Active ? "true" : "false")}}, "position": [{{F(b.X)}}, {{F(b.Y)}}], "components": [
                { "type": "Rigidbody", "mass": {{F(b.Mass)}} },
                { "type": "CircleCollider", "radius": 0.25, "friction": 0, "bounciness": 0.6 },
                { "type": "StepProbe" } ] }
            """));
        var game = lab.Scene("jumper", $$"""
            {{Controller(State.play)}},
            { "template": "audio/sound" },
            { "id": "Trampoline", "layer": 8, "components": [
                { "type": "Rigidbody", "mass": 2, "gravityScale": {{(floating ? 0 : 1)}} },
                { "type": "BoxCollider", "size": [2, 0.4], "friction": 0 },
                { "type": "ObjectStatus" },
                { "type": "StepProbe" } ],
              "children": [ { "name": "Jumper", "position": [0, 0.25], "components": [
                { "type": "BoxCollider", "size": [1.6, 0.1], "friction": 0 },
                { "type": "JumperController" } ] } ] },
            {{(floating ? "" : Floor(-0.2f) + ",")}}
            {{balls}}
            """).Load("jumper");
        game.With(() =>
        {
            game.Get("Trampoline/Jumper").GetComponent<JumperController>()!.Enabled = jumperOn;
            for (var i = 0; i < drops.Length; i++)
                if (drops[i].Active) game.Get($"Ball{i + 1}").GetComponent<Rigidbody>()!.Velocity = new Vector2(drops[i].Vx, 0);
        });
        return game;
    }

    private static StepProbe Probe(HeadlessGame game, string name) => game.Get(name).GetComponent<StepProbe>()!;

    /// <summary>Runs until the named ball has hit something and one more step has run.</summary>
    private static StepProbe RunToHit(HeadlessGame game, string ball, float seconds = 3)
    {
        Assert.True(game.RunUntil(() => Probe(game, ball).FirstContactStep >= 0 && Probe(game, ball).Velocities.Count > Probe(game, ball).FirstContactStep + 1, seconds),
            $"{ball} reached the trampoline");
        return Probe(game, ball);
    }

    /// <summary>What a body's velocity did in the step after step <paramref name="k"/>, less what gravity did.</summary>
    private static Vector2 ChangeAfter(StepProbe body, int k) =>
        body.Velocities[k + 1] - body.Velocities[k] - new Vector2(0, -Gravity * GameController.PlayTimeStep);

    private static Vector2 ChangeAfterHit(StepProbe ball) => ChangeAfter(ball, ball.FirstContactStep);

    [Theory]
    [InlineData(0f, 0f, 0.2f)]
    [InlineData(0f, 0f, 3f)]
    [InlineData(-0.4f, 1.5f, 0.2f)]
    [InlineData(0.3f, -2.5f, 1f)]
    public void Each_push_changes_speed_by_about_2_67_whatever_the_mass(float x, float vx, float mass)
    {
        var game = Scene(_lab, true, new Drop(x - vx * 0.7f, 3, vx, mass));
        var ball = RunToHit(game, "Ball1");
        var v = ball.Velocities[ball.FirstContactStep];
        Assert.True(v.Y > 0, "the ball was bouncing up when it was pushed");

        // The ball: along its motion with the sideways part weakened tenfold.
        var change = ChangeAfterHit(ball);
        Assert.Equal(OnePush, change.Length(), 2);
        var weakened = Vector2.Normalize(new Vector2(v.X / 10f, v.Y));
        Assert.True(Vector2.Dot(Vector2.Normalize(change), weakened) > 0.9995f, $"ball pushed {change}, expected along {weakened}");

        // The trampoline: the same amount, along the ball's motion as it was.
        var trampoline = Probe(game, "Trampoline");
        var own = ChangeAfter(trampoline, ball.FirstContactStep);
        Assert.Equal(OnePush, own.Length(), 2);
        Assert.True(Vector2.Dot(Vector2.Normalize(own), Vector2.Normalize(v)) > 0.9995f, $"trampoline pushed {own}, expected along {v}");
    }

    public static TheoryData<float, float, int> SpinRows => new()
    {
        // where the ball comes down, its sideways speed, the sign of the spin the trampoline gets
        { 0, 2, +1 },
        { 0, -2, -1 },
        { 0.3f, 0, -1 },
        { -0.3f, 0, +1 },
        { 0, 0, +1 },
    };

    [Theory]
    [MemberData(nameof(SpinRows))]
    public void Spin_goes_with_the_sideways_motion_or_else_away_from_the_side_hit(float x, float vx, int sign)
    {
        // The same fall twice, with the jumper and without it: right after the hit, the difference is the jumper's spin.
        float SpinAfterHit(bool jumperOn, out int step)
        {
            using var lab = new GadgetLab();
            var game = Scene(lab, jumperOn, true, new Drop(x - vx * 0.7f, 3, vx));
            var ball = RunToHit(game, "Ball1");
            step = ball.FirstContactStep;
            return Probe(game, "Trampoline").Spins[step];
        }

        var with = SpinAfterHit(true, out var k1);
        var without = SpinAfterHit(false, out var k2);
        Assert.Equal(k1, k2);
        var spin = with - without;
        Assert.Equal(sign, MathF.Sign(spin));
        Assert.True(MathF.Abs(spin) > 1, $"a noticeable spin ({spin} degrees per second)");
    }

    [Fact]
    public void Jumper_fires_once_per_run_and_is_armed_again_by_setting_up()
    {
        var game = Scene(_lab, true, new Drop(-0.5f, 3, 0), new Drop(0.5f, 5, 0), new Drop(0, 3, 0, Active: false));
        Assert.Equal(OnePush, ChangeAfterHit(RunToHit(game, "Ball1")).Length(), 2);
        Assert.Equal(1, Bounces(game));
        // A second ball in the same run just bounces, silently.
        Assert.InRange(ChangeAfterHit(RunToHit(game, "Ball2")).Length(), 0, 0.05f);
        Assert.Equal(1, Bounces(game));

        game.With(() =>
        {
            game.Get("Ball1").SetActive(false);
            game.Get("Ball2").SetActive(false);
            GameController.s!.reset();
        });
        Assert.Equal(State.start, game.With(() => GameController.s!.state));
        game.Frames(3);
        game.With(() => GameController.s!.play());
        game.Frame();
        game.With(() => game.Get("Ball3").SetActive(true));
        Assert.Equal(OnePush, ChangeAfterHit(RunToHit(game, "Ball3")).Length(), 2);
        Assert.Equal(2, Bounces(game));
    }

    /// <summary>How many times the bounce sound has been played.</summary>
    private static int Bounces(HeadlessGame game) =>
        ((RecordingAudioOutput)game.Runtime.Module<AudioModule>()!.Output).OneShots.Count(e => e.ClipId == nameof(SoundController.SoundList.BOUNCE));

    [Theory]
    [InlineData(ObjectStatus.ObjectInputState.Inactive, false)]
    [InlineData(ObjectStatus.ObjectInputState.Dragged, true)]
    [InlineData(ObjectStatus.ObjectInputState.Rotated, true)]
    public void Jumper_lets_things_through_while_its_object_is_being_placed(ObjectStatus.ObjectInputState input, bool trigger)
    {
        var game = Scene(_lab, true, new Drop(0, 3, 0));
        game.With(() => GameController.s!.state = State.start);
        game.Frame();
        game.With(() => game.Get("Trampoline").GetComponent<ObjectStatus>()!.objectInputState = input);
        game.Frame();
        Assert.Equal(trigger, game.Get("Trampoline/Jumper").GetComponent<BoxCollider>()!.IsTrigger);
    }
}
