using Tinkerfall.Game;
using static Tinkerfall.Game.Tests.Gadgets.GadgetLab;

namespace Tinkerfall.Game.Tests.Gadgets;

public sealed class PortalTests : IDisposable
{
    private readonly GadgetLab _lab = new();

    public void Dispose() => _lab.Dispose();

    /// <summary>
    /// The shipped blue portal item facing up at the origin and the orange one at (6, 3) turned to <paramref name="exitAngle"/>,
    /// with a ball dropped from <paramref name="dropHeight"/> above the blue mouth. No gravity past the exit would blur
    /// what the pair did, so the ball floats once it has crossed (a probe switches its gravity off).
    /// </summary>
    private HeadlessGame Scene(State state, float exitAngle, float dropHeight = 3, string ballExtra = "", bool bluesOnly = false, float ballX = 0.1f) => _lab.Scene("portals", $$"""
        {{Controller(state)}},
        { "template": "audio/sound" },
        { "id": "Blue", "template": "items/portal_blue" },
        { "id": "Orange", "template": "items/portal_orange", "position": [6, 3], "rotation": {{F(exitAngle)}} {{(bluesOnly ? ", \"overrides\": { \"Mouth\": { \"components\": [ { \"type\": \"PortalController\", \"channel\": 1 } ] } }" : "")}} },
        { "id": "Ball", "layer": 8, "position": [{{F(ballX)}}, {{F(dropHeight)}}], "components": [
            { "type": "Rigidbody", "mass": 0.3 }, { "type": "CircleCollider", "radius": 0.2 }, { "type": "StepProbe" } {{ballExtra}} ] }
        """).Load("portals");

    private static Vector2 Pos(HeadlessGame game) => game.With(() => game.Get("Ball").GetComponent<Rigidbody>()!.Position);
    private static Vector2 Vel(HeadlessGame game) => game.With(() => game.Get("Ball").GetComponent<Rigidbody>()!.Velocity);
    private static PortalController Mouth(HeadlessGame game, string portal) => game.Get(portal + "/Mouth").GetComponent<PortalController>()!;

    /// <summary>Runs until the ball has crossed once; returns its speed just before and its state just after.</summary>
    private static (float SpeedIn, Vector2 At, Vector2 V) Cross(HeadlessGame game)
    {
        var speedIn = 0f;
        Assert.True(game.RunUntil(() =>
        {
            if (Mouth(game, "Blue").crossings == 0) speedIn = Vel(game).Length();
            return Mouth(game, "Blue").crossings > 0;
        }, 3), "the ball went into the blue mouth");
        return (speedIn, Pos(game), Vel(game));
    }

    [Theory]
    [InlineData(0, 0, 1)]      // both facing up: what falls in flies out upward
    [InlineData(-90, 1, 0)]    // exit facing right: out to the right
    [InlineData(90, -1, 0)]    // exit facing left
    [InlineData(180, 0, -1)]   // exit facing down: it keeps falling out of the ceiling
    public void What_falls_into_one_mouth_leaves_the_other_along_its_facing_at_the_same_speed(float exitAngle, float dirX, float dirY)
    {
        var game = Scene(State.play, exitAngle);
        var (speedIn, at, v) = Cross(game);
        var facing = new Vector2(dirX, dirY);
        var exitMiddle = game.With(() => game.Get("Orange/Mouth").Transform.Position);
        // Out in front of the exit mouth, the entry's offset from the middle mirrored across it.
        var off = at - new Vector2(exitMiddle.X, exitMiddle.Y);
        Assert.InRange(Vector2.Dot(off, facing), 0.4f, 0.8f);
        Assert.InRange(MathF.Abs(Vector2.Dot(off, new Vector2(facing.Y, -facing.X))), 0.05f, 0.15f);
        // Moving out along the facing, at the speed it went in with (one step of gravity either way).
        Assert.InRange(Vector2.Dot(Vector2.Normalize(v), facing), 0.99f, 1.001f);
        Assert.InRange(v.Length(), speedIn - 0.3f, speedIn + 0.3f);
    }

    [Fact]
    public void A_slow_body_leaves_at_least_at_the_exit_speed_and_nothing_is_sent_back_at_once()
    {
        var game = Scene(State.play, 0, dropHeight: 0.6f);
        var (speedIn, _, v) = Cross(game);
        Assert.True(speedIn < 2, $"the drop is slow ({speedIn:F2})");
        Assert.InRange(v.Y, 1.99f, 2.05f);
        // It rises out of the orange mouth and falls back into it, which sends it back out of the blue one.
        Assert.True(game.RunUntil(() => Mouth(game, "Orange").crossings > 0, 3), "falling back into the exit sends it back");
        Assert.Equal(1, Mouth(game, "Blue").crossings);
    }

    [Fact]
    public void Nothing_crosses_while_setting_up_nor_without_a_partner_of_the_same_channel()
    {
        var setup = Scene(State.start, 0);
        setup.Seconds(1.5f);
        Assert.Equal(0, Mouth(setup, "Blue").crossings);
        Assert.InRange(Pos(setup).X, 0.05f, 0.15f);

        var alone = Scene(State.play, 0, bluesOnly: true);
        alone.Seconds(1.5f);
        Assert.Null(Mouth(alone, "Blue").Partner);
        Assert.Equal(0, Mouth(alone, "Blue").crossings);
    }

    [Fact]
    public void A_body_held_by_a_joint_is_never_moved()
    {
        // A pendulum pinned at (0, 1.8): the ball starts level with the pin and swings down through the blue mouth.
        var game = Scene(State.play, 0, dropHeight: 1.8f, ballX: -1.6f,
            ballExtra: """, { "type": "HingeJoint", "anchor": [1.6, 0] }""");
        var lowest = float.MaxValue;
        for (var i = 0; i < 120; i++)
        {
            game.Frame();
            lowest = MathF.Min(lowest, Pos(game).Y);
        }
        Assert.InRange(lowest, 0.1f, 0.3f);
        Assert.Equal(0, Mouth(game, "Blue").crossings);
        Assert.InRange(Vector2.Distance(Pos(game), new Vector2(0, 1.8f)), 1.55f, 1.65f);
    }
}
