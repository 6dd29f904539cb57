using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// One mouth of a pair of portals. While the simulation runs, a loose body that goes into this mouth (moving against
/// the mouth's facing, its local up) comes out of the other portal of the same <see cref="channel"/>: its motion
/// turned with the pair, so what falls into a mouth facing up leaves a mouth facing right moving right, at the
/// same speed (at least <see cref="minExitSpeed"/>). A body that has just come out is left alone by the mouth it
/// came out of until it has left it.
/// </summary>
/// <remarks>
/// Sits on the mouth's trigger object, a child of the portal; the portal's own object is what the player places.
/// Bodies held by joints (rope ends, car wheels, pinned beams) are never moved: a joint would pull them back across
/// the room. The partner is the first other active portal of the channel in scene order, looked up at each Play.
/// </remarks>
public sealed class PortalController : Behaviour
{
    /// <summary>Portals of one channel form a pair.</summary>
    public int channel;

    /// <summary>The slowest a body leaves the other mouth, along that mouth's facing (units per second).</summary>
    public float minExitSpeed = 2;

    /// <summary>How far in front of the exit mouth's middle a body comes out, along its facing.</summary>
    public float exitDistance = 0.55f;

    /// <summary>Steps after coming out during which a body is not sent back, even if it never left the mouth.</summary>
    internal const int ArrivalSteps = 30;

    /// <summary>Clip played at each crossing.</summary>
    public string crossSound = "PORTAL";

    private PortalController? partner;
    /// <summary>Bodies that came out of this mouth, with the run step they came out at.</summary>
    private readonly Dictionary<Rigidbody, int> arrived = new();
    private int step;
    private readonly HashSet<Rigidbody> jointed = new();
    private bool armed;
    private Transform? swirl;

    /// <summary>How many bodies went through this mouth in the current run.</summary>
    public int crossings { get; private set; }

    /// <summary>The portal this mouth sends bodies to, once the run has begun.</summary>
    public PortalController? Partner => partner;

    protected override void OnCreate() => swirl = (Transform.Parent ?? Transform).Find("Swirl");

    protected override void FixedUpdate()
    {
        var state = GameController.s?.state;
        if (state == State.start)
        {
            armed = false;
            crossings = 0;
            step = 0;
            arrived.Clear();
            return;
        }
        if (state != State.play) return;
        if (!armed) Arm();
        step++;
    }

    protected override void LateUpdate()
    {
        if (swirl is not null && GameController.s?.state == State.play) swirl.LocalAngle -= 240 * Time.DeltaTime;
    }

    private void Arm()
    {
        armed = true;
        partner = null;
        jointed.Clear();
        if (GameObject.Scene is not { } scene) return;
        foreach (var o in scene.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var j in o.GetComponents<PhysicsJoint>())
            {
                if (o.GetComponent<Rigidbody>() is { } own) jointed.Add(own);
                if (j.ConnectedBody is { } other) jointed.Add(other);
            }
            if (partner is null && o != GameObject && o.GetComponent<PortalController>() is { } p && p.channel == channel) partner = p;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (GameController.s?.state != State.play || partner is null || !partner.GameObject.ActiveInHierarchy) return;
        if (other.AttachedRigidbody is not { } body || body.CurrentMass <= 0 || jointed.Contains(body)) return;
        if (arrived.TryGetValue(body, out var at) && step - at < ArrivalSteps) return;
        var facing = MouthFacing(Transform);
        var v = body.Velocity;
        if (Vector2.Dot(v, facing) > 0) return;
        Send(body, v);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.AttachedRigidbody is { } body) arrived.Remove(body);
    }

    private void Send(Rigidbody body, Vector2 v)
    {
        var exit = partner!;
        crossings++;
        exit.arrived[body] = exit.step;
        var p = body.Position;
        var local = Transform.InverseTransformPoint(new Vector3(p.X, p.Y, 0));
        var side = ExitSide(local.X, Transform.LossyScale.X, exit.Transform.LossyScale.X);
        var outAt = exit.Transform.TransformPoint(new Vector3(side, 0, 0));
        var facing = MouthFacing(exit.Transform);
        body.Position = new Vector2(outAt.X, outAt.Y) + facing * exit.exitDistance;
        body.Velocity = ExitVelocity(v, Transform.Angle, exit.Transform.Angle, exit.minExitSpeed);
        GadgetSound.play(crossSound);
    }

    /// <summary>The facing of a mouth: its local up in the world.</summary>
    internal static Vector2 MouthFacing(Transform mouth) => mouth.Up;

    /// <summary>Where across the exit a body comes out: the entry's offset from its middle, mirrored (the pair is
    /// one mouth turned round), in the exit's own units.</summary>
    internal static float ExitSide(float entryLocalX, float entryScaleX, float exitScaleX)
    {
        var world = entryLocalX * entryScaleX;
        return exitScaleX == 0 ? 0 : -world / exitScaleX;
    }

    /// <summary>
    /// The velocity a body leaves with: its velocity in the entry mouth's frame turned half round (going in becomes
    /// coming out) and put in the exit's frame, then raised along the exit's facing to at least <paramref name="minSpeed"/>.
    /// </summary>
    internal static Vector2 ExitVelocity(Vector2 v, float entryAngle, float exitAngle, float minSpeed)
    {
        var turned = Transform.Rotate(v, exitAngle - entryAngle + 180f);
        var facing = Transform.Rotate(Vector2.UnitY, exitAngle);
        var outward = Vector2.Dot(turned, facing);
        if (outward < minSpeed) turned += facing * (minSpeed - outward);
        return turned;
    }
}
