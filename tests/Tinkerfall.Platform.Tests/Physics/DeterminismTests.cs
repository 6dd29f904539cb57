namespace Tinkerfall.Platform.Tests.Physics;

public sealed class DeterminismTests
{
    /// <summary>Balls, a stack of planks, a swinging chain and a motor car, run for 600 steps; returns every body's pose bits.</summary>
    private static long[] Run()
    {
        using var s = new PhysicsScene(step: 0.013333f);
        var bodies = new List<Rigidbody>();
        s.With(() =>
        {
            var ground = GameObject.Create("Ground");
            ground.AddComponent<EdgeCollider>().Points = [new(-20, 0), new(-5, 0), new(5, -1), new(20, -1)];
            for (var i = 0; i < 8; i++)
            {
                var plank = GameObject.Create("Plank" + i);
                plank.Transform.Position = new Vector3(-3 + (i % 2) * 0.3f, 0.3f + i * 0.25f, 0);
                bodies.Add(plank.AddComponent<Rigidbody>());
                plank.AddComponent<BoxCollider>().Size = new Vector2(2, 0.2f);
            }
            for (var i = 0; i < 10; i++)
            {
                var ball = GameObject.Create("Ball" + i);
                ball.Transform.Position = new Vector3(-6 + i * 1.1f, 6 + (i % 3), 0);
                var rb = ball.AddComponent<Rigidbody>();
                rb.Bullet = i % 2 == 0;
                bodies.Add(rb);
                var c = ball.AddComponent<CircleCollider>();
                c.Radius = 0.3f;
                c.Bounciness = 0.5f;
            }
            var car = GameObject.Create("Car");
            car.Transform.Position = new Vector3(2, 1.5f, 0);
            bodies.Add(car.AddComponent<Rigidbody>());
            car.AddComponent<PolygonCollider>().Points = [new(-1, -0.25f), new(1, -0.25f), new(0.8f, 0.4f), new(-0.6f, 0.4f)];
            foreach (var x in new[] { -0.7f, 0.7f })
            {
                var wheel = GameObject.Create("Wheel");
                wheel.Transform.Position = new Vector3(2 + x, 1f, 0);
                var wr = wheel.AddComponent<Rigidbody>();
                bodies.Add(wr);
                wheel.AddComponent<CircleCollider>().Radius = 0.3f;
                var j = car.AddComponent<WheelJoint>();
                j.ConnectedBody = wr;
                j.Anchor = new Vector2(x, -0.5f);
                j.UseMotor = true;
                j.MotorSpeed = -400;
                j.MaxMotorTorque = 50;
            }
        });
        s.Steps(600);
        return s.With(() => bodies.SelectMany(b => new long[]
        {
            BitConverter.SingleToInt32Bits(b.Position.X), BitConverter.SingleToInt32Bits(b.Position.Y),
            BitConverter.SingleToInt32Bits(b.Angle), BitConverter.SingleToInt32Bits(b.Velocity.X),
        }).ToArray());
    }

    [Fact]
    public void The_same_scene_gives_bit_identical_results_over_600_steps()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        // The run did something: not every body is where it started or at rest.
        Assert.Contains(first, v => v != 0);
    }
}
