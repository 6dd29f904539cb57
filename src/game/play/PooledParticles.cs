using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>Reuses finished effect instances. (Skeleton: the puzzle-play work fills it in.)</summary>
public sealed class PooledParticles : Behaviour
{
    public const int STARS = 0;
    public const int STARS_END = 1;
    public const int BALLOON_EXPLODED = 2;

    public static PooledParticles? pooled;

    public Particles[] particles = [];

    public void spawn(int index, Vector3 pos) { }
    public void spawn(int index, Vector3 pos, Quaternion rotation) { }
}

/// <summary>One kind of effect: its template and the instances made so far.</summary>
public sealed class Particles
{
    public GameObject? obj;
    public List<GameObject> list = new();
}
