namespace Tinkerfall.Platform.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>A trigger carried across static scenery, as a dragged item is: no body in the pair is dynamic.</summary>
    [Theory]
    [InlineData(BodyType.Kinematic, true)]
    [InlineData(BodyType.Static, false)]
    public void A_non_dynamic_trigger_over_static_scenery_enters_stays_and_exits(BodyType type, bool byMoveRequest)
    {
        var wall = _s.Box("Wall", new Vector2(0, 0), new Vector2(1, 4));
        var item = _s.Box("Item", new Vector2(-3, 0), new Vector2(1, 1), type, trigger: true);
        var itemLog = _s.With(() => item.AddComponent<PhysicsRecorder>());
        var wallLog = _s.With(() => wall.AddComponent<PhysicsRecorder>());
        var rb = item.GetComponent<Rigidbody>()!;

        // Sweep from x = -3 to x = +3 in steps of 0.25: overlapping while |x| <= 1 (half widths 0.5 + 0.5).
        var overlappingSteps = 0;
        for (var x = -2.75f; x <= 3.001f; x += 0.25f)
        {
            var target = new Vector2(x, 0);
            _s.With(() =>
            {
                if (byMoveRequest) rb.MovePosition(target);
                else item.Transform.Position = new Vector3(target, 0);
            });
            _s.Steps(1);
            if (MathF.Abs(x) <= 1.001f) overlappingSteps++; // touching edges count, as a solid pair would touch
        }

        Assert.Equal(1, itemLog.Count("trigger-enter", "Wall"));
        Assert.Equal(1, itemLog.Count("trigger-exit", "Wall"));
        Assert.Equal(overlappingSteps - 1, itemLog.Count("trigger-stay", "Wall"));
        Assert.Equal(itemLog.Events.Count, wallLog.Events.Count);
        Assert.Equal(1, wallLog.Count("trigger-enter", "Item"));
        Assert.Equal(1, wallLog.Count("trigger-exit", "Item"));
        Assert.Equal(0, itemLog.Count("collision-enter"));
        var order = itemLog.Events.Select(e => e.Split(' ')[0]).Distinct().ToArray();
        Assert.Equal(["trigger-enter", "trigger-stay", "trigger-exit"], order);
    }

    [Fact]
    public void Two_pieces_of_scenery_never_trigger_each_other()
    {
        var ground = _s.Box("Ground", Vector2.Zero, new Vector2(4, 1));
        var area = _s.Box("Area", Vector2.Zero, new Vector2(1, 1), trigger: true);
        var log = _s.With(() => area.AddComponent<PhysicsRecorder>());
        _s.Steps(5);
        Assert.Empty(log.Events);
        Assert.NotNull(ground);
    }

    [Fact]
    public void A_trigger_that_becomes_solid_sends_its_exit_stops_reporting_and_collides()
    {
        _s.Box("Ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var ball = _s.Ball("Ball", new Vector2(0, 0.2f), 0.5f, trigger: true);
        var log = _s.With(() => ball.AddComponent<PhysicsRecorder>());
        var rb = ball.GetComponent<Rigidbody>()!;
        _s.With(() => rb.GravityScale = 0);
        _s.Steps(10);
        Assert.Equal(1, log.Count("trigger-enter", "Ground"));
        Assert.Equal(9, log.Count("trigger-stay", "Ground"));

        log.Events.Clear();
        _s.With(() =>
        {
            ball.GetComponent<CircleCollider>()!.IsTrigger = false;
            rb.GravityScale = 1;
        });
        _s.Steps(120);

        Assert.Equal(1, log.Count("trigger-exit", "Ground"));
        Assert.Equal(1, log.Events.Count(e => e.StartsWith("trigger-", StringComparison.Ordinal)));
        Assert.Equal(1, log.Count("collision-enter", "Ground"));
        Assert.True(log.Count("collision-stay", "Ground") > 100);
        // Solid now: pushed out of the ground and resting on it.
        var y = _s.With(() => ball.Transform.Position.Y);
        Assert.InRange(y, 0.45f, 0.52f);
    }

    [Fact]
    public void A_collider_switched_off_or_deactivated_sends_exits_to_the_other_side()
    {
        var area = _s.Box("Area", Vector2.Zero, new Vector2(4, 4), trigger: true);
        var log = _s.With(() => area.AddComponent<PhysicsRecorder>());
        var a = _s.Ball("A", new Vector2(-1, 0), 0.3f, BodyType.Kinematic);
        var b = _s.Ball("B", new Vector2(1, 0), 0.3f, BodyType.Kinematic);
        _s.Steps(3);
        Assert.Equal(1, log.Count("trigger-enter", "A"));
        Assert.Equal(1, log.Count("trigger-enter", "B"));

        _s.With(() => a.GetComponent<CircleCollider>()!.Enabled = false);
        _s.With(() => b.SetActive(false));
        _s.Steps(2);
        Assert.Equal(1, log.Count("trigger-exit", "A"));
        Assert.Equal(1, log.Count("trigger-exit", "B"));

        _s.With(() => a.GetComponent<CircleCollider>()!.Enabled = true);
        _s.Steps(1);
        Assert.Equal(2, log.Count("trigger-enter", "A"));
    }

    [Fact]
    public void Trigger_pairs_follow_the_layer_collision_matrix()
    {
        using var s = new PhysicsScene(c => c.Text("settings/physics.json", """{ "layers": { "8": "Pickable" }, "noCollision": [["Pickable", 9]] }"""));
        var area = s.Box("Area", Vector2.Zero, new Vector2(4, 4), trigger: true, layer: 9);
        var log = s.With(() => area.AddComponent<PhysicsRecorder>());
        s.Ball("Skipped", Vector2.Zero, 0.3f, BodyType.Kinematic, layer: 8);
        s.Ball("Seen", Vector2.Zero, 0.3f, BodyType.Kinematic, layer: 10);
        s.Steps(2);
        Assert.Equal(["trigger-enter Seen", "trigger-stay Seen"], log.Events);
        Assert.Equal(8, s.With(() => Physics2D.NameToLayer("Pickable")));
    }
}
