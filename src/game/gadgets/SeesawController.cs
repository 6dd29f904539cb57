using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A beam on a pivot pin: while the simulation runs it turns freely about the pin, at most <see cref="tilt"/> degrees
/// either way from the angle the player left it at, so a weight dropped on one end throws up what lies on the other.
/// While the player sets up it is an ordinary placed item.
/// </summary>
/// <remarks>
/// Needs a <see cref="HingeJoint"/> to the world on its own object, and a body that turns dynamic on Play. The
/// hinge is remade at each Play where the beam then stands, so its limits count from the placed angle; a child
/// named "Stand" (the pin's bracket) keeps that angle while the beam swings.
/// </remarks>
public sealed class SeesawController : Behaviour
{
    /// <summary>How far the beam may turn either way from where it was placed, in degrees.</summary>
    public float tilt = 22;

    /// <summary>Where the pin sits along the beam, in the beam's own units from its middle (0: a balanced seesaw).</summary>
    public float pivotOffset;

    /// <summary>Clip played when the beam first swings hard in a run.</summary>
    public string creakSound = "SEESAW";

    /// <summary>Angular speed (degrees per second) at which the beam counts as thrown.</summary>
    internal const float ThrowSpin = 60;

    private HingeJoint? hinge;
    private Rigidbody? body;
    private Transform? stand;
    private bool armed;
    private bool creaked;
    private float placedAngle;

    protected override void OnCreate()
    {
        hinge = GetComponent<HingeJoint>();
        body = GetComponent<Rigidbody>();
        stand = Transform.Find("Stand");
        if (hinge is null) Log.Warn($"SeesawController on '{GameObject.Name}' has no HingeJoint; the beam falls free");
    }

    protected override void Start()
    {
        if (hinge is not null) hinge.Anchor = new Vector2(pivotOffset, 0);
        if (stand is not null) stand.LocalPosition = new Vector3(pivotOffset, stand.LocalPosition.Y, stand.LocalPosition.Z);
    }

    protected override void FixedUpdate()
    {
        var state = GameController.s?.state;
        if (state == State.start)
        {
            armed = false;
            creaked = false;
            return;
        }
        if (state != State.play) return;
        if (!armed) Arm();
        if (!creaked && body is not null && MathF.Abs(body.AngularVelocity) > ThrowSpin)
        {
            creaked = true;
            GadgetSound.play(creakSound);
        }
    }

    /// <summary>Pins the beam where it stands now, its turn limited about the placed angle.</summary>
    private void Arm()
    {
        armed = true;
        placedAngle = Transform.Angle;
        if (hinge is null) return;
        hinge.AutoConfigureConnectedAnchor = true;
        hinge.Anchor = new Vector2(pivotOffset, 0);
        // The world has no shapes, so whether the joined bodies collide changes nothing; flipping it makes the hinge
        // be built again from this pose, which is what its limits count from.
        hinge.EnableCollision = !hinge.EnableCollision;
        hinge.UseLimits = tilt >= 0;
        hinge.LowerAngle = -tilt;
        hinge.UpperAngle = tilt;
    }

    protected override void LateUpdate()
    {
        if (stand is null) return;
        // The bracket belongs to the pin, not the beam: it keeps the placed angle while the beam swings.
        stand.Angle = armed ? placedAngle : Transform.Angle;
    }
}
