namespace Tinkerfall.Platform;

/// <summary>
/// Hashing for collider pair keys (two ids in one long). The default hash of a long folds its halves with xor,
/// and ids made one after another differ in their low bits only, so the pairs of a stack (ids n and n + 1)
/// fell into a handful of buckets and every lookup walked a long chain. The key is mixed before it is folded.
/// </summary>
internal sealed class PairKeyComparer : IEqualityComparer<long>
{
    public static readonly PairKeyComparer Instance = new();

    public bool Equals(long x, long y) => x == y;

    public int GetHashCode(long key)
    {
        var h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32) ^ (int)h;
    }
}
