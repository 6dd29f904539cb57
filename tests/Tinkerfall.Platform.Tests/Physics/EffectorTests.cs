namespace Tinkerfall.Platform.Tests.Physics;

public sealed class EffectorTests : IDisposable
{
    private readonly PhysicsScene _s = new();

    public void Dispose() => _s.Dispose();

    private AreaEffector Wind(bool usedByEffector)
    {
        var area = _s.Box("Wind", new Vector2(0, 0), new Vector2(6, 6), trigger: true);
        return _s.With(() =>
        {
            area.GetComponent<BoxCollider>()!.UsedByEffector = usedByEffector;
            var e = area.AddComponent<AreaEffector>();
            e.ForceAngle = 90;
            e.ForceMagnitude = 6;
            return e;
        });
    }

    [Fact]
    public void An_area_effector_pushes_dynamic_bodies_inside_only_while_its_collider_is_used_and_enabled()
    {
        var wind = Wind(usedByEffector: true);
        var inside = _s.Ball("Inside", new Vector2(0, 0), 0.3f);
        var outside = _s.Ball("Outside", new Vector2(10, 0), 0.3f);
        var mass = _s.With(() => inside.GetComponent<Rigidbody>()!.CurrentMass);
        _s.Steps(30);
        var up = _s.With(() => inside.GetComponent<Rigidbody>()!.Velocity.Y);
        // 6 N upwards against gravity on a 0.28 kg ball, for half a second less the first step (no overlap known yet).
        var expected = (6f / mass - 9.81f) * 29 / 60f - 9.81f / 60f;
        Assert.Equal(expected, up, 0);
        Assert.True(up > 0);
        Assert.Equal(-9.81f * 0.5f, _s.With(() => outside.GetComponent<Rigidbody>()!.Velocity.Y), 1);

        _s.With(() => wind.GetComponent<BoxCollider>()!.Enabled = false);
        var before = _s.With(() => inside.GetComponent<Rigidbody>()!.Velocity.Y);
        _s.Steps(30);
        Assert.Equal(before - 9.81f * 0.5f, _s.With(() => inside.GetComponent<Rigidbody>()!.Velocity.Y), 1);
    }

    [Fact]
    public void An_area_effector_does_nothing_without_its_collider_marked_used_by_effector()
    {
        Wind(usedByEffector: false);
        var ball = _s.Ball("Ball", Vector2.Zero, 0.3f);
        _s.Steps(30);
        Assert.Equal(-9.81f * 0.5f, _s.With(() => ball.GetComponent<Rigidbody>()!.Velocity.Y), 1);
    }

    [Fact]
    public void A_light_body_floats_at_the_surface_of_a_buoyancy_effector_and_a_heavy_one_sinks()
    {
        var pool = _s.Box("Pool", new Vector2(0, -2), new Vector2(10, 4), trigger: true);
        _s.With(() =>
        {
            pool.GetComponent<BoxCollider>()!.UsedByEffector = true;
            var b = pool.AddComponent<BuoyancyEffector>();
            b.SurfaceLevel = 2; // local y: the pool's top edge at world y = 0
            b.Density = 2;
            b.LinearDrag = 5;
        });
        _s.Box("Bottom", new Vector2(0, -4.5f), new Vector2(10, 1));
        var cork = _s.Box("Cork", new Vector2(-2, 1), new Vector2(1, 1), BodyType.Dynamic);
        var stone = _s.Box("Stone", new Vector2(2, 1), new Vector2(1, 1), BodyType.Dynamic);
        _s.With(() =>
        {
            cork.GetComponent<BoxCollider>()!.Density = 1;
            cork.GetComponent<Rigidbody>()!.FixedRotation = true; // a free square of half the liquid's density floats on a corner
            stone.GetComponent<BoxCollider>()!.Density = 5;
        });
        _s.Game.Seconds(8);
        // Half the cork's density of the liquid: it floats half under.
        Assert.InRange(_s.With(() => cork.Transform.Position.Y), -0.03f, 0.03f);
        Assert.InRange(_s.With(() => stone.Transform.Position.Y), -3.55f, -3.45f); // resting on the bottom
    }
}
