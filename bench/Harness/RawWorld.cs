using System.Diagnostics;
using Tinkerfall.Platform;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using RevoluteJoint = nkast.Aether.Physics2D.Dynamics.Joints.RevoluteJoint;
using AWheelJoint = nkast.Aether.Physics2D.Dynamics.Joints.WheelJoint;

namespace Tinkerfall.Bench.Harness;

/// <summary>
/// A copy of the game's engine world made with the bare engine: the same bodies (type, pose, motion, damping,
/// mass, flags), fixtures (shapes, materials, categories), hinges and wheel joints, and the same rule that
/// trigger colliders make no contacts. Nothing of the platform is attached: stepping it costs what the engine
/// alone costs for the same scene. Effectors and scripted moves are the platform's, so the copy has none.
/// </summary>
public sealed class RawWorld
{
    private RawWorld(AWorld world, int bodies, int joints, int skippedJoints)
    {
        World = world;
        Bodies = bodies;
        Joints = joints;
        SkippedJoints = skippedJoints;
    }

    public AWorld World { get; }
    public int Bodies { get; }
    public int Joints { get; }
    public int SkippedJoints { get; }

    /// <summary>Copies the engine world of <paramref name="game"/> as it is now.</summary>
    public static RawWorld CopyOf(HeadlessGame game) => game.With(() => CopyOf(PhysicsWorld.Current.Engine));

    public static RawWorld CopyOf(AWorld source)
    {
        var world = new AWorld(source.Gravity);
        world.ContactManager.ContactFilter = static (a, b) => !a.IsSensor && !b.IsSensor;
        var map = new Dictionary<ABody, ABody>(ReferenceEqualityComparer.Instance);
        foreach (var b in source.BodyList)
        {
            var copy = b.DeepClone(world);
            copy.Tag = null;
            foreach (var f in copy.FixtureList) f.Tag = null;
            if (b.BodyType == ABodyType.Dynamic)
            {
                copy.Mass = b.Mass;
                copy.Inertia = b.Inertia;
                copy.LocalCenter = b.LocalCenter;
            }
            copy.Awake = b.Awake;
            map[b] = copy;
        }
        int joints = 0, skipped = 0;
        foreach (var j in source.JointList)
        {
            switch (j)
            {
                case RevoluteJoint r:
                    world.Add(new RevoluteJoint(map[r.BodyA], map[r.BodyB], r.LocalAnchorA, r.LocalAnchorB)
                    {
                        ReferenceAngle = r.ReferenceAngle,
                        LimitEnabled = r.LimitEnabled,
                        MotorEnabled = r.MotorEnabled,
                        MotorSpeed = r.MotorSpeed,
                        MaxMotorTorque = r.MaxMotorTorque,
                        CollideConnected = r.CollideConnected,
                        Enabled = r.Enabled,
                    });
                    if (r.LimitEnabled) ((RevoluteJoint)world.JointList[^1]).SetLimits(r.LowerLimit, r.UpperLimit);
                    joints++;
                    break;
                case AWheelJoint w:
                    var wheel = new AWheelJoint(map[w.BodyA], map[w.BodyB], w.LocalAnchorB, w.Axis)
                    {
                        LocalAnchorA = w.LocalAnchorA,
                        LocalAnchorB = w.LocalAnchorB,
                        MotorEnabled = w.MotorEnabled,
                        MotorSpeed = w.MotorSpeed,
                        MaxMotorTorque = w.MaxMotorTorque,
                        Frequency = w.Frequency,
                        DampingRatio = w.DampingRatio,
                        CollideConnected = w.CollideConnected,
                        Enabled = w.Enabled,
                    };
                    wheel.Axis = w.Axis;
                    world.Add(wheel);
                    joints++;
                    break;
                default:
                    skipped++;
                    break;
            }
        }
        return new RawWorld(world, world.BodyList.Count, joints, skipped);
    }

    /// <summary>Steps the copy frame by frame as the game stepped (<paramref name="stepsPerFrame"/>, each of <paramref name="dt"/>): time and bytes per frame.</summary>
    public (Samples Micros, Samples Bytes) Replay(IReadOnlyList<(int Steps, float Dt)> frames)
    {
        var micros = new Samples();
        var bytes = new Samples();
        foreach (var (steps, dt) in frames)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            for (var i = 0; i < steps; i++) World.Step(dt);
            var t1 = Stopwatch.GetTimestamp();
            micros.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds);
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return (micros, bytes);
    }
}
