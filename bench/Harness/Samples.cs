namespace Tinkerfall.Bench.Harness;

/// <summary>A list of measurements with the order statistics the tables print.</summary>
public sealed class Samples
{
    private readonly List<double> _values = new();
    private double[]? _sorted;

    public int Count => _values.Count;
    public IReadOnlyList<double> Values => _values;
    public double Sum { get; private set; }

    public void Add(double v)
    {
        _values.Add(v);
        Sum += v;
        _sorted = null;
    }

    public void AddRange(Samples other)
    {
        foreach (var v in other._values) Add(v);
    }

    public double Mean => Count == 0 ? double.NaN : Sum / Count;
    public double Median => Percentile(50);
    public double P99 => Percentile(99);
    public double Max => Count == 0 ? double.NaN : Sorted()[^1];
    public double Min => Count == 0 ? double.NaN : Sorted()[0];

    /// <summary>The nearest-rank percentile (NaN without samples).</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return double.NaN;
        var s = Sorted();
        var rank = (int)Math.Ceiling(p / 100.0 * s.Length) - 1;
        return s[Math.Clamp(rank, 0, s.Length - 1)];
    }

    private double[] Sorted()
    {
        if (_sorted is null)
        {
            _sorted = _values.ToArray();
            Array.Sort(_sorted);
        }
        return _sorted;
    }
}
