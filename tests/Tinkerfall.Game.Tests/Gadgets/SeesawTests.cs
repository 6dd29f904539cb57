using Tinkerfall.Game;
using static Tinkerfall.Game.Tests.Gadgets.GadgetLab;

namespace Tinkerfall.Game.Tests.Gadgets;

public sealed class SeesawTests : IDisposable
{
    private readonly GadgetLab _lab = new();

    public void Dispose() => _lab.Dispose();

    /// <summary>
    /// The shipped seesaw item pinned at (0, 1) over a floor, a light ball on its left end (it tips the beam and rolls
    /// against the end's lip) and a heavy one held above its right end (inactive until the test lets it fall).
    /// </summary>
    /// <remarks>The soft limit of the engine's hinge lets the light beam overshoot a limit by up to about four degrees on a hard hit.</remarks>
    private HeadlessGame Scene(State state, float angle = 0, float tilt = 22) => _lab.Scene("seesaw", $$"""
        {{Controller(state)}},
        { "template": "audio/sound" },
        {{Floor(0, 40, friction: 0.6f)}},
        { "id": "Seesaw", "template": "items/seesaw", "position": [0, 1], "rotation": {{F(angle)}},
          "components": [ { "type": "SeesawController", "tilt": {{F(tilt)}} } ] },
        { "id": "Light", "position": [-1.3, 1.45], "components": [
            { "type": "Rigidbody", "mass": 0.2 }, { "type": "CircleCollider", "radius": 0.3, "friction": 0.6 } ] },
        { "id": "Heavy", "active": false, "position": [1.3, 4], "components": [
            { "type": "Rigidbody", "mass": 3 }, { "type": "CircleCollider", "radius": 0.3, "friction": 0.6 } ] }
        """).Load("seesaw");

    private static Vector3 At(HeadlessGame game, string path) => game.With(() => game.Get(path).Transform.Position);
    private static float AngleOf(HeadlessGame game, string path) => game.With(() => game.Get(path).Transform.Angle);

    [Fact]
    public void A_weight_dropped_on_one_end_throws_up_what_lies_on_the_other()
    {
        var game = Scene(State.play);
        game.Seconds(0.5f);
        var rest = At(game, "Light");
        game.With(() => game.Get("Heavy").SetActive(true));
        var highest = rest.Y;
        for (var i = 0; i < 120; i++)
        {
            game.Frame();
            highest = MathF.Max(highest, At(game, "Light").Y);
            // The pin holds: the beam turns about its middle and never drops off it.
            Assert.InRange(Vector2.Distance(new Vector2(At(game, "Seesaw").X, At(game, "Seesaw").Y), new Vector2(0, 1)), 0, 0.02f);
        }
        Assert.True(highest > rest.Y + 1.5f, $"the light ball rose from {rest.Y:F2} only to {highest:F2}");
    }

    [Theory]
    [InlineData(0, 22)]
    [InlineData(0, 10)]
    [InlineData(15, 22)]
    [InlineData(-20, 12)]
    public void The_beam_turns_no_further_than_its_tilt_either_way_from_where_it_was_placed(float placed, float tilt)
    {
        var game = Scene(State.play, placed, tilt);
        game.With(() => game.Get("Heavy").SetActive(true));
        var least = float.MaxValue;
        var most = float.MinValue;
        for (var i = 0; i < 200; i++)
        {
            game.Frame();
            var turned = AngleOf(game, "Seesaw") - placed;
            least = MathF.Min(least, turned);
            most = MathF.Max(most, turned);
        }
        Assert.InRange(least, -tilt - 5f, tilt);
        Assert.InRange(most, -tilt, tilt + 5f);
        Assert.True(most - least > tilt * 0.8f, $"the beam hardly moved ({least:F1}..{most:F1})");
    }

    [Fact]
    public void Moved_and_turned_while_setting_up_it_is_pinned_where_the_player_left_it()
    {
        var game = Scene(State.start);
        game.Frames(10);
        // As a drop does: the item is put at its new pose while it is held by the setup.
        game.With(() =>
        {
            var t = game.Get("Seesaw").Transform;
            t.Position = new Vector3(3, 2, 0);
            t.Angle = 12;
            game.Get("Seesaw").GetComponent<ObjectStatus>()!.setOriPosRot(t);
        });
        game.Frames(10);
        Assert.Equal(12, AngleOf(game, "Seesaw"), 2);
        game.With(() => GameController.s!.play());
        var least = float.MaxValue;
        var most = float.MinValue;
        for (var i = 0; i < 150; i++)
        {
            game.Frame();
            var p = At(game, "Seesaw");
            Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Y), new Vector2(3, 2)), 0, 0.02f);
            least = MathF.Min(least, AngleOf(game, "Seesaw"));
            most = MathF.Max(most, AngleOf(game, "Seesaw"));
            // The bracket belongs to the pin: it stays at the placed angle while the beam swings.
            Assert.Equal(12, AngleOf(game, "Seesaw/Stand"), 1);
        }
        // With nothing on it the beam tips under its own end loads only within the limits counted from 12°.
        Assert.InRange(least, 12 - 22 - 5f, 12 + 22 + 5f);
        Assert.InRange(most, 12 - 22 - 5f, 12 + 22 + 5f);
    }

    [Fact]
    public void Stop_puts_the_beam_back_and_holds_it_and_the_next_run_is_pinned_and_limited_again()
    {
        var game = Scene(State.play);
        float LowestIn(float seconds)
        {
            var lowest = float.MaxValue;
            for (var i = 0; i < (int)(seconds * 60); i++)
            {
                game.Frame();
                lowest = MathF.Min(lowest, AngleOf(game, "Seesaw"));
            }
            return lowest;
        }
        void DropHeavy() => game.With(() =>
        {
            var heavy = game.Get("Heavy");
            heavy.SetActive(true);
            heavy.Transform.Position = new Vector3(1.3f, 4, 0);
            heavy.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
        });

        DropHeavy();
        var first = LowestIn(1.5f);
        Assert.InRange(first, -22 - 5f, -18);

        game.With(() => GameController.s!.reset());
        game.With(() => game.Get("Light").Transform.Position = new Vector3(-1.3f, 1.45f, 0));
        for (var i = 0; i < 30; i++)
        {
            game.Frame();
            // Setting up holds the beam level even with the ball lying on one end.
            Assert.Equal(0, AngleOf(game, "Seesaw"), 2);
            Assert.Equal(0, At(game, "Seesaw").X, 3);
        }
        game.With(() => GameController.s!.play());
        DropHeavy();
        Assert.InRange(LowestIn(1.5f), -22 - 5f, -18);
        Assert.InRange(Vector2.Distance(new Vector2(At(game, "Seesaw").X, At(game, "Seesaw").Y), new Vector2(0, 1)), 0, 0.02f);
    }
}
