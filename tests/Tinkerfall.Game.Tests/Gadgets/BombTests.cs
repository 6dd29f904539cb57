using Tinkerfall.Game;
using static Tinkerfall.Game.Tests.Gadgets.GadgetLab;

namespace Tinkerfall.Game.Tests.Gadgets;

public sealed class BombTests : IDisposable
{
    private readonly GadgetLab _lab = new();

    public void Dispose() => _lab.Dispose();

    /// <summary>
    /// The shipped bomb item at the origin, floating (no gravity), and weightless crates around it. The blast circle of
    /// the item reaches 2.2.
    /// </summary>
    private HeadlessGame Scene(State state, string bomb, string others) => _lab.Scene("bomb", $$"""
        {{Controller(state)}},
        { "template": "audio/sound" },
        { "id": "Bomb", "template": "items/bomb", "components": [
            { "type": "Rigidbody", "gravityScale": 0 }, { "type": "BombController" {{bomb}} } ] },
        {{others}}
        """).Load("bomb");

    private static string Crate(string id, float x, float y, float mass = 0.5f, float gravity = 0) => $$"""
        { "id": "{{id}}", "position": [{{F(x)}}, {{F(y)}}], "components": [
            { "type": "Rigidbody", "mass": {{F(mass)}}, "gravityScale": {{F(gravity)}} }, { "type": "BoxCollider", "size": [0.3, 0.3] } ] }
        """;

    private static Vector2 Vel(HeadlessGame game, string id) => game.With(() => game.Get(id).GetComponent<Rigidbody>()!.Velocity);
    private static bool Gone(HeadlessGame game) => game.With(() => !game.Get("Bomb").ActiveSelf);

    [Fact]
    public void The_bang_throws_each_loose_body_straight_away_whatever_its_mass_and_less_further_out()
    {
        var game = Scene(State.play, """, "lightOnPlay": true, "power": 9""", string.Join(",", [
            Crate("Near", -0.8f, 0),
            Crate("NearHeavy", 0.8f, 0, mass: 5),
            Crate("Far", 0, 1.8f),
            Crate("Diagonal", 1.2f, -1.2f),
            Crate("OutOfReach", -3f, 0)]));
        Assert.True(game.RunUntil(() => Gone(game), 1), "lit at Play with no fuse, it went off");
        game.Frame();
        float Expected(float d) => 9 * (1 - 2f / 3f * d / 2.2f);
        Assert.Equal(Expected(0.8f), -Vel(game, "Near").X, 1);
        Assert.Equal(Expected(0.8f), Vel(game, "NearHeavy").X, 1);
        Assert.Equal(Expected(1.8f), Vel(game, "Far").Y, 1);
        var d = Vel(game, "Diagonal");
        Assert.Equal(Expected(1.2f * MathF.Sqrt(2)), d.Length(), 1);
        Assert.Equal(1 / MathF.Sqrt(2), Vector2.Normalize(d).X, 2);
        Assert.Equal(Vector2.Zero, Vel(game, "OutOfReach"));
    }

    [Fact]
    public void A_lit_fuse_shows_its_spark_and_burns_for_its_seconds_of_play()
    {
        var game = Scene(State.play, """, "lightOnPlay": true, "fuse": 1""", Crate("Near", 1, 0));
        game.Frame();
        Assert.True(game.With(() => game.Get("Bomb/Spark").ActiveSelf), "the spark shows while the fuse burns");
        var start = game.With(() => Time.GameTime);
        Assert.True(game.RunUntil(() => Gone(game), 2));
        var burned = game.With(() => Time.GameTime) - start;
        Assert.InRange(burned, 0.98, 1.05);
        Assert.True(Vel(game, "Near").X > 3);
    }

    [Theory]
    [InlineData(0.03f, false)]
    [InlineData(2.0f, true)]
    public void A_hard_hit_lights_it_and_a_soft_touch_does_not(float dropFrom, bool goesOff)
    {
        // A crate falls on the bomb held on a floor; only one falling fast enough lights it.
        var game = _lab.Scene("hit", $$"""
            {{Controller(State.play)}},
            { "template": "audio/sound" },
            {{Floor(-0.31f)}},
            { "id": "Bomb", "template": "items/bomb" },
            {{Crate("Falling", 0, 0.4f + dropFrom, gravity: 1)}}
            """).Load("hit");
        game.Seconds(1.5f);
        Assert.Equal(goesOff, Gone(game));
    }

    [Fact]
    public void Balloons_in_reach_burst_and_other_bombs_in_reach_go_off_in_turn()
    {
        var game = Scene(State.play, """, "lightOnPlay": true""", """
            { "id": "Balloon", "template": "items/balloon_lift", "position": [-1.5, 0.5] },
            { "id": "Second", "template": "items/bomb", "position": [2, 0], "components": [ { "type": "Rigidbody", "gravityScale": 0 } ] },
            { "id": "Third", "template": "items/bomb", "position": [4, 0], "components": [ { "type": "Rigidbody", "gravityScale": 0 } ] },
            { "id": "Beyond", "template": "items/bomb", "position": [7, 0], "components": [ { "type": "Rigidbody", "gravityScale": 0 } ] }
            """);
        Assert.True(game.RunUntil(() => Gone(game), 1));
        Assert.False(game.With(() => game.Get("Balloon").ActiveSelf), "the balloon burst");
        Assert.True(game.With(() => game.Get("Second").GetComponent<BombController>()!.lit), "the next bomb was lit, not blown away at once");
        Assert.True(game.RunUntil(() => !game.Get("Third").ActiveSelf, 1), "the chain reached the third bomb");
        game.Seconds(1);
        Assert.True(game.With(() => game.Get("Beyond").ActiveSelf), "a bomb out of reach of them all stays");
    }

    [Fact]
    public void Stop_brings_the_bomb_back_unlit_and_the_next_run_goes_off_again()
    {
        var game = Scene(State.play, """, "lightOnPlay": true, "fuse": 0.3""", Crate("Near", 1, 0));
        Assert.True(game.RunUntil(() => Gone(game), 1));
        game.With(() => GameController.s!.reset());
        game.Frames(2);
        Assert.False(Gone(game));
        Assert.False(game.With(() => game.Get("Bomb").GetComponent<BombController>()!.lit));
        Assert.False(game.With(() => game.Get("Bomb/Spark").ActiveSelf));
        game.Seconds(1);
        Assert.False(Gone(game), "it does not go off while setting up");
        game.With(() => GameController.s!.play());
        Assert.True(game.RunUntil(() => Gone(game), 1), "the next run lights it again");
    }

    [Fact]
    public void Setting_up_a_hard_hit_does_nothing()
    {
        var game = Scene(State.start, "", Crate("Thrown", -1.5f, 0));
        game.With(() => game.Get("Thrown").GetComponent<Rigidbody>()!.Velocity = new Vector2(6, 0));
        game.Seconds(1);
        Assert.False(Gone(game));
    }
}
