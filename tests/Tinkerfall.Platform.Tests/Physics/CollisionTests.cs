namespace Tinkerfall.Platform.Tests.Physics;

public sealed class CollisionTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    [Fact]
    public void A_landing_reports_the_speed_it_hit_with_and_reaches_collider_and_body_objects_once_each()
    {
        var ground = _s.Box("Ground", new Vector2(0, -0.5f), new Vector2(10, 1));
        var groundLog = _s.With(() => ground.AddComponent<PhysicsRecorder>());
        var (ball, foot, ballLog, footLog) = _s.With(() =>
        {
            var b = GameObject.Create("Ball");
            b.Transform.Position = new Vector3(0, 3, 0);
            b.AddComponent<Rigidbody>();
            b.AddComponent<CircleCollider>().Radius = 0.25f;
            var f = GameObject.Create("Foot", b.Transform);
            f.Transform.LocalPosition = new Vector3(2, 0, 0);
            f.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
            return (b, f, b.AddComponent<PhysicsRecorder>(), f.AddComponent<PhysicsRecorder>());
        });
        _s.Steps(120);

        // The ball's object hears both of its colliders land; the foot's object only its own.
        Assert.Equal(2, ballLog.Count("collision-enter", "Ground"));
        Assert.Equal(1, footLog.Count("collision-enter", "Ground"));
        Assert.Equal(2, groundLog.Count("collision-enter"));
        Assert.Equal(["collision-enter Ball", "collision-enter Foot"], groundLog.Events.Where(e => e.StartsWith("collision-enter", StringComparison.Ordinal)).Order());
        // About 7 m/s after a fall of about 2.6 m, as it was when the contact began, not after the stop.
        var hit = groundLog.EnterVelocities[0];
        Assert.InRange(hit.Y, -7.6f, -6.6f);
        Assert.InRange(_s.With(() => ball.GetComponent<Rigidbody>()!.Velocity.Y), -0.1f, 0.1f);
        Assert.Equal(0, ballLog.Count("collision-exit"));

        _s.With(() => foot.GetComponent<BoxCollider>()!.Enabled = false);
        _s.Steps(1);
        Assert.Equal(1, footLog.Count("collision-exit", "Ground"));
        Assert.Equal(1, groundLog.Count("collision-exit", "Foot"));
    }
}
