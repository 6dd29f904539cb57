using System.Numerics;
using Tinkerfall.Platform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using RevoluteJoint = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;
using AWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;

namespace Tinkerfall.Bench.Physics;

/// <summary>
/// A typical puzzle scene, built twice: through the platform's components and straight on the engine, with
/// the same shapes, materials and joints. 40 bodies: ground, 12 planks, 10 balls, a rope of an anchor, 12
/// nodes and a weight (13 hinges), a car with two motor wheels; plus a goal area (a trigger).
/// </summary>
public static class PuzzleScene
{
    public const float Step = 0.013333f;
    private const float Friction = 0.4f;
    private const float AngularDamping = 0.05f;

    private static IEnumerable<(Vector2 At, Vector2 Size)> Planks()
    {
        for (var row = 0; row < 4; row++)
            for (var i = 0; i < 3; i++)
                yield return (new Vector2(-3 + i * 1.6f + row * 0.4f, 0.1f + row * 0.21f), new Vector2(1.5f, 0.2f));
    }

    private static IEnumerable<Vector2> Balls()
    {
        for (var i = 0; i < 10; i++) yield return new Vector2(-4 + i * 0.9f, 4 + (i % 3) * 0.7f);
    }

    private static Vector2 RopeNode(int i) => new(-8 + i * 0.4f, 7);
    private const int RopeNodes = 12;

    /// <summary>Builds the scene from components in the runtime's loaded scene (call inside the runtime's scope).</summary>
    public static void BuildWithComponents()
    {
        Make("Ground", new Vector2(0, -0.5f), null, o => o.AddComponent<BoxCollider>().Size = new Vector2(40, 1));
        Make("Goal", new Vector2(8, 1), null, o =>
        {
            var c = o.AddComponent<BoxCollider>();
            c.Size = new Vector2(2, 2);
            c.IsTrigger = true;
            o.AddComponent<ContactCounter>();
        });
        foreach (var (at, size) in Planks())
            Make("Plank", at, BodyType.Dynamic, o => o.AddComponent<BoxCollider>().Size = size);
        foreach (var at in Balls())
            Make("Ball", at, BodyType.Dynamic, o =>
            {
                var c = o.AddComponent<CircleCollider>();
                c.Radius = 0.25f;
                c.Bounciness = 0.3f;
                o.AddComponent<ContactCounter>();
            }, bullet: true);

        var anchor = Make("Anchor", RopeNode(0), BodyType.Static, _ => { });
        var previous = anchor.AddComponent<HingeJoint>();
        for (var i = 1; i <= RopeNodes + 1; i++)
        {
            var weight = i == RopeNodes + 1;
            var node = Make(weight ? "Weight" : "Node", RopeNode(i), BodyType.Dynamic, o => o.AddComponent<CircleCollider>().Radius = weight ? 0.3f : 0.1f);
            previous.ConnectedBody = node.GetComponent<Rigidbody>();
            if (!weight) previous = node.AddComponent<HingeJoint>();
        }

        var car = Make("Car", new Vector2(3, 1.5f), BodyType.Dynamic, o => o.AddComponent<BoxCollider>().Size = new Vector2(2, 0.4f));
        foreach (var x in new[] { -0.7f, 0.7f })
        {
            var wheel = Make("Wheel", new Vector2(3 + x, 1f), BodyType.Dynamic, o => o.AddComponent<CircleCollider>().Radius = 0.35f);
            var j = car.AddComponent<WheelJoint>();
            j.ConnectedBody = wheel.GetComponent<Rigidbody>();
            j.Anchor = new Vector2(x, -0.5f);
            j.UseMotor = true;
            j.MotorSpeed = -300;
            j.MaxMotorTorque = 50;
            j.Frequency = 4;
            j.DampingRatio = 0.7f;
        }
    }

    private static GameObject Make(string name, Vector2 at, BodyType? type, Action<GameObject> shape, bool bullet = false)
    {
        var o = GameObject.Create(name);
        o.Transform.Position = new Vector3(at, 0);
        if (type is { } t)
        {
            var rb = o.AddComponent<Rigidbody>();
            rb.Type = t;
            rb.AngularDamping = AngularDamping;
            rb.Bullet = bullet;
        }
        shape(o);
        return o;
    }

    /// <summary>The same scene straight on the engine (the engine settings must already be those the platform fixes).</summary>
    public static AWorld BuildRaw()
    {
        var world = new AWorld(new AVec(0, -9.81f));
        var ground = world.CreateBody(new AVec(0, -0.5f));
        ground.CreateRectangle(40, 1, 1, AVec.Zero).Friction = Friction;
        var goal = world.CreateBody(new AVec(8, 1));
        var sensor = goal.CreateRectangle(2, 2, 1, AVec.Zero);
        sensor.IsSensor = true;
        foreach (var (at, size) in Planks())
            Dynamic(world, at).CreateRectangle(size.X, size.Y, 1, AVec.Zero).Friction = Friction;
        foreach (var at in Balls())
        {
            var b = Dynamic(world, at);
            b.IsBullet = true;
            var f = b.CreateCircle(0.25f, 1);
            f.Friction = Friction;
            f.Restitution = 0.3f;
        }
        var previous = world.CreateBody(ToA(RopeNode(0)));
        for (var i = 1; i <= RopeNodes + 1; i++)
        {
            var weight = i == RopeNodes + 1;
            var node = Dynamic(world, RopeNode(i));
            node.CreateCircle(weight ? 0.3f : 0.1f, 1).Friction = Friction;
            // Hinged where the previous node is, as the platform's automatic anchor does.
            world.Add(new RevoluteJoint(node, previous, node.GetLocalPoint(previous.Position), AVec.Zero));
            previous = node;
        }
        var car = Dynamic(world, new Vector2(3, 1.5f));
        car.CreateRectangle(2, 0.4f, 1, AVec.Zero).Friction = Friction;
        foreach (var x in new[] { -0.7f, 0.7f })
        {
            var wheel = Dynamic(world, new Vector2(3 + x, 1f));
            wheel.CreateCircle(0.35f, 1).Friction = Friction;
            var j = new AWheelJoint(car, wheel, AVec.Zero, new AVec(0, 1))
            {
                LocalAnchorA = new AVec(x, -0.5f),
                LocalAnchorB = AVec.Zero,
                MotorEnabled = true,
                MotorSpeed = -300 * MathF.PI / 180,
                MaxMotorTorque = 50,
                Frequency = 4,
                DampingRatio = 0.7f,
            };
            world.Add(j);
        }
        return world;
    }

    private static ABody Dynamic(AWorld world, Vector2 at)
    {
        var b = world.CreateBody(ToA(at), 0, ABodyType.Dynamic);
        b.AngularDamping = AngularDamping;
        return b;
    }

    private static AVec ToA(Vector2 v) => new(v.X, v.Y);
}

/// <summary>A behaviour with contact hooks, as puzzle objects have, so the benchmark pays for delivery.</summary>
public sealed class ContactCounter : Behaviour
{
    public int Contacts;

    protected internal override void OnCollisionEnter(Collision collision) => Contacts++;
    protected internal override void OnCollisionStay(Collision collision) => Contacts++;
    protected internal override void OnTriggerEnter(Collider other) => Contacts++;
}
