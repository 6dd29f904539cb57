/*
 * Checks how goals, stars and hint markers react to physics contact, deactivation and the game
 * state. Each test writes its objects as JSON, starts a level through PlayLab and lets bodies fall
 * or switches objects off, then reads GameController's gameObjective, totalStars and
 * disabledObjects. The contact tests rely on geometry: bodies start above a trigger and need
 * enough simulated time to reach it.
 */
using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Play;

/// <summary>Goal areas, star pickups and hint markers.</summary>
public sealed class ObjectivesAndStarsTests : IDisposable
{
    private readonly PlayLab _lab = new();

    public void Dispose() => _lab.Dispose();

    /// <summary>
    /// The trigger spans y -3.5 to -2.5 and the floor's top is at -4, so a body that is not
    /// swallowed comes to rest below the area. Other is a second goal that no test deactivates.
    /// </summary>
    private const string Area = """
        { "id": "Area", "position": [0, -3], "components": [ { "type": "BoxCollider", "size": [8, 1], "isTrigger": true }, { "type": "GameObjective", "objective": "shift" } ] },
        { "name": "Floor", "position": [0, -4.5], "components": [ { "type": "BoxCollider", "size": [16, 1] } ] },
        { "name": "Other", "components": [ { "type": "GameObjective", "objective": "disable" } ] }
        """;

    /// <summary>
    /// Starts at y 0 with radius 0.3, so it falls 2.2 units before touching the area's top edge.
    /// Layer 12 is the one the area accepts.
    /// </summary>
    private static string Falling(string id, float x, int layer) => $$"""
        { "id": "{{id}}", "layer": {{layer}}, "position": [{{x}}, 0], "components": [ { "type": "Rigidbody" }, { "type": "CircleCollider", "radius": 0.3 } ] }
        """;

    [Fact]
    public void A_shift_area_swallows_every_target_layer_object_that_enters_and_ignores_the_others()
    {
        using var game = _lab.StartLevel(string.Join(", ", Area, Falling("A", -2, 12), Falling("B", 2, 12), Falling("C", 0, 0)));
        var c = game.Controller();
        // Area and Other are one open goal each.
        Assert.Equal(2, c.gameObjective);
        game.Seconds(1.5f);
        Assert.False(game.Get("A").ActiveSelf);
        Assert.False(game.Get("B").ActiveSelf);
        Assert.True(game.Get("C").ActiveSelf);
        // Each swallowed object lowers the count by one, so A and B take it from 2 to 0 although
        // Other is still active.
        Assert.Equal(0, c.gameObjective);
    }

    [Fact]
    public void The_top_level_object_decides_but_only_the_entering_child_is_swallowed()
    {
        // Layer 12 is set on Car alone, while the only collider belongs to Wheel. The area must
        // look up to the top-level object for the layer, yet deactivate just the child that
        // touched it.
        using var game = _lab.StartLevel(string.Join(", ", Area, """
            { "id": "Car", "layer": 12, "position": [0, 0], "components": [ { "type": "Rigidbody" } ],
              "children": [ { "name": "Wheel", "position": [0, -0.2], "components": [ { "type": "CircleCollider", "radius": 0.3 } ] } ] }
            """));
        game.Seconds(1.5f);
        Assert.False(game.Get("Car/Wheel").ActiveSelf);
        Assert.True(game.Get("Car").ActiveSelf);
        // The area's own goal is met; the other goal of the level stays open.
        Assert.Equal(1, game.Controller().gameObjective);
    }

    [Fact]
    public void A_disable_goal_counts_when_it_is_removed_and_a_none_goal_never_counts()
    {
        using var game = _lab.StartLevel("""
            { "id": "Rock", "components": [ { "type": "GameObjective", "objective": "disable" } ] },
            { "id": "Nothing", "components": [ { "type": "BoxCollider", "isTrigger": true }, { "type": "GameObjective", "objective": "none" } ] }
            """);
        var c = game.Controller();
        // Only Rock is counted; a goal of kind none is left out from the start, so removing it
        // cannot push the count down.
        Assert.Equal(1, c.gameObjective);
        game.With(() => game.Get("Nothing").SetActive(false));
        Assert.Equal(1, c.gameObjective);
        game.With(() => game.Get("Rock").SetActive(false));
        Assert.Equal(0, c.gameObjective);
    }

    [Fact]
    public void A_star_is_collected_only_while_the_simulation_runs_and_comes_back_on_Stop()
    {
        using var game = _lab.StartLevel("""
            { "name": "Goal", "components": [ { "type": "GameObjective", "objective": "disable" } ] },
            { "id": "Star", "template": "items/star", "position": [0, -1] },
            { "id": "Ball", "template": "items/ball", "position": [0, 1] },
            { "name": "Floor", "position": [0, -4.5], "components": [ { "type": "BoxCollider", "size": [16, 1] } ] }
            """);
        var c = game.Controller();
        var star = game.Get("Star");
        var ball = game.Get("Ball");
        var pool = game.Get("Frame/Effects").GetComponent<PooledParticles>()!;

        // Placing the ball right on the star while setting up collects nothing.
        game.With(() => ball.Transform.Position = new Vector3(0, -1, 0));
        // Frames have to run while the two overlap, otherwise no contact would be reported and the
        // check would prove nothing.
        game.Frames(5);
        Assert.True(star.ActiveSelf);
        game.With(() => ball.Transform.Position = new Vector3(0, 1, 0));
        game.Frames(5);

        game.With(() => c.play());
        Assert.True(game.RunUntil(() => !star.ActiveSelf, 2));
        Assert.Equal(1, c.totalStars);
        // Being listed here is what lets reset() bring the star back.
        Assert.Contains(star, c.disabledObjects);
        var effect = Assert.Single(pool.particles[PooledParticles.STARS].list);
        Assert.Equal(star.Transform.Position, effect.Transform.Position);

        // Stop both reactivates the star and clears the total, so a replay cannot count it twice.
        game.With(() => c.reset());
        Assert.True(star.ActiveSelf);
        Assert.Equal(0, c.totalStars);
    }

    [Fact]
    public void Stars_start_their_idle_animation_out_of_step_within_a_second()
    {
        using var game = _lab.StartLevel("""
            { "id": "S1", "template": "items/star", "position": [-2, 2] },
            { "id": "S2", "template": "items/star", "position": [0, 2] },
            { "id": "S3", "template": "items/star", "position": [2, 2] }
            """);
        var anims = new[] { "S1", "S2", "S3" }.Select(n => game.Get(n).GetComponent<Animator>()!).ToArray();
        // Speed 0 holds the idle clip still until each star's own delay has passed.
        Assert.All(anims, a => Assert.Equal(0f, a.Speed));
        var started = new double[3];
        // 70 frames of 1/60 s are about 1.17 s, beyond the latest start allowed below (about 1.04
        // s).
        for (var f = 0; f < 70; f++)
        {
            game.Frame();
            // Zero marks a star not yet seen running, so only its first moving frame is stored.
            for (var i = 0; i < 3; i++)
                if (started[i] == 0 && anims[i].Speed == 1) started[i] = game.With(() => Time.GameTime);
        }
        // The lower bound also catches a star that did not start, whose entry is still 0.
        Assert.All(started, t => Assert.InRange(t, 0.0001, 1.0 + 2.5 / 60));
        // Start times are seen only at whole frames, so two stars may share one; it is enough that
        // they do not all coincide.
        Assert.True(started.Distinct().Count() > 1, "every star started at the same moment");
    }

    [Theory]
    [InlineData("circle_arrow")]
    [InlineData("circle_drop")]
    [InlineData("circle2_arrow")]
    [InlineData("circle_sarrow")]
    [InlineData("circle_disable")]
    public void A_hint_marker_plays_the_state_of_its_selector(string selector)
    {
        // No case selects idle, so a marker left in that state fails the check.
        var states = string.Join(", ", new[] { "idle", "circle_arrow", "circle_drop", "circle2_arrow", "circle_sarrow", "circle_disable" }
            .Select(n => $$"""{ "name": "{{n}}", "length": 1, "loop": true }"""));
        using var game = _lab.StartLevel($$"""
            { "id": "Hint", "components": [ { "type": "Animator", "states": [ {{states}} ] },
              { "type": "ObjectiveClip", "objectiveClipSelector": "{{selector}}" } ] }
            """);
        // StartLevel has already run one frame, so the marker has had its chance to choose a
        // state.
        Assert.Equal(selector, game.Get("Hint").GetComponent<Animator>()!.CurrentStateName);
    }
}
