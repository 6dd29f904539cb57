namespace Tinkerfall.Platform.Tests.Physics;

public sealed class JointTests : IDisposable
{
    private readonly PhysicsScene _s = new(step: 0.013333f);

    public void Dispose() => _s.Dispose();

    /// <summary>A chassis held in the air with one wheel that has room to spin.</summary>
    private (WheelJoint Joint, Rigidbody Wheel) Wheel(bool motor)
    {
        var chassis = _s.Box("Chassis", new Vector2(0, 5), new Vector2(2, 0.5f), BodyType.Static);
        var wheel = _s.Ball("Wheel", new Vector2(0, 4), 0.5f);
        return _s.With(() =>
        {
            var rb = wheel.GetComponent<Rigidbody>()!;
            rb.AngularDamping = 2;
            var j = chassis.AddComponent<WheelJoint>();
            j.ConnectedBody = rb;
            j.Anchor = new Vector2(0, -1);
            j.UseMotor = motor;
            j.MotorSpeed = -360;
            j.MaxMotorTorque = 1000;
            return (j, rb);
        });
    }

    [Fact]
    public void A_wheel_motor_drives_the_wheel_and_switched_off_mid_run_lets_it_wind_down()
    {
        var (joint, wheel) = Wheel(motor: true);
        _s.Game.Seconds(1);
        Assert.Equal(-360f, _s.With(() => wheel.AngularVelocity), 0);
        Assert.Equal(-360f, _s.With(() => joint.JointSpeed), 0);

        _s.With(() => joint.UseMotor = false);
        _s.Game.Seconds(1);
        var spin = _s.With(() => wheel.AngularVelocity);
        Assert.InRange(spin, -360f * 0.2f, -1f); // still turning the same way, but damping has taken most of it

        _s.With(() => joint.UseMotor = true);
        _s.Game.Seconds(1);
        Assert.Equal(-360f, _s.With(() => wheel.AngularVelocity), 0);

        _s.With(() =>
        {
            joint.UseMotor = false;
            wheel.BodyType = BodyType.Static;
            wheel.BodyType = BodyType.Dynamic;
        });
        Assert.Equal(0f, _s.With(() => wheel.AngularVelocity));
        _s.Game.Seconds(0.5f);
        Assert.Equal(0f, _s.With(() => wheel.AngularVelocity), 1);
        // The suspension holds the wheel under the chassis.
        var p = _s.With(() => wheel.Position);
        Assert.InRange(p.X, -0.01f, 0.01f);
        Assert.InRange(p.Y, 3.5f, 4.1f);
    }

    /// <summary>Nodes made one after another, each hinged to the next, the way a rope is built.</summary>
    [Fact]
    public void A_hinge_chain_stays_linked_about_its_spacing_apart_after_five_seconds()
    {
        const float spacing = 0.5f;
        const int count = 12;
        var nodes = _s.With(() =>
        {
            var anchor = GameObject.Create("Anchor");
            anchor.Transform.Position = new Vector3(0, 10, 0);
            anchor.AddComponent<Rigidbody>().Type = BodyType.Static;
            anchor.AddComponent<HingeJoint>();
            var list = new List<GameObject> { anchor };
            for (var i = 1; i <= count; i++)
            {
                var node = GameObject.Create("Node" + i);
                node.Transform.Position = new Vector3(i * spacing, 10, 0); // sideways: the chain swings down
                var rb = node.AddComponent<Rigidbody>();
                rb.Mass = 0.2f;
                node.AddComponent<CircleCollider>().Radius = 0.1f;
                node.AddComponent<HingeJoint>();
                list[^1].GetComponent<HingeJoint>()!.ConnectedBody = rb;
                list.Add(node);
            }
            // Connect, then switch the automatic anchors off, all in one frame.
            foreach (var n in list) n.GetComponent<HingeJoint>()!.AutoConfigureConnectedAnchor = false;
            var weight = GameObject.Create("Weight");
            weight.Transform.Position = new Vector3((count + 1) * spacing, 10, 0);
            var w = weight.AddComponent<Rigidbody>();
            w.Mass = 2;
            weight.AddComponent<BoxCollider>().Size = new Vector2(0.4f, 0.4f);
            list[^1].GetComponent<HingeJoint>()!.ConnectedBody = w;
            list.Add(weight);
            return list;
        });
        _s.Game.Seconds(5);
        var positions = _s.With(() => nodes.Select(n => n.GetComponent<Rigidbody>()!.Position).ToArray());
        for (var i = 1; i < positions.Length; i++)
            Assert.InRange(Vector2.Distance(positions[i - 1], positions[i]), spacing * 0.9f, spacing * 1.1f);
        Assert.True(positions[^1].Y < 10 - count * spacing * 0.5f, $"the chain hangs down, weight at {positions[^1]}");
        Assert.All(nodes.SkipLast(1), n => Assert.True(_s.With(() => n.GetComponent<HingeJoint>()!.IsConnected)));
    }

    [Fact]
    public void A_hinge_without_a_connected_body_pins_to_the_world_and_limits_bound_its_angle()
    {
        var bar = _s.Box("Bar", new Vector2(1, 0), new Vector2(2, 0.2f), BodyType.Dynamic);
        var hinge = _s.With(() =>
        {
            var h = bar.AddComponent<HingeJoint>();
            h.Anchor = new Vector2(-1, 0);
            h.UseLimits = true;
            h.LowerAngle = -30;
            h.UpperAngle = 30;
            return h;
        });
        _s.Game.Seconds(3);
        var (pivot, angle) = _s.With(() => (hinge.ConnectedAnchor, bar.Transform.Angle));
        Assert.Equal(Vector2.Zero, pivot);
        Assert.InRange(angle, -33f, -28f); // the engine lets a limit give by about 2 degrees
        var end = _s.With(() => bar.Transform.TransformPoint(new Vector3(-1, 0, 0)));
        Assert.InRange(new Vector2(end.X, end.Y).Length(), 0, 0.02f);

        // A new connected body at run time makes the joint anew.
        var post = _s.Box("Post", new Vector2(0, 0), new Vector2(0.2f, 0.2f), BodyType.Kinematic);
        _s.With(() =>
        {
            hinge.AutoConfigureConnectedAnchor = true;
            hinge.ConnectedBody = post.GetComponent<Rigidbody>();
        });
        _s.Steps(1);
        _s.With(() => post.GetComponent<Rigidbody>()!.Velocity = new Vector2(0, 1));
        _s.Game.Seconds(1);
        var (pinned, postAt) = _s.With(() => (bar.Transform.TransformPoint(new Vector3(-1, 0, 0)), post.Transform.Position));
        Assert.InRange(postAt.Y, 0.95f, 1.05f);
        Assert.InRange(Vector3.Distance(pinned, postAt), 0, 0.05f);
    }
}
