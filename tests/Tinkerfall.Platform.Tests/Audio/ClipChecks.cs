namespace Tinkerfall.Platform.Tests.Audio;

/// <summary>Measurements the clip tests judge sounds by.</summary>
internal static class ClipChecks
{
    public const int Rate = AudioClip.SampleRate;

    /// <summary>Index of the last sample louder than <paramref name="relative"/> × the clip's peak.</summary>
    public static int LastAudible(float[] s, float relative)
    {
        var threshold = SignalMeasures.Peak(s) * relative;
        for (var i = s.Length - 1; i >= 0; i--)
            if (MathF.Abs(s[i]) > threshold) return i;
        return -1;
    }

    /// <summary>
    /// A fingerprint of a clip: how its energy spreads over 24 bands from 50 Hz to 16 kHz (unit length), how its
    /// level moves over 16 slices of its length, and its length.
    /// </summary>
    public sealed record Fingerprint(double[] Bands, double[] Envelope, int Length)
    {
        public static Fingerprint Of(float[] s) => new(ClipChecks.Bands(s), ClipChecks.Envelope(s), s.Length);

        public double DistanceTo(Fingerprint other) =>
            Euclid(Bands, other.Bands) + Euclid(Envelope, other.Envelope) / 4 + Math.Abs(Math.Log((double)Length / other.Length));
    }

    private static double Euclid(double[] x, double[] y) => Math.Sqrt(x.Zip(y, (p, q) => (p - q) * (p - q)).Sum());

    public static double[] Bands(float[] s)
    {
        var spectrum = SignalMeasures.AverageSpectrum(s, 2048);
        var bands = new double[24];
        double lo = Math.Log(50), hi = Math.Log(16000);
        for (var k = 1; k < spectrum.Length; k++)
        {
            var f = k * (double)Rate / 2048;
            if (f < 50 || f >= 16000) continue;
            bands[(int)((Math.Log(f) - lo) / (hi - lo) * 24)] += spectrum[k] * spectrum[k];
        }
        var total = bands.Sum();
        return bands.Select(e => Math.Sqrt(e / total)).ToArray();
    }

    public static double[] Envelope(float[] s, int slices = 16)
    {
        var e = new double[slices];
        for (var i = 0; i < slices; i++)
        {
            int from = s.Length * i / slices, to = s.Length * (i + 1) / slices;
            e[i] = SignalMeasures.Rms(s.AsSpan(from, to - from));
        }
        var max = e.Max();
        return e.Select(x => x / max).ToArray();
    }

    /// <summary>
    /// How much sharper the loop is at its seam than just before and after it: the energy of the second difference
    /// (what a click is made of) in a 64-sample window across the seam, over the largest such energy among the
    /// eight windows on either side. A seamless loop stays near or below 1; a jump at the seam stands far above.
    /// </summary>
    public static double SeamSharpness(float[] loop)
    {
        const int half = 32;
        var seam = SecondDifferenceEnergy(loop, 0, half);
        var neighbours = 1e-12;
        for (var k = 1; k <= 8; k++)
            neighbours = Math.Max(neighbours, Math.Max(SecondDifferenceEnergy(loop, 2 * half * k, half), SecondDifferenceEnergy(loop, -2 * half * k, half)));
        return seam / neighbours;
    }

    private static double SecondDifferenceEnergy(float[] s, int centre, int half)
    {
        var n = s.Length;
        float At(int j) => s[((j % n) + n) % n];
        double e = 0;
        for (var i = centre - half; i < centre + half; i++)
        {
            var h = At(i + 1) - 2 * At(i) + At(i - 1);
            e += h * h;
        }
        return e;
    }

    /// <summary>Sound starts per second: 10 ms frames whose level jumps to over twice the level of the frame before.</summary>
    public static double OnsetsPerSecond(float[] s)
    {
        const int frame = Rate / 100;
        var onsets = 0;
        var previous = 0f;
        var floor = SignalMeasures.Rms(s) * 0.1f;
        for (var start = 0; start + frame <= s.Length; start += frame)
        {
            var level = SignalMeasures.Rms(s.AsSpan(start, frame));
            if (level > floor && level > 2f * previous) onsets++;
            previous = level;
        }
        return onsets / (s.Length / (double)Rate);
    }
}
