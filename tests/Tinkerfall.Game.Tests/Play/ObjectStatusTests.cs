/*
 * Takes objects carrying ObjectStatus through placing, play and Stop, and checks their pose, body
 * type, triggers, flash and the count of open goals in gameObjective. Levels are JSON pieces
 * joined into a PlayLab scene, and state is changed through With between frames. Pose and collider
 * switches need a physics step afterwards, so those tests run frames before asserting, whereas
 * deactivating an object changes the goal count at once. OpenGoal adds one to that count and keeps
 * a run from being won early.
 */
using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Play;

/// <summary>Puzzle objects: recorded pose, objective bookkeeping, the placing/playing switch and the red flash.</summary>
public sealed class ObjectStatusTests : IDisposable
{
    /// <summary>
    /// No test here deactivates this object, so it stays as one open goal. Expected counts below
    /// include it wherever it is part of the level.
    /// </summary>
    private const string OpenGoal = """{ "name": "Goal", "components": [ { "type": "GameObjective", "objective": "disable" } ] }""";
    /// <summary>
    /// The strip is a trigger spanning y -3.3 to -2.7 on layer 12, and the floor's top is at -3.5.
    /// A falling ball therefore passes through the strip and comes to rest instead of dropping out
    /// of the level.
    /// </summary>
    private const string TargetStrip = """
        { "name": "Target", "layer": 12, "position": [0, -3], "components": [ { "type": "BoxCollider", "size": [8, 0.6], "isTrigger": true } ] },
        { "name": "Floor", "position": [0, -4], "components": [ { "type": "BoxCollider", "size": [16, 1] } ] }
        """;

    private readonly PlayLab _lab = new();

    public void Dispose() => _lab.Dispose();

    /// <summary>
    /// The extra text is pasted straight after the objective value, so it must begin with a comma,
    /// as in the resetOnStart case below.
    /// </summary>
    private static string Ball(string extra = "") => $$"""
        { "id": "Ball", "template": "items/ball", "position": [0.5, 1],
          "components": [ { "type": "ObjectStatus", "objective": "shift"{{extra}} } ] }
        """;

    [Fact]
    public void A_resetOnStart_object_is_restored_at_the_first_physics_step_in_start_after_a_run_and_its_objective_reopened()
    {
        using var game = _lab.StartLevel(string.Join(", ", OpenGoal, TargetStrip, Ball()));
        var c = game.Controller();
        var ball = game.Get("Ball");
        var status = ball.GetComponent<ObjectStatus>()!;
        var body = ball.GetComponent<Rigidbody>()!;
        // Two open goals: OpenGoal and the ball's own shift objective.
        Assert.Equal(2, c.gameObjective);
        Assert.Equal(BodyType.Kinematic, game.With(() => body.BodyType));

        game.With(() => c.play());
        Assert.True(game.RunUntil(() => status.ObjectiveCompleted, 3), "the ball never reached the target strip");
        Assert.Equal(1, c.gameObjective);
        Assert.Equal(BodyType.Dynamic, game.With(() => body.BodyType));
        game.Seconds(0.5f);

        // Stop between frames: nothing moves back until a physics step runs in the placing state.
        game.With(() => c.reset());
        // reset() changes the state but runs no physics step, so the ball is still where it fell
        // and its objective still counts as met.
        Assert.NotEqual(new Vector3(0.5f, 1, 0), ball.Transform.Position);
        Assert.Equal(1, c.gameObjective);
        // With at most one step in the next frame, the restore has to come from the very first
        // step; a later one could not hide a delay.
        game.With(() => game.Runtime.Clock.MaximumStepsPerFrame = 1);
        game.Frame();
        Assert.Equal(new Vector3(0.5f, 1, 0), ball.Transform.Position);
        Assert.Equal(BodyType.Kinematic, game.With(() => body.BodyType));
        // The fall's velocity must be cleared as well, or it would carry over into the next run.
        Assert.Equal(Vector2.Zero, game.With(() => body.Velocity));
        Assert.Equal(2, c.gameObjective);
        Assert.False(status.ObjectiveCompleted);

        // Restored once: moving it afterwards in the placing state sticks.
        game.With(() => ball.Transform.Position = new Vector3(-2, 1, 0));
        // Several steps in the placing state would expose a restore that repeats: it would pull
        // the ball back to (0.5, 1).
        game.Frames(5);
        Assert.Equal(new Vector3(-2, 1, 0), ball.Transform.Position);
    }

    [Fact]
    public void Nothing_is_restored_before_the_first_run()
    {
        using var game = _lab.StartLevel(string.Join(", ", OpenGoal, Ball()));
        var ball = game.Get("Ball");
        game.With(() => ball.Transform.Position = new Vector3(3, 2, 0));
        // Leaving start for intro and coming back enters the placing state without a run in
        // between. That entry alone must not trigger a restore.
        game.With(() => game.Controller().state = State.intro);
        game.Frame();
        game.With(() => game.Controller().state = State.start);
        game.Frames(5);
        Assert.Equal(new Vector3(3, 2, 0), ball.Transform.Position);
    }

    [Fact]
    public void Without_resetOnStart_Stop_leaves_the_pose_and_a_met_objective_stays_met()
    {
        using var game = _lab.StartLevel(string.Join(", ", OpenGoal, TargetStrip, Ball(", \"resetOnStart\": false")));
        var c = game.Controller();
        var ball = game.Get("Ball");
        game.With(() => c.play());
        Assert.True(game.RunUntil(() => ball.GetComponent<ObjectStatus>()!.ObjectiveCompleted, 3));
        game.Seconds(0.5f);
        // Taken half a second after the objective was met. The body stays dynamic and may still
        // settle, hence the 0.3 tolerance rather than equality.
        var fallen = ball.Transform.Position;
        game.With(() => c.reset());
        game.Frames(3);
        // Still a dynamic body where the run left it, nowhere near its recorded pose.
        Assert.True(Vector3.Distance(fallen, ball.Transform.Position) < 0.3f, $"moved from {fallen} to {ball.Transform.Position}");
        // The recorded height is 1, so anything under -2 shows the ball stayed down.
        Assert.True(ball.Transform.Position.Y < -2);
        Assert.Equal(1, c.gameObjective);
    }

    [Fact]
    public void A_handled_object_is_a_trigger_until_the_first_physics_step_of_play()
    {
        using var game = _lab.StartLevel(string.Join(", ", OpenGoal, """{ "id": "Plank", "template": "items/plank", "position": [0, 0] }"""));
        var plank = game.Get("Plank");
        var status = plank.GetComponent<ObjectStatus>()!;
        var collider = plank.GetComponent<Collider>()!;
        Assert.False(collider.IsTrigger);
        // Sets the input state directly instead of simulating a touch. The collider follows on the
        // next frame, and going from Dragged to Rotated must not make it solid in between.
        game.With(() => status.objectInputState = ObjectStatus.ObjectInputState.Dragged);
        game.Frame();
        Assert.True(collider.IsTrigger);
        game.With(() => status.objectInputState = ObjectStatus.ObjectInputState.Rotated);
        game.Frames(3);
        Assert.True(collider.IsTrigger);

        game.With(() => game.Controller().play());
        game.Frame();
        Assert.False(collider.IsTrigger);
        // Starting play also ends the handling, so a drag cannot continue into the run.
        Assert.Equal(ObjectStatus.ObjectInputState.Inactive, status.objectInputState);
    }

    [Fact]
    public void A_collider_that_is_a_trigger_in_the_scene_becomes_solid_when_play_starts()
    {
        using var game = _lab.StartLevel(string.Join(", ", OpenGoal,
            """{ "id": "Plank", "template": "items/plank", "position": [0, 0], "components": [ { "type": "BoxCollider", "isTrigger": true } ] }"""));
        var collider = game.Get("Plank").GetComponent<Collider>()!;
        game.Frames(2);
        Assert.True(collider.IsTrigger);
        game.With(() => game.Controller().play());
        game.Frames(2);
        // The scene's trigger flag is not brought back by Stop: play made the collider solid and
        // it stays so in the placing state.
        game.With(() => game.Controller().reset());
        game.Frames(2);
        Assert.False(collider.IsTrigger);
    }

    [Theory]
    [InlineData(State.start)]
    [InlineData(State.play)]
    [InlineData(State.intro)]
    public void A_disable_objective_is_met_whenever_the_object_is_deactivated(State state)
    {
        using var game = _lab.StartLevel(string.Join(", ", OpenGoal,
            """{ "id": "Balloon", "template": "items/box", "position": [0, 0], "components": [ { "type": "ObjectStatus", "objective": "disable", "resetOnStart": false } ] }"""));
        var c = game.Controller();
        var box = game.Get("Balloon");
        Assert.Equal(2, c.gameObjective);
        game.With(() =>
        {
            // Assigns the state without going through play(), so only the state differs between
            // the cases.
            c.state = state;
            box.SetActive(false);
        });
        Assert.Equal(1, c.gameObjective);
        Assert.True(box.GetComponent<ObjectStatus>()!.ObjectiveCompleted);
        // With resetOnStart false the object is not listed for reactivation, unlike the box in the
        // next test, which keeps the default.
        Assert.DoesNotContain(box, c.disabledObjects);
    }

    [Fact]
    public void An_object_kept_inactive_through_a_run_is_not_restored_and_counts_again_when_deactivated_again()
    {
        using var game = _lab.StartLevel(string.Join(", ", OpenGoal,
            """{ "id": "Box", "template": "items/box", "position": [0, 0], "components": [ { "type": "ObjectStatus", "objective": "disable" } ] }"""));
        var c = game.Controller();
        var box = game.Get("Box");
        game.With(() => box.SetActive(false));
        Assert.Equal(1, c.gameObjective);
        Assert.Contains(box, c.disabledObjects);
        game.With(() => c.play());
        game.Frames(10);
        game.With(() => c.reset());
        // reset() reactivates what is in disabledObjects, without waiting for a frame.
        Assert.True(box.ActiveSelf);
        game.Frames(3);
        // The box was inactive for the whole run, so its objective is not reopened: the count goes
        // from 2 to 1 and stays 1 through Stop. Deactivating it again then takes it to 0.
        Assert.Equal(1, c.gameObjective);
        game.With(() => box.SetActive(false));
        Assert.Equal(0, c.gameObjective);
    }

    [Fact]
    public void A_shift_object_touching_the_target_layer_while_placed_counts_as_met_already()
    {
        // OpenGoal is left out, so the ball's objective is the only one and meeting it can win the
        // level.
        using var game = _lab.StartLevel(string.Join(", ", TargetStrip, Ball()));
        var c = game.Controller();
        var ball = game.Get("Ball");
        Assert.Equal(1, c.gameObjective);
        // The centre of the target strip, so the ball overlaps the trigger without falling into
        // it.
        game.With(() => ball.Transform.Position = new Vector3(0, -3, 0));
        game.Frames(2);
        Assert.Equal(0, c.gameObjective);
        // Zero open goals is not enough while placing; the win is declared once play has begun and
        // a frame has run.
        Assert.False(c.IsWon);
        game.With(() => c.play());
        game.Frame();
        Assert.True(c.IsWon);
    }

    [Fact]
    public void A_punctured_object_shows_its_effect_only_when_deactivated_during_play()
    {
        using var game = _lab.StartLevel(string.Join(", ", OpenGoal,
            """{ "id": "A", "template": "items/box", "position": [-2, 0], "rotation": 30, "components": [ { "type": "ObjectStatus", "disableOnPuncture": true, "disableParticleIndex": 2 } ] }""",
            """{ "id": "B", "template": "items/box", "position": [2, 0], "components": [ { "type": "ObjectStatus", "disableOnPuncture": true, "disableParticleIndex": 2 } ] }"""));
        var pool = game.Get("Frame/Effects").GetComponent<PooledParticles>()!;
        var bursts = pool.particles[PooledParticles.BALLOON_EXPLODED].list;
        // Deactivated while still placing, so no burst may appear. Box A is kept for the same
        // action during play.
        game.With(() => game.Get("B").SetActive(false));
        Assert.Empty(bursts);
        game.With(() => game.Controller().play());
        game.Frame();
        var a = game.Get("A");
        // Read just before deactivation, because the box has already moved for a frame. Its 30
        // degree start makes a burst that ignores rotation show up.
        var (at, angle) = game.With(() => (a.Transform.Position, a.Transform.EulerZ));
        game.With(() => a.SetActive(false));
        var burst = Assert.Single(bursts);
        Assert.Equal(at, burst.Transform.Position);
        Assert.Equal(angle, game.With(() => burst.Transform.EulerZ), 3);
    }

    [Fact]
    public void The_red_flash_takes_twenty_steps_over_two_seconds_and_leaves_the_sprite_almost_white()
    {
        using var game = _lab.StartLevel(string.Join(", ", OpenGoal, """{ "id": "Crate", "template": "items/block", "position": [0, 0] }"""));
        var crate = game.Get("Crate");
        var status = crate.GetComponent<ObjectStatus>()!;
        var sprite = crate.GetComponent<SpriteRenderer>()!;
        game.With(() => status.cannotBeDragged());
        Assert.True(status.IsFlashing);
        Assert.Equal(new Color(1, 0, 0, 1), sprite.Color);

        // Collects each distinct green value; the limit of 500 stops the loop if the flash does
        // not end.
        var seen = new List<float> { sprite.Color.G };
        while (status.IsFlashing && seen.Count < 500)
        {
            game.Frame();
            if (sprite.Color.G != seen[^1]) seen.Add(sprite.Color.G);
        }
        // Green rises from 0 in steps of 0.05, so the twentieth value is 19 * 0.05 = 0.95 and the
        // sprite ends just short of white.
        Assert.Equal(20, seen.Count);
        Assert.Equal(0.95f, seen[^1], 4);
        Assert.Equal(new Color(1, seen[^1], seen[^1], 1), sprite.Color);
        // GameTime counts from the start of the level, so the upper bound leaves room for the
        // frame run before the flash: 2.0 to 2.125 s.
        Assert.InRange(game.With(() => Time.GameTime), 2.0, 2.0 + 2.5 / 60 + 5.0 / 60);
    }

    [Fact]
    public void Touching_a_fixed_object_flashes_each_fixed_object_once_and_a_second_touch_does_not_restart_it()
    {
        using var game = _lab.StartLevel(string.Join(", ", OpenGoal,
            """{ "id": "Crate1", "template": "items/block", "position": [-2, 0] }""",
            """{ "id": "Crate2", "template": "items/block", "position": [2, 0] }""",
            """{ "id": "Hidden", "template": "items/block", "position": [0, 3] }"""));
        var c = game.Controller();
        Assert.Equal(3, c.nonDragableObjects.Count);
        // Still a fixed object, but inactive, so the touch must pass over it.
        game.With(() => game.Get("Hidden").SetActive(false));
        game.With(() => c.showNonDragableObjects(new Vector3(-2, 0, 0)));
        var one = game.Get("Crate1").GetComponent<ObjectStatus>()!;
        Assert.True(one.IsFlashing);
        Assert.True(game.Get("Crate2").GetComponent<ObjectStatus>()!.IsFlashing);
        Assert.False(game.Get("Hidden").GetComponent<ObjectStatus>()!.IsFlashing);

        game.Seconds(1f);
        game.With(() => c.showNonDragableObjects(new Vector3(2, 0, 0)));
        // 2.1 s after the first touch, past the two-second flash. Had the second touch restarted
        // it, Crate1 would be only 1.1 s in and still flashing.
        game.Seconds(1.1f);
        Assert.False(one.IsFlashing);
    }
}
