using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A remote switch: each time something enters its trigger area during a run it switches the wheel motors of
/// <see cref="remoteObject"/> on or off and shows the matching picture (child 0 on, child 1 off). While the player
/// sets up, it keeps those motors off and the wheels still.
/// </summary>
public sealed class MoveMotorOnCollision : Behaviour
{
    /// <summary>The object whose wheel joints the switch drives.</summary>
    public GameObject? remoteObject;

    /// <summary>The motors are switched on.</summary>
    public bool on;

    private WheelJoint[] wheelJoints = [];

    protected override void Start()
    {
        if (remoteObject is null) Log.Warn($"MoveMotorOnCollision on '{GameObject.Name}' has no remoteObject; it only changes its pictures");
        wheelJoints = remoteObject?.GetComponents<WheelJoint>() ?? [];
    }

    protected override void FixedUpdate()
    {
        var setup = GameController.s?.state == State.start;
        if (!on && setup)
        {
            foreach (var joint in wheelJoints)
            {
                joint.UseMotor = false;
                // Static and at once dynamic again: the wheel loses all its motion.
                if (joint.ConnectedBody is { } wheel)
                {
                    wheel.BodyType = BodyType.Static;
                    wheel.BodyType = BodyType.Dynamic;
                }
            }
            onOffSprite(false);
        }
        if (setup) on = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (GameController.s?.state != State.play) return;
        on = !on;
        foreach (var joint in wheelJoints) joint.UseMotor = on;
        onOffSprite(on);
    }

    private void onOffSprite(bool b)
    {
        var t = Transform;
        if (t.ChildCount > 0) t.GetChild(0).GameObject.SetActive(b);
        if (t.ChildCount > 1) t.GetChild(1).GameObject.SetActive(!b);
    }
}
