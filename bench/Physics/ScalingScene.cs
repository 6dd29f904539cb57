using System.Numerics;
using Tinkerfall.Platform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Tinkerfall.Bench.Physics;

/// <summary>
/// N boxes in short stacks on one long floor, with a goal area over every tenth stack and a contact counter
/// on every tenth box: the shape of a puzzle scene, grown. Built through the platform's components and straight
/// on the engine with the same shapes, materials and flags, so the two step the same world.
/// </summary>
public static class ScalingScene
{
    public const float Step = 0.013333f;
    private const int StackHeight = 4;
    private const float Box = 0.5f;
    private const float Gap = 0.7f;
    private const float Friction = 0.4f;
    private const float AngularDamping = 0.05f;

    private static int Columns(int n) => (n + StackHeight - 1) / StackHeight;

    private static float FloorWidth(int n) => Columns(n) * Gap + 4;

    private static Vector2 BoxAt(int i) => new(-FloorHalf + 2 + (i / StackHeight) * Gap, Box / 2 + (i % StackHeight) * (Box + 0.01f));

    private static float FloorHalf;

    private static IEnumerable<Vector2> Goals(int n)
    {
        for (var c = 0; c < Columns(n); c += 10) yield return new Vector2(-FloorHalf + 2 + c * Gap, 1);
    }

    /// <summary>Builds the scene from components in the runtime's loaded scene (call inside the runtime's scope).</summary>
    public static void BuildWithComponents(int n)
    {
        FloorHalf = FloorWidth(n) / 2;
        var floor = GameObject.Create("Floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        var fc = floor.AddComponent<BoxCollider>();
        fc.Size = new Vector2(FloorWidth(n), 1);
        fc.Friction = Friction;
        foreach (var at in Goals(n))
        {
            var goal = GameObject.Create("Goal");
            goal.Transform.Position = new Vector3(at, 0);
            var c = goal.AddComponent<BoxCollider>();
            c.Size = new Vector2(Gap, 2);
            c.IsTrigger = true;
            goal.AddComponent<ContactCounter>();
        }
        for (var i = 0; i < n; i++)
        {
            var o = GameObject.Create("Box");
            o.Transform.Position = new Vector3(BoxAt(i), 0);
            var rb = o.AddComponent<Rigidbody>();
            rb.AngularDamping = AngularDamping;
            var c = o.AddComponent<BoxCollider>();
            c.Size = new Vector2(Box, Box);
            c.Friction = Friction;
            if (i % 10 == 0) o.AddComponent<ContactCounter>();
        }
    }

    /// <summary>The same scene on the bare engine (the engine settings must already be those the platform fixes).</summary>
    public static AWorld BuildRaw(int n)
    {
        FloorHalf = FloorWidth(n) / 2;
        var world = new AWorld(new AVec(0, -9.81f));
        world.ContactManager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
        var floor = world.CreateBody(new AVec(0, -0.5f));
        floor.CreateRectangle(FloorWidth(n), 1, 1, AVec.Zero).Friction = Friction;
        foreach (var at in Goals(n))
        {
            var goal = world.CreateBody(new AVec(at.X, at.Y));
            goal.CreateRectangle(Gap, 2, 1, AVec.Zero).IsSensor = true;
        }
        for (var i = 0; i < n; i++)
        {
            var at = BoxAt(i);
            var b = world.CreateBody(new AVec(at.X, at.Y), 0, ABodyType.Dynamic);
            b.AngularDamping = AngularDamping;
            b.CreateRectangle(Box, Box, 1, AVec.Zero).Friction = Friction;
        }
        return world;
    }

    /// <summary>True when every dynamic body of the world sleeps.</summary>
    public static bool AllAsleep(AWorld world)
    {
        foreach (ABody b in world.BodyList)
            if (b.BodyType == ABodyType.Dynamic && b.Awake) return false;
        return true;
    }
}
