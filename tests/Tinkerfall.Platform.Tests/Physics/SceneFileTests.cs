namespace Tinkerfall.Platform.Tests.Physics;

public sealed class PhysicsSceneFileTests
{
    [Fact]
    public void Bodies_colliders_and_joints_come_from_a_scene_file_with_references()
    {
        using var s = new PhysicsScene(c => c.Scene("rig", """
        { "objects": [
          { "id": "Ground", "position": [0, -0.5], "components": [ { "type": "BoxCollider", "size": [20, 1], "friction": 0.9 } ] },
          { "id": "Car", "position": [0, 1], "components": [
              { "type": "Rigidbody", "mass": 3 },
              { "type": "BoxCollider", "size": [2, 0.4] },
              { "type": "WheelJoint", "connectedBody": "@Wheel", "anchor": [0.6, -0.4], "useMotor": true, "motorSpeed": -720, "maxMotorTorque": 100 } ] },
          { "id": "Wheel", "position": [0.6, 0.6], "components": [ { "type": "Rigidbody" }, { "type": "CircleCollider", "radius": 0.3 } ] },
          { "id": "Goal", "position": [6, 0.5], "components": [ { "type": "BoxCollider", "isTrigger": true }, { "type": "PhysicsRecorder" } ] }
        ] }
        """));
        s.Game.Load("rig");
        s.Game.Seconds(4);
        var car = s.Game.Get("Car");
        Assert.True(s.With(() => car.Transform.Position.X) > 3, "the motor drove the car right");
        Assert.Equal(1, s.Game.Get("Goal").GetComponent<PhysicsRecorder>()!.Count("trigger-enter", "Wheel"));
        Assert.Single(s.With(() => car.GetComponents<WheelJoint>()));
    }

    [Fact]
    public void A_debug_view_lists_shapes_contacts_and_joints_in_world_units()
    {
        using var s = new PhysicsScene();
        s.Box("Floor", new Vector2(0, -0.5f), new Vector2(4, 1));
        var ball = s.Ball("Ball", new Vector2(0, 0.29f), 0.3f);
        s.With(() => ball.AddComponent<HingeJoint>().Anchor = new Vector2(0, 1));
        s.Steps(5);
        var shapes = new List<DebugShape>();
        s.With(() => PhysicsDebug.Collect(shapes));
        Assert.Contains(shapes, d => d.Kind == DebugKind.StaticShape && d.Points.Length == 4 && d.Points.Max(p => p.X) == 2);
        Assert.Contains(shapes, d => d.Radius == 0.3f);
        Assert.Contains(shapes, d => d.Kind == DebugKind.Contact && MathF.Abs(d.Centre.Y) < 0.05f);
        Assert.Contains(shapes, d => d.Kind == DebugKind.Joint);
    }
}
