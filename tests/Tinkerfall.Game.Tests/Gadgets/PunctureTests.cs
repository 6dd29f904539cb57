using Tinkerfall.Game;
using static Tinkerfall.Game.Tests.Gadgets.GadgetLab;

namespace Tinkerfall.Game.Tests.Gadgets;

public sealed class PunctureTests : IDisposable
{
    private readonly GadgetLab _lab = new();

    public void Dispose() => _lab.Dispose();

    private const string Pool = """
        { "id": "Effects", "components": [ { "type": "PooledParticles", "particles": [
            { "obj": "#effects/stars" }, { "obj": "#effects/stars_end" }, { "obj": "#effects/balloon_exploded" } ] } ] }
        """;

    [Fact]
    public void Dart_bursts_a_rising_balloon_meeting_its_objective_with_the_burst_effect()
    {
        var game = _lab.Scene("burst", $$"""
            {{Controller(State.play, openObjectives: 0)}},
            {{Pool}},
            { "id": "Balloon", "template": "gadgets/balloon", "position": [0, 0], "rotation": 20 },
            { "id": "Dart", "template": "gadgets/dart", "position": [0, 2.5], "rotation": -90,
              "components": [ { "type": "Rigidbody", "Type": "Static" }, { "type": "ObjectStatus", "dynamicOnPlay": false } ] }
            """).Load("burst");
        game.Frame();
        Assert.Equal(1, game.With(() => GameController.s!.gameObjective));

        var balloon = game.Get("Balloon");
        var last = Vector3.Zero;
        Assert.True(game.RunUntil(() =>
        {
            if (balloon.ActiveSelf) last = balloon.Transform.Position;
            return !balloon.ActiveSelf;
        }, 5), "the balloon rose into the dart and burst");

        Assert.Equal(0, game.With(() => GameController.s!.gameObjective));
        game.Frame();
        Assert.True(game.With(() => GameController.s!.IsWon));

        var bursts = game.With(() => PooledParticles.pooled!.particles[PooledParticles.BALLOON_EXPLODED].list);
        var burst = Assert.Single(bursts);
        Assert.True(burst.ActiveInHierarchy);
        Assert.InRange(Vector3.Distance(game.With(() => burst.Transform.Position), last), 0, 0.3f);
        // The burst itself flies out from the balloon, not from wherever the effect's template stood.
        var sparks = burst.GetComponent<ParticleSystem>()!;
        Assert.True(sparks.ParticleCount > 0);
        var centre = Vector3.Zero;
        foreach (var p in sparks.Particles) centre += p.Position / sparks.ParticleCount;
        Assert.InRange(Vector2.Distance(new Vector2(centre.X, centre.Y), new Vector2(last.X, last.Y)), 0, 0.4f);
        Assert.True(game.Get("Dart").ActiveSelf, "the dart stays");
    }

    [Theory]
    [InlineData(false, State.play)]
    [InlineData(false, State.start)]
    [InlineData(true, State.play)]
    [InlineData(true, State.start)]
    public void Only_what_can_be_punctured_goes_and_the_state_does_not_matter(bool punctures, State state)
    {
        var game = _lab.Scene("spike", $$"""
            {{Controller(state)}},
            {{Pool}},
            { "id": "Spike", "template": "gadgets/dart", "position": [0, 0], "rotation": 90,
              "components": [ { "type": "Rigidbody", "Type": "Static" }, { "type": "ObjectStatus", "dynamicOnPlay": false } ] },
            { "id": "Ball", "position": [0, 1.5], "components": [
                { "type": "Rigidbody", "mass": 0.3 },
                { "type": "CircleCollider", "radius": 0.25, "bounciness": 0.7 },
                { "type": "ObjectStatus", "disableOnPuncture": {{(punctures ? "true" : "false")}}, "disableParticleIndex": 2 },
                { "type": "StepProbe" } ] }
            """).Load("spike");
        var ball = game.Get("Ball");
        var probe = ball.GetComponent<StepProbe>()!;
        // A punctured ball is gone before its own contact hook would run.
        Assert.True(game.RunUntil(() => probe.Contacts > 0 || !ball.ActiveSelf, 2), "the ball reached the spike");
        game.Frame();

        Assert.Equal(!punctures, ball.ActiveSelf);
        if (!punctures)
        {
            // It bounced off the tip and is still above it.
            Assert.True(game.RunUntil(() => ball.GetComponent<Rigidbody>()!.Velocity.Y > 0.5f, 0.5f), "the ball bounced");
            Assert.True(game.With(() => ball.Transform.Position.Y) > 0.5f);
        }
        // The burst is shown only for a puncture during a run.
        var shown = game.With(() => PooledParticles.pooled!.particles[PooledParticles.BALLOON_EXPLODED].list.Count);
        Assert.Equal(punctures && state == State.play ? 1 : 0, shown);
    }
}
