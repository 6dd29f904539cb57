using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A bomb. While the simulation runs it is lit by a hit at least <see cref="triggerSpeed"/> hard (or at Play, with
/// <see cref="lightOnPlay"/>), and <see cref="fuse"/> seconds later it goes off: every loose body within
/// <see cref="radius"/> is thrown straight away from it, up to <see cref="power"/> units per second for one at its
/// middle and less further out, whatever its mass; balloons in reach burst and other bombs in reach are lit. The
/// bomb itself is gone until Stop brings it back.
/// </summary>
/// <remarks>
/// The reach is the circle collider of a child named "Blast", switched off except for the one query at the bang, so
/// it never collects stars or blocks a drop. The effect is a copy of <see cref="effect"/> made at the first bang.
/// </remarks>
public sealed class BombController : Behaviour
{
    /// <summary>Speed given to a body at the bomb's middle (units per second); it falls off to a third at the edge of reach.</summary>
    public float power = 9;

    /// <summary>Seconds from lighting to the bang (0: at once).</summary>
    public float fuse;

    /// <summary>The fuse is lit when Play is pressed.</summary>
    public bool lightOnPlay;

    /// <summary>The slowest hit (relative speed, units per second) that lights the bomb.</summary>
    public float triggerSpeed = 1.5f;

    /// <summary>The effect shown at the bang.</summary>
    public GameObject? effect;

    public string fuseSound = "BOMB_FUSE";
    public string blastSound = "BOMB_BLAST";

    /// <summary>A bomb lit by another's bang goes off this long after it, so a chain is seen as a chain.</summary>
    internal const float ChainDelay = 0.12f;

    /// <summary>The share of <see cref="power"/> left at the edge of reach.</summary>
    internal const float EdgeShare = 1f / 3f;

    private Collider? blast;
    private Transform? spark;
    private readonly Collider[] found = new Collider[64];
    private readonly HashSet<Rigidbody> thrown = new();
    private GameObject? shownEffect;
    private float fuseLeft = -1;
    private bool wasLitOnPlay;

    /// <summary>The fuse is burning.</summary>
    public bool lit => fuseLeft >= 0;

    /// <summary>The reach of the bang in world units (the Blast circle's radius times its scale).</summary>
    public float radius => blast is CircleCollider c ? c.Radius * MathF.Abs(c.Transform.LossyScale.X) : 0;

    protected override void OnCreate()
    {
        var b = Transform.Find("Blast");
        blast = b?.GameObject.GetComponent<Collider>();
        spark = Transform.Find("Spark");
        if (blast is null) Log.Warn($"BombController on '{GameObject.Name}' has no Blast collider; it bangs without reach");
        if (blast is not null) blast.Enabled = false;
    }

    protected override void OnEnable() => Unlight();

    protected override void FixedUpdate()
    {
        var state = GameController.s?.state;
        if (state == State.start)
        {
            Unlight();
            return;
        }
        if (state != State.play) return;
        if (lightOnPlay && !lit && !wasLitOnPlay)
        {
            wasLitOnPlay = true;
            Light(fuse);
        }
        if (!lit) return;
        fuseLeft -= Time.FixedDeltaTime;
        if (fuseLeft <= 0) Explode();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (GameController.s?.state != State.play || lit) return;
        if (collision.RelativeVelocity.Length() < triggerSpeed) return;
        Light(fuse);
    }

    /// <summary>Lights the fuse to go off in <paramref name="seconds"/>; a shorter fuse already burning is kept.</summary>
    public void Light(float seconds)
    {
        if (lit && fuseLeft <= seconds) return;
        var wasLit = lit;
        fuseLeft = MathF.Max(0, seconds);
        if (spark is not null) spark.GameObject.SetActive(true);
        if (!wasLit && seconds > 0) GadgetSound.play(fuseSound);
    }

    private void Unlight()
    {
        fuseLeft = -1;
        wasLitOnPlay = false;
        if (spark is not null && spark.GameObject.ActiveSelf) spark.GameObject.SetActive(false);
    }

    /// <summary>The bang: throws, bursts and lights what is in reach, then the bomb is gone.</summary>
    public void Explode()
    {
        fuseLeft = -1;
        var centre = new Vector2(Transform.Position.X, Transform.Position.Y);
        var reach = radius;
        var count = 0;
        if (blast is not null)
        {
            blast.Enabled = true;
            count = Physics2D.OverlapCollider(blast, found);
            blast.Enabled = false;
        }
        thrown.Clear();
        for (var i = 0; i < count; i++)
        {
            var c = found[i];
            found[i] = null!;
            if (c.GameObject.GetComponentInParent<BombController>() is { } other && other != this)
            {
                if (other.GameObject.ActiveInHierarchy) other.Light(ChainDelay);
                continue;
            }
            if (c.AttachedRigidbody is not { } body || !thrown.Add(body)) continue;
            if (body.GameObject.GetComponent<ObjectStatus>() is { disableOnPuncture: true } popped)
            {
                popped.GameObject.SetActive(false);
                continue;
            }
            if (body.CurrentMass <= 0) continue;
            var kick = BlastVelocity(centre, body.Position, reach, power);
            body.AddImpulse(kick * body.CurrentMass);
        }
        thrown.Clear();
        ShowEffect();
        GadgetSound.play(blastSound);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// The change of velocity a body at <paramref name="at"/> gets from a bang at <paramref name="centre"/>: straight
    /// away from it (straight up for one at the very middle), <paramref name="power"/> at the middle falling off in a
    /// straight line to a third of it at <paramref name="reach"/>, and nothing beyond.
    /// </summary>
    internal static Vector2 BlastVelocity(Vector2 centre, Vector2 at, float reach, float power)
    {
        var d = at - centre;
        var distance = d.Length();
        if (reach <= 0 || distance > reach) return Vector2.Zero;
        var dir = distance > 1e-4f ? d / distance : Vector2.UnitY;
        var share = 1f - (1f - EdgeShare) * (distance / reach);
        return dir * power * share;
    }

    private void ShowEffect()
    {
        if (effect is null) return;
        var at = Transform.Position;
        if (shownEffect is null || shownEffect.IsDestroyed)
        {
            shownEffect = GameObject.Instantiate(effect, at, 0);
            shownEffect.Transform.Position = at;
            shownEffect.SetActive(true);
            return;
        }
        shownEffect.Transform.Position = at;
        shownEffect.SetActive(false);
        shownEffect.SetActive(true);
    }
}
