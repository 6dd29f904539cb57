namespace Tinkerfall.Platform.Tests.Physics;

public sealed class BodyTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    [Theory]
    [InlineData(BodyType.Kinematic, 0f, 1.5f, 0.75f)]
    [InlineData(BodyType.Dynamic, 0f, 1.5f, 0.75f)]
    [InlineData(BodyType.Dynamic, 3f, -0.2f, 3.1f)]
    [InlineData(BodyType.Kinematic, 0f, 3.5f, -1.25f)] // longer than one step may carry a body: a teleport
    [InlineData(BodyType.Dynamic, 2f, 3.5f, -1.25f)]
    public void A_move_request_reaches_its_target_in_one_step_and_leaves_the_velocity_as_it_was(BodyType type, float damping, float x, float y)
    {
        var item = _s.Box("Item", new Vector2(1, 2), new Vector2(1, 1), type);
        var rb = item.GetComponent<Rigidbody>()!;
        _s.With(() => rb.LinearDamping = damping);
        _s.Steps(1);
        var before = _s.With(() => rb.Velocity);
        _s.With(() => rb.MovePosition(new Vector2(x, y)));
        _s.Steps(1);
        var (pos, transform, after) = _s.With(() => (rb.Position, item.Transform.Position, rb.Velocity));
        Assert.Equal(x, pos.X, 3);
        Assert.Equal(y, pos.Y, 3);
        Assert.Equal(pos, new Vector2(transform.X, transform.Y));
        Assert.Equal(before, after);
    }

    [Fact]
    public void A_rotation_request_turns_the_body_in_one_step()
    {
        var item = _s.Box("Item", Vector2.Zero, new Vector2(2, 1), BodyType.Kinematic);
        var rb = item.GetComponent<Rigidbody>()!;
        _s.With(() => rb.MoveRotation(90));
        _s.Steps(1);
        Assert.Equal(90f, _s.With(() => item.Transform.Angle), 2);
        Assert.Equal(0f, _s.With(() => rb.AngularVelocity));
    }

    [Fact]
    public void Setting_the_transform_teleports_the_body_and_the_body_moves_the_transform()
    {
        var ball = _s.Ball("Ball", new Vector2(0, 10), 0.5f);
        var rb = ball.GetComponent<Rigidbody>()!;
        _s.Steps(30);
        var fallen = _s.With(() => ball.Transform.Position.Y);
        Assert.InRange(fallen, 8.0f, 9.9f);
        _s.With(() =>
        {
            ball.Transform.Position = new Vector3(-4, 20, 3);
            ball.Transform.Angle = 45;
        });
        Assert.Equal(new Vector2(-4, 20), _s.With(() => rb.Position));
        Assert.Equal(45f, _s.With(() => rb.Angle), 3);
        _s.Steps(1);
        var p = _s.With(() => ball.Transform.Position);
        Assert.Equal(-4f, p.X, 3);
        Assert.InRange(p.Y, 19.9f, 20f);
        Assert.Equal(3f, p.Z);
    }

    [Fact]
    public void A_custom_mass_survives_body_type_changes_and_static_then_dynamic_stops_the_body()
    {
        var box = _s.Box("Box", Vector2.Zero, new Vector2(1, 1), BodyType.Dynamic);
        var rb = box.GetComponent<Rigidbody>()!;
        _s.With(() =>
        {
            rb.Mass = 7;
            rb.GravityScale = 0;
        });
        _s.Steps(1);
        Assert.Equal(7f, _s.With(() => rb.CurrentMass), 4);
        _s.With(() =>
        {
            rb.Velocity = new Vector2(3, 0);
            rb.AngularVelocity = 90;
        });
        _s.Steps(5);
        _s.With(() =>
        {
            rb.BodyType = BodyType.Static;
            rb.BodyType = BodyType.Dynamic;
        });
        Assert.Equal((Vector2.Zero, 0f, 7f), _s.With(() => (rb.Velocity, rb.AngularVelocity, rb.CurrentMass)));
        _s.With(() => rb.BodyType = BodyType.Kinematic);
        Assert.Equal(0f, _s.With(() => rb.CurrentMass));
        _s.With(() => rb.BodyType = BodyType.Dynamic);
        Assert.Equal(7f, _s.With(() => rb.CurrentMass), 4);
    }

    [Fact]
    public void A_force_acts_over_one_step_and_a_torque_impulse_spins_at_once()
    {
        var box = _s.Box("Box", Vector2.Zero, new Vector2(1, 1), BodyType.Dynamic);
        var rb = box.GetComponent<Rigidbody>()!;
        _s.With(() =>
        {
            rb.GravityScale = 0;
            rb.AngularDamping = 0;
            rb.Mass = 2;
        });
        _s.Steps(1);
        _s.With(() => rb.AddForce(new Vector2(120, 0)));
        _s.Steps(1);
        Assert.Equal(1f, _s.With(() => rb.Velocity.X), 3); // 120 N / 2 kg × 1/60 s
        _s.Steps(3);
        Assert.Equal(1f, _s.With(() => rb.Velocity.X), 3);
        _s.With(() => rb.AddTorqueImpulse(0.1f));
        Assert.True(_s.With(() => rb.AngularVelocity) > 0);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(2f)]
    public void Gravity_scale_multiplies_the_fall(float scale)
    {
        var ball = _s.Ball("Ball", Vector2.Zero, 0.25f);
        var rb = ball.GetComponent<Rigidbody>()!;
        _s.With(() => rb.GravityScale = scale);
        _s.Steps(60);
        Assert.Equal(-9.81f * scale, _s.With(() => rb.Velocity.Y), 1);
    }

    [Fact]
    public void Colliders_on_child_objects_ride_on_the_parent_body_with_their_offset_and_scale()
    {
        var ship = _s.With(() =>
        {
            var o = GameObject.Create("Ship");
            o.AddComponent<Rigidbody>().Type = BodyType.Kinematic;
            var wing = GameObject.Create("Wing", o.Transform);
            wing.Transform.LocalPosition = new Vector3(2, 0, 0);
            wing.Transform.LocalScale = new Vector3(2, 1, 1);
            wing.AddComponent<BoxCollider>();
            return o;
        });
        var wing = ship.Transform.GetChild(0).GameObject;
        Assert.Same(ship.GetComponent<Rigidbody>(), _s.With(() => wing.GetComponent<BoxCollider>()!.AttachedRigidbody));
        Assert.NotNull(_s.With(() => Physics2D.OverlapPoint(new Vector2(2.9f, 0))));
        _s.With(() => ship.Transform.Angle = 90);
        _s.Steps(1);
        Assert.NotNull(_s.With(() => Physics2D.OverlapPoint(new Vector2(0, 2.9f))));
        Assert.Null(_s.With(() => Physics2D.OverlapPoint(new Vector2(2.9f, 0))));
    }
}
