using System.Collections;
using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A physics object that takes part in the puzzle: its puzzle settings, the pose Stop returns it to, its share
/// of the open-objective count, and the switch of its body between placing (kinematic, trigger while handled)
/// and playing (solid, dynamic if <see cref="dynamicOnPlay"/>). While the player handles it, it keeps
/// <see cref="collided"/> up to date so that the drag input can refuse a drop onto something.
/// </summary>
/// <remarks>Needs a physics body and a collider on its own object; the red flash needs a sprite renderer there.</remarks>
public sealed class ObjectStatus : Behaviour
{
    /// <summary>How the player is handling the object.</summary>
    public enum ObjectInputState
    {
        /// <summary>Not touched by the player.</summary>
        Inactive = 0,
        /// <summary>Being dragged.</summary>
        Dragged = 1,
        /// <summary>Selected after a drag: the rotation handle is shown for it.</summary>
        Rotated = 2,
    }

    /// <summary>What the object must do for the sub-level to be won.</summary>
    public enum Objective
    {
        none = 0,
        /// <summary>Met when the object touches a collider on the target layer.</summary>
        shift = 1,
        /// <summary>Met when the object is deactivated (burst, punctured, swallowed).</summary>
        disable = 2,
    }

    /// <summary>The layer whose colliders meet a <see cref="Objective.shift"/> objective.</summary>
    public const int TargetLayer = 12;

    public bool collided;
    public bool draggable;
    public bool resetOnStart;
    private bool reseted = true;
    public bool dynamicOnPlay;
    public bool disableOnPuncture;
    public int disableParticleIndex;
    public int itemNo = -1;
    private Vector3 oriPos;
    private Quaternion oriRot;
    private Rigidbody? rigid;
    private Collider? col;
    public Objective objective = Objective.none;
    private bool objectiveCompleted;
    private readonly int targetLayer = TargetLayer;
    public ObjectInputState objectInputState = ObjectInputState.Inactive;
    private bool bFadeRed;

    private readonly Collider[] overlapResult = new Collider[1];

    /// <summary>The recorded pose Stop returns the object to.</summary>
    public Vector3 OriginalPosition => oriPos;
    public Quaternion OriginalRotation => oriRot;

    /// <summary>The objective has been met and taken off the count.</summary>
    public bool ObjectiveCompleted => objectiveCompleted;

    /// <summary>The red flash is running.</summary>
    public bool IsFlashing => bFadeRed;

    private bool colStartsTrigger;

    protected override void OnCreate()
    {
        rigid = GetComponent<Rigidbody>();
        col = GetComponent<Collider>();
        colStartsTrigger = col is { IsTrigger: true };
        itemNo = -1;
    }

    /// <summary>
    /// Whether <paramref name="c"/>, a collider of this object, is solid once the simulation runs. The object's own
    /// collider is a trigger while the player handles it (and stays one until Play), yet it is a piece that
    /// another item must not be dropped onto; any other trigger (a target area, a fan's air) is not.
    /// </summary>
    public bool SolidInPlay(Collider c) => ReferenceEquals(c, col) ? !colStartsTrigger : !c.IsTrigger;

    protected override void Start()
    {
        setOriPosRot(Transform);
        var game = GameController.s;
        if (objective != Objective.none && game is not null) game.gameObjective++;
        if (dynamicOnPlay && rigid is not null) rigid.BodyType = BodyType.Kinematic;
        if (!draggable) game?.nonDragableObjects.Add(GameObject);
        if (rigid is not null) rigid.Velocity = Vector2.Zero;
    }

    /// <summary>Records the world position and rotation of <paramref name="t"/> as the pose Stop returns to.</summary>
    public void setOriPosRot(Transform t)
    {
        oriPos = t.Position;
        oriRot = t.Rotation;
    }

    protected override void FixedUpdate()
    {
        // A handled object passes through the others; it stays a trigger until the simulation runs.
        if (objectInputState == ObjectInputState.Dragged && col is not null && !col.IsTrigger) col.IsTrigger = true;

        var game = GameController.s;
        if (game is null) return;
        switch (game.state)
        {
            case State.start:
                if (objectInputState == ObjectInputState.Inactive && collided) collided = false;
                if (resetOnStart && !reseted) Restore(game);
                break;
            case State.play:
                objectInputState = ObjectInputState.Inactive;
                if (col is not null && col.IsTrigger) col.IsTrigger = false;
                if (dynamicOnPlay && rigid is not null && rigid.BodyType != BodyType.Dynamic) rigid.BodyType = BodyType.Dynamic;
                reseted = false;
                break;
        }
    }

    /// <summary>The one restoration after a run: back to the recorded pose, held, objective reopened.</summary>
    private void Restore(GameController game)
    {
        reseted = true;
        Transform.Position = oriPos;
        Transform.Rotation = oriRot;
        collided = false;
        foreach (var wheel in GameObject.GetComponents<WheelJoint>()) wheel.UseMotor = false;
        if (dynamicOnPlay && rigid is not null)
        {
            rigid.Velocity = Vector2.Zero;
            rigid.AngularVelocity = 0;
            rigid.BodyType = BodyType.Kinematic;
        }
        if (objectiveCompleted)
        {
            objectiveCompleted = false;
            game.gameObjective++;
        }
    }

    protected override void OnDisable()
    {
        // Deactivation ends a running flash; without this the object could never flash again.
        bFadeRed = false;
        var game = GameController.s;
        if (resetOnStart) game?.disabledObjects.Add(GameObject);
        if (disableOnPuncture && game is not null && game.state == State.play
            && PooledParticles.pooled is { } pool && pool.GameObject.ActiveInHierarchy)
        {
            pool.spawn(disableParticleIndex, Transform.Position, Transform.Rotation);
        }
        if (objective == Objective.disable)
        {
            objectiveCompleted = true;
            if (game is not null) game.gameObjective--;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (objectInputState != ObjectInputState.Inactive)
        {
            collided = true;
            col = GetComponent<Collider>();
            collided = OverlapsSolid();
        }
        if (other.GameObject.Layer == targetLayer && objective == Objective.shift && !objectiveCompleted)
        {
            var game = GameController.s;
            if (game is not null) game.gameObjective--;
            objectiveCompleted = true;
        }
    }

    /// <remarks>
    /// Only a solid collider keeps the overlap, as in the enter and leave queries: a star or a target area that
    /// the object passes over is no obstacle to dropping it there.
    /// </remarks>
    protected override void OnTriggerStay(Collider other)
    {
        if (objectInputState != ObjectInputState.Inactive && !other.IsTrigger) collided = true;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (objectInputState == ObjectInputState.Inactive) return;
        collided = false;
        col = GetComponent<Collider>();
        collided = OverlapsSolid();
    }

    /// <summary>Whether a solid collider overlaps the object's own collider (one result is enough).</summary>
    private bool OverlapsSolid()
    {
        if (col is null) return false;
        overlapResult[0] = null!;
        return Physics2D.OverlapCollider(col, overlapResult) > 0;
    }

    /// <summary>Starts the red flash unless it is already running.</summary>
    public void cannotBeDragged()
    {
        if (!bFadeRed) StartCoroutine(fadeRed());
    }

    /// <summary>The red flash: red, then 20 steps of 0.1 s towards (1, 0.95, 0.95); the colour is left there.</summary>
    public IEnumerator fadeRed()
    {
        bFadeRed = true;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.Color = new Color(1, 0, 0, 1);
        var i = 0f;
        while (i < 1f)
        {
            if (sprite is not null) sprite.Color = new Color(1, i, i, 1);
            i += 0.05f;
            yield return new WaitForSeconds(0.1f);
        }
        bFadeRed = false;
    }
}
