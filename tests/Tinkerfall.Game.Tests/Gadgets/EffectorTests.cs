using Tinkerfall.Game;
using static Tinkerfall.Game.Tests.Gadgets.GadgetLab;

namespace Tinkerfall.Game.Tests.Gadgets;

public sealed class EffectorTests : IDisposable
{
    private readonly GadgetLab _lab = new();

    public void Dispose() => _lab.Dispose();

    /// <summary>
    /// The shipped fan with a light ball resting on the floor in its air stream, or the shipped water tank with a
    /// light crate lying on its bottom.
    /// </summary>
    private HeadlessGame Scene(string gadget, State state) => _lab.Scene("area", gadget == "fan"
        ? $$"""
          {{Controller(state)}},
          {{Floor()}},
          { "id": "Area", "template": "gadgets/fan", "position": [0, 0.5] },
          { "id": "Thing", "position": [1, 0.2], "components": [
              { "type": "Rigidbody", "mass": 0.06 }, { "type": "CircleCollider", "radius": 0.2, "friction": 0.5 } ] }
          """
        : $$"""
          {{Controller(state)}},
          {{Floor()}},
          { "id": "Area", "template": "gadgets/water_tank", "position": [0, 0.7] },
          { "id": "Thing", "position": [0, 0.25], "components": [
              { "type": "Rigidbody", "mass": 0.1 }, { "type": "BoxCollider", "size": [0.4, 0.4], "friction": 0.5 } ] }
          """).Load("area");

    private static Collider AreaCollider(HeadlessGame game, string gadget) =>
        game.Get(gadget == "fan" ? "Area/Air" : "Area").GetComponent<UseAffectorOnPlay>()!.GetComponent<Collider>()!;

    public static TheoryData<string, State> Rows()
    {
        var rows = new TheoryData<string, State>();
        foreach (var gadget in new[] { "fan", "tank" })
            foreach (var state in new[] { State.play, State.start, State.intro, State.pausedFromStart, State.pausedFromPlay, State.end })
                rows.Add(gadget, state);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Effector_area_acts_only_while_the_simulation_runs(string gadget, State state)
    {
        var game = Scene(gadget, state);
        // Physics steps run in every state here (a paused run is normally frozen): only the state decides.
        game.With(() => Time.TimeScale = 1);
        var start = game.With(() => game.Get("Thing").Transform.Position);
        game.Seconds(1.5f);
        var moved = game.With(() => game.Get("Thing").Transform.Position) - start;

        var running = state == State.play;
        var area = AreaCollider(game, gadget);
        Assert.Equal(running, area.Enabled);
        Assert.Equal(running, area.UsedByEffector);
        if (!running) Assert.InRange(moved.Length(), 0, 0.02f);
        else if (gadget == "fan") Assert.True(moved.X > 0.5f, $"the fan blew the ball away ({moved})");
        else Assert.True(moved.Y > 0.4f, $"the crate floated up ({moved})");
    }

    [Fact]
    public void Effector_area_is_off_from_its_first_frame_while_setting_up()
    {
        var game = Scene("fan", State.start);
        game.Frame();
        Assert.False(AreaCollider(game, "fan").Enabled);
    }

    [Fact]
    public void Pausing_a_run_stops_the_fan_and_resuming_starts_it_again()
    {
        var game = Scene("fan", State.play);
        game.Seconds(0.5f);
        game.With(() => GameController.s!.pause());
        var paused = game.With(() => game.Get("Thing").Transform.Position);
        game.Seconds(1);
        Assert.Equal(paused, game.With(() => game.Get("Thing").Transform.Position));

        game.With(() => GameController.s!.pause());
        game.Seconds(0.5f);
        Assert.True(game.With(() => game.Get("Thing").Transform.Position.X) > paused.X + 0.1f);
        Assert.True(AreaCollider(game, "fan").Enabled);
    }
}
