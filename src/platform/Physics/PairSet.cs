namespace Tinkerfall.Platform;

/// <summary>Collider pairs in the order found, with a lookup by pair; reused step after step without allocating.</summary>
internal sealed class PairSet
{
    // Room for a busy machine's touching pairs from the start, so the first crowded step of a run does not grow them.
    private const int InitialCapacity = 128;

    private readonly List<(Collider A, Collider B)> _pairs = new(InitialCapacity);
    private readonly Dictionary<long, int> _index = new(InitialCapacity, PairKeyComparer.Instance);

    public int Count => _pairs.Count;

    public (Collider A, Collider B) this[int i] => _pairs[i];

    public bool Contains(long key) => _index.ContainsKey(key);

    /// <summary>Adds the pair (lower id first); false when it is already there.</summary>
    public bool Add(Collider a, Collider b)
    {
        var key = PhysicsWorld.PairKey(a, b);
        if (!_index.TryAdd(key, _pairs.Count)) return false;
        _pairs.Add(a.Id < b.Id ? (a, b) : (b, a));
        return true;
    }

    public void Clear()
    {
        _pairs.Clear();
        _index.Clear();
    }
}
