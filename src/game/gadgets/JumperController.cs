using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A trampoline-like gadget on a child of a puzzle object. The first body that hits it during a run is pushed on
/// along its own motion, and the puzzle object carrying the jumper gets the same kind of push and a small spin.
/// It fires once per run and is armed again by the next frame spent setting up.
/// </summary>
public sealed class JumperController : Behaviour
{
    /// <summary>Strength of the push. Each push is scaled by the mass of the body that gets it, so one push changes
    /// any body's speed by the same amount: jumperForce × the physics step (about 2.67 units/s at 200 during a run).</summary>
    public float jumperForce = 200;

    /// <summary>The angular impulse given to the puzzle object with every push.</summary>
    internal const float Spin = 0.1f;

    private bool used;
    private ObjectStatus? objS;
    private BoxCollider? coll;

    protected override void OnCreate()
    {
        objS = Transform.Parent?.GameObject.GetComponent<ObjectStatus>();
        coll = GetComponent<BoxCollider>();
    }

    protected override void LateUpdate()
    {
        if (GameController.s?.state == State.start) used = false;
        // While the player places the object, the jumper must not fire against what it is pushed through.
        var placing = objS is not null && objS.objectInputState is ObjectStatus.ObjectInputState.Dragged or ObjectStatus.ObjectInputState.Rotated;
        if (coll is not null && coll.IsTrigger != placing) coll.IsTrigger = placing;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (used) return;
        used = true;

        var other = collision.Collider.GameObject;
        var b = other.GetComponent<Rigidbody>();
        var v = b?.Velocity ?? Vector2.Zero;
        if (b is not null) b.AddForce(PushDirection(v) * b.CurrentMass * jumperForce);

        SoundController.s?.playSound((int)SoundController.SoundList.BOUNCE);

        var p = Transform.Parent?.GameObject.GetComponent<Rigidbody>();
        if (p is null) return;
        // The push on the other body only acts during the next step, so its velocity reads the same again here.
        var v2 = b?.Velocity ?? Vector2.Zero;
        p.AddForce(Normalized(v2) * p.CurrentMass * jumperForce);
        p.AddTorqueImpulse(SpinOf(v2.X, other.Transform.Position.X, Transform.Position.X));
    }

    /// <summary>The push along a velocity, with its sideways part weakened tenfold: a jumper mostly throws upward.</summary>
    internal static Vector2 PushDirection(Vector2 v) => Normalized(new Vector2(v.X / 10f, v.Y));

    /// <summary>The spin given to the jumper's object: with the sideways motion of the other body, or when it has none,
    /// away from the side it came down on (clockwise when it is right of the jumper).</summary>
    internal static float SpinOf(float otherVelocityX, float otherX, float jumperX)
    {
        var x = otherVelocityX / 10f;
        if (x > 0) return Spin;
        if (x < 0) return -Spin;
        return otherX > jumperX ? -Spin : Spin;
    }

    private static Vector2 Normalized(Vector2 v) => v.LengthSquared() > 0 ? Vector2.Normalize(v) : Vector2.Zero;
}
