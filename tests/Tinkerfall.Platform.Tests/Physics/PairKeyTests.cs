namespace Tinkerfall.Platform.Tests.Physics;

public class PairKeyTests
{
    // A stack, a row and a rope: colliders made one after another touch their neighbours, so their ids differ
    // in the low bits only. Those keys must still spread over the table, or every lookup walks one long chain.
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(13)]
    public void Keys_of_neighbouring_ids_spread_over_distinct_hashes(int step)
    {
        var hashes = new HashSet<int>();
        const int pairs = 2000;
        for (var id = 1; id <= pairs; id++)
            hashes.Add(PairKeyComparer.Instance.GetHashCode(((long)id << 32) | (uint)(id + step)));
        Assert.True(hashes.Count > pairs * 99 / 100, $"only {hashes.Count} distinct hashes for {pairs} pairs");
        // And so do the buckets of a table of that size, which is what a lookup walks.
        var buckets = hashes.Select(h => (uint)h % 2053u).Distinct().Count();
        Assert.True(buckets > 2053 / 2, $"pairs fill only {buckets} of 2053 buckets");
    }
}
