using System.Numerics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Contact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Tinkerfall.Platform;

/// <summary>
/// The physics of one run, a frame module over one engine world. Each physics step: pending changes are
/// applied (new bodies and colliders, changed settings, transforms moved by game code), move requests,
/// scaled gravity and effectors add their velocities and forces, the world steps, transforms take the
/// bodies' poses, and then collision and trigger enter/stay/exit are delivered. Game code never runs inside
/// the engine's step or callbacks: what the engine reports there is only recorded.
/// </summary>
public sealed partial class PhysicsWorld : IFrameModule
{
    private const float MaxTravelPerStep = 0.95f * nkast.Aether.Physics2D.Settings.MaxTranslation;
    private const float MaxTurnPerStep = 0.95f * nkast.Aether.Physics2D.Settings.MaxRotation;

    private readonly Runtime _rt;
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<PhysicsJoint> _joints = new();
    private readonly List<Effector> _effectors = new();
    private readonly List<Shape> _shapeScratch = new();
    private int _nextColliderId = 1;
    private bool _reresolve;
    private bool _syncing;

    internal PhysicsWorld(Runtime rt, PhysicsSettings settings)
    {
        PhysicsSettings.ApplyEngineSettings();
        _rt = rt;
        Settings = settings;
        Engine = new AWorld(new nkast.Aether.Physics2D.Common.Vector2(0, -9.81f));
        Ground = Engine.CreateBody();
        Engine.ContactManager.ContactFilter = SolidPairsOnly;
        Engine.ContactManager.BeginContact = RecordBegin;
        _queryTrigger = QueryTriggerCandidate;
        _queryPoint = QueryPointCandidate;
        _queryOverlap = QueryOverlapCandidate;
    }

    /// <summary>The world of the running game.</summary>
    public static PhysicsWorld Current => Runtime.Current.Module<PhysicsWorld>() ?? throw new InvalidOperationException("this run has no physics");

    internal static PhysicsWorld? Of(GameObject obj) => obj.Scene?.Runtime.Module<PhysicsWorld>();

    /// <summary>Layer names and the layer collision matrix.</summary>
    public PhysicsSettings Settings { get; }

    internal AWorld Engine { get; }

    /// <summary>A static body at the origin that joints without a connected body pin to.</summary>
    internal Body Ground { get; }

    public Vector2 Gravity
    {
        get => PhysicsMath.ToNumerics(Engine.Gravity);
        set
        {
            Engine.Gravity = PhysicsMath.ToAether(value);
            foreach (var rb in _bodies)
                if (rb.Body is { } b) b.Awake = true;
        }
    }

    /// <summary>
    /// Bytes the engine's own steps allocated on this thread so far (with continuous collision its impact sweep
    /// allocates for every pair it checks), so that a measurement can tell the platform's garbage from the engine's.
    /// </summary>
    internal long EngineAllocatedBytes { get; private set; }

    /// <summary>
    /// Stopwatch ticks spent inside the engine's own steps so far, so that a measurement can split a frame into
    /// the engine's work and the platform's around it, on the world the game really runs.
    /// </summary>
    internal long EngineTicks { get; private set; }

    /// <summary>Move requests the steps so far carried out (drags, scripted movers).</summary>
    internal long MovesStarted { get; private set; }

    /// <summary>
    /// What this world does that the bare engine does not, for a measurement that compares the two: effectors,
    /// gravity scaled per body (added as a force each step) and, when <paramref name="movesBefore"/> is given,
    /// move requests carried out since that count.
    /// </summary>
    internal List<string> DifferencesFromBareEngine(long? movesBefore = null)
    {
        var differs = new List<string>();
        if (_effectors.Count > 0) differs.Add("effectors");
        if (_bodies.Exists(rb => rb.GravityScale != 1f && rb.BodyType == BodyType.Dynamic)) differs.Add("scaled gravity");
        if (movesBefore is { } m && MovesStarted > m) differs.Add("scripted moves");
        return differs;
    }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    void IFrameModule.FixedStep(float dt) => Step(dt);

    void IFrameModule.PointerEvents() => HandlePointer();

    /// <summary>One physics step of <paramref name="dt"/> seconds with its callbacks (the frame loop calls this).</summary>
    public void Step(float dt)
    {
        Sync();
        BeforeStep(dt);
        _beginVelocities.Clear();
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Engine.Step(dt);
        EngineTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
        EngineAllocatedBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        AfterStep();
        CollectCollisions();
        CollectTriggers();
        DeliverEvents();
    }

    private void BeforeStep(float dt)
    {
        var gravity = Engine.Gravity;
        foreach (var rb in _bodies)
        {
            var b = rb.Body;
            if (b is null) continue;
            if (rb.HasMove || rb.HasRotationMove) StartMove(rb, b, dt, gravity);
            if (b.Awake) rb.PoseTouched = _triggerCollections;
            if (rb.GravityScale != 1f && b.Awake && b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic)
                b.ApplyForce(gravity * (rb.GravityScale * b.Mass));
        }
        foreach (var e in _effectors) e.Apply(this, dt);
    }

    /// <summary>
    /// The engine has no move request: the body gets, for one step, the velocity that carries it to the target,
    /// with gravity and damping of a dynamic body allowed for; its own velocity is put back after the step.
    /// </summary>
    private void StartMove(Rigidbody rb, Body b, float dt, nkast.Aether.Physics2D.Common.Vector2 gravity)
    {
        var dynamic = b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic;
        if (b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static || !(dt > 0))
        {
            rb.HasMove = rb.HasRotationMove = false;
            return;
        }
        // The engine caps a body's travel per step; a longer jump is a teleport, not a sweep.
        var delta = rb.HasMove ? rb.MoveTarget - PhysicsMath.ToNumerics(b.Position) : Vector2.Zero;
        var turn = rb.HasRotationMove ? rb.RotationTarget * PhysicsMath.Deg2Rad - b.Rotation : 0f;
        if (delta.Length() > MaxTravelPerStep || MathF.Abs(turn) > MaxTurnPerStep)
        {
            var p = rb.HasMove ? PhysicsMath.ToAether(rb.MoveTarget) : b.Position;
            b.SetTransform(p, b.Rotation + turn);
            // Then it holds still there for the step, as a move of no length would.
            delta = Vector2.Zero;
            turn = 0;
        }
        MovesStarted++;
        rb.SavedVelocity = PhysicsMath.ToNumerics(b.LinearVelocity);
        rb.SavedAngularVelocity = b.AngularVelocity;
        rb.MovedLinear = rb.HasMove;
        rb.MovedAngular = rb.HasRotationMove;
        if (rb.HasMove)
        {
            var v = delta / dt;
            if (dynamic)
            {
                var keep = 1f - dt * b.LinearDamping;
                if (keep > 0) v /= keep;
                v -= PhysicsMath.ToNumerics(gravity) * (rb.GravityScale * dt);
            }
            b.LinearVelocity = PhysicsMath.ToAether(v);
        }
        if (rb.HasRotationMove)
        {
            var w = turn / dt;
            if (dynamic && !rb.FixedRotation)
            {
                var keep = 1f - dt * b.AngularDamping;
                if (keep > 0) w /= keep;
            }
            b.AngularVelocity = w;
        }
        b.Awake = true;
        rb.HasMove = rb.HasRotationMove = false;
    }

    private void AfterStep()
    {
        foreach (var rb in _bodies)
        {
            var b = rb.Body;
            if (b is null) continue;
            if (rb.MovedLinear) b.LinearVelocity = PhysicsMath.ToAether(rb.SavedVelocity);
            if (rb.MovedAngular) b.AngularVelocity = rb.SavedAngularVelocity;
            rb.MovedLinear = rb.MovedAngular = false;
            // The engine wakes bodies that an awake one touches during the step; each of them may have moved.
            if (b.Awake) rb.PoseTouched = _triggerCollections;
            // A sleeping body did not move in the step: what game code did to its transform is already in it.
            if (!b.Awake || b.BodyType == nkast.Aether.Physics2D.Dynamics.BodyType.Static) continue;
            var p = b.Position;
            var a = b.Rotation;
            if (p.X == rb.WrittenPosition.X && p.Y == rb.WrittenPosition.Y && a == rb.WrittenRotation) continue;
            rb.WritePoseToTransform();
        }
    }

    private bool SolidPairsOnly(Fixture a, Fixture b) => !a.IsSensor && !b.IsSensor;

    /// <summary>Inside the engine's step: only records the velocities a new contact began with.</summary>
    private bool RecordBegin(Contact contact)
    {
        if (contact.FixtureA.Tag is Collider a && contact.FixtureB.Tag is Collider b)
        {
            var key = PairKey(a, b);
            if (!_beginVelocities.ContainsKey(key))
            {
                var (first, second) = a.Id < b.Id ? (contact.FixtureA.Body, contact.FixtureB.Body) : (contact.FixtureB.Body, contact.FixtureA.Body);
                _beginVelocities[key] = (PhysicsMath.ToNumerics(first.LinearVelocity), PhysicsMath.ToNumerics(second.LinearVelocity));
            }
        }
        return true;
    }

    internal static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Applies pending changes at once, so a body set through its transform is where the transform says.</summary>
    internal void TeleportNow(Rigidbody rb)
    {
        if (rb.Registered) Sync();
    }

    internal void Log(string warning) => _rt.Log.Warn(warning);

    void IFrameModule.SceneUnloading(Scene scene)
    {
        // Objects of the scene unregister themselves as they are torn down; a press on one of them is forgotten.
        if (_pressed is not null && _pressed.GameObject.Scene == scene) _pressed = null;
    }
}
