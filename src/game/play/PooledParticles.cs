using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The scene's pool of short effects. Each kind keeps a list of instances; a request reuses the first one that
/// has finished (is inactive) and makes a new one only while all are still playing, so a list's length is the
/// most effects of its kind that were ever playing at once. Instances live under the pool's object.
/// </summary>
public sealed class PooledParticles : Behaviour
{
    /// <summary>A star being collected.</summary>
    public const int STARS = 0;
    /// <summary>The stars at the end of a won sub-level.</summary>
    public const int STARS_END = 1;
    /// <summary>A balloon bursting.</summary>
    public const int BALLOON_EXPLODED = 2;

    private static readonly SharedInstance<PooledParticles> Shared = new();

    public static PooledParticles? pooled { get => Shared.Value; set => Shared.Value = value; }

    public Particles[] particles = [];

    protected override void OnCreate()
    {
        pooled = this;
        foreach (var p in particles) p.list = new List<GameObject>();
    }

    /// <summary>Shows effect <paramref name="index"/> at <paramref name="pos"/>; a reused instance keeps its last rotation.</summary>
    public void spawn(int index, Vector3 pos) => activate(particles[index], pos, null);

    /// <summary>Shows effect <paramref name="index"/> at <paramref name="pos"/> turned to <paramref name="rotation"/>.</summary>
    public void spawn(int index, Vector3 pos, Quaternion rotation) => activate(particles[index], pos, rotation);

    private void activate(Particles entry, Vector3 pos, Quaternion? rotation)
    {
        var list = entry.list;
        for (var i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o is null || o.IsDestroyed || o.ActiveInHierarchy) continue;
            o.Transform.Position = pos;
            if (rotation is { } r) o.Transform.Rotation = r;
            o.SetActive(true);
            return;
        }

        if (entry.obj is null) return;
        var t = entry.obj.Transform;
        // Placed before it wakes: a particle system bursts the moment it is enabled, where it stands then.
        var copy = GameObject.Instantiate(entry.obj, pos, rotation is { } r0 ? Transform.AngleOf(r0) : t.Angle, Transform);
        copy.Transform.Position = pos;
        if (rotation is { } rot)
        {
            copy.Transform.Rotation = rot;
            copy.SetActive(true);
        }
        list.Add(copy);
    }
}

/// <summary>One kind of effect: the template to copy and the instances made so far, in creation order.</summary>
public sealed class Particles
{
    public GameObject? obj;
    public List<GameObject> list = new();
}
