using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A conveyor belt: while the simulation runs, whatever lies on its top is carried along the belt at
/// <see cref="speed"/> (towards the belt's own right when positive), and whatever touches its underside the other
/// way, as a looped belt runs. The belt grips with at most <see cref="grip"/> of acceleration, so a fast ball
/// landing on it is slowed or turned round over a short stretch rather than at once. A loop turned upside down still
/// runs the same way round, so turning the belt over does not reverse it: the level sets its direction.
/// </summary>
/// <remarks>The belt itself never moves: its body stays kinematic. Children named "Roller…" turn with the belt, for the look.</remarks>
public sealed class ConveyorBelt : Behaviour
{
    /// <summary>Belt speed in units per second along its top; negative runs it to the left.</summary>
    public float speed = 2.5f;

    /// <summary>
    /// The most the belt changes a body's speed along it, in units per second per second. It must beat the friction
    /// of the belt's still surface (about 7 for a crate) for anything to move; the body then runs a step's friction
    /// short of the belt.
    /// </summary>
    public float grip = 30;

    /// <summary>Clip played when the first thing lands on the belt in a run.</summary>
    public string runSound = "CONVEYOR";

    /// <summary>Roller radius for the look: how fast the rollers turn at the belt's speed.</summary>
    internal const float RollerRadius = 0.14f;

    private readonly List<Transform> rollers = new();
    private bool heard;

    protected override void OnCreate()
    {
        foreach (var child in Transform.Children)
            if (child.GameObject.Name.StartsWith("Roller", StringComparison.Ordinal)) rollers.Add(child);
    }

    protected override void FixedUpdate()
    {
        var state = GameController.s?.state;
        if (state == State.start) heard = false;
        if (state != State.play || rollers.Count == 0) return;
        var turn = -speed / RollerRadius * (180f / MathF.PI) * Time.FixedDeltaTime;
        foreach (var r in rollers) r.LocalAngle += turn;
    }

    protected override void OnCollisionEnter(Collision collision) => Carry(collision, first: true);

    protected override void OnCollisionStay(Collision collision) => Carry(collision, first: false);

    private void Carry(Collision collision, bool first)
    {
        if (GameController.s?.state != State.play) return;
        if (collision.Rigidbody is not { } other || other.CurrentMass <= 0) return;
        var along = Transform.Right;
        var p = other.Position;
        var local = Transform.InverseTransformPoint(new Vector3(p.X, p.Y, 0));
        var target = local.Y >= 0 ? speed : -speed;
        var v = other.Velocity;
        other.Velocity = v + along * BeltChange(Vector2.Dot(v, along), target, grip, Time.FixedDeltaTime);
        if (first && !heard)
        {
            heard = true;
            GadgetSound.play(runSound);
        }
    }

    /// <summary>
    /// The change of a body's speed along the belt in one step: towards the belt's <paramref name="target"/> speed,
    /// by at most <paramref name="grip"/> × <paramref name="dt"/>, never past it.
    /// </summary>
    internal static float BeltChange(float current, float target, float grip, float dt)
    {
        var most = MathF.Max(0, grip) * dt;
        return Math.Clamp(target - current, -most, most);
    }
}
