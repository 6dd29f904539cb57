namespace Tinkerfall.Platform;

/// <summary>Measurements of sample buffers: level, peak, spectrum. For tests, tools and the audio self-test.</summary>
public static class SignalMeasures
{
    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.IsEmpty) return 0;
        double sum = 0;
        foreach (var x in s) sum += (double)x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        var max = 0f;
        foreach (var x in s) max = MathF.Max(max, MathF.Abs(x));
        return max;
    }

    /// <summary>
    /// Magnitude spectrum averaged over Hann-windowed frames of <paramref name="frameSize"/> (a power of two)
    /// with half overlap. Bin k is k · sampleRate / frameSize hertz.
    /// </summary>
    public static double[] AverageSpectrum(ReadOnlySpan<float> s, int frameSize = 4096)
    {
        if (frameSize < 2 || (frameSize & (frameSize - 1)) != 0) throw new ArgumentException("frame size must be a power of two", nameof(frameSize));
        var result = new double[frameSize / 2];
        var re = new double[frameSize];
        var im = new double[frameSize];
        var frames = 0;
        var hop = frameSize / 2;
        for (var start = 0; frames == 0 || start + frameSize <= s.Length; start += hop)
        {
            for (var i = 0; i < frameSize; i++)
            {
                var j = start + i;
                var w = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / frameSize);
                re[i] = j < s.Length ? s[j] * w : 0;
                im[i] = 0;
            }
            Fft(re, im);
            for (var k = 0; k < result.Length; k++) result[k] += Math.Sqrt(re[k] * re[k] + im[k] * im[k]);
            frames++;
            if (start + frameSize >= s.Length) break;
        }
        for (var k = 0; k < result.Length; k++) result[k] /= frames;
        return result;
    }

    /// <summary>The strongest frequency above <paramref name="minimumHz"/>, refined between bins.</summary>
    public static float DominantFrequency(ReadOnlySpan<float> s, int sampleRate = AudioClip.SampleRate, float minimumHz = 40f, int frameSize = 8192)
    {
        var spectrum = AverageSpectrum(s, frameSize);
        var first = Math.Max(1, (int)(minimumHz * frameSize / sampleRate));
        var best = first;
        for (var k = first; k < spectrum.Length - 1; k++)
            if (spectrum[k] > spectrum[best]) best = k;
        var offset = 0.0;
        if (best > 0 && best < spectrum.Length - 1)
        {
            // A parabola through the peak bin and its neighbours (in log magnitude) finds the peak between bins.
            double a = Math.Log(spectrum[best - 1] + 1e-12), b = Math.Log(spectrum[best] + 1e-12), c = Math.Log(spectrum[best + 1] + 1e-12);
            var denominator = a - 2 * b + c;
            if (Math.Abs(denominator) > 1e-12) offset = 0.5 * (a - c) / denominator;
        }
        return (float)((best + offset) * sampleRate / frameSize);
    }

    /// <summary>In-place radix-2 FFT.</summary>
    public static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (var i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (var k = 0; k < len / 2; k++)
                {
                    var ur = re[i + k];
                    var ui = im[i + k];
                    var vr = re[i + k + len / 2] * cr - im[i + k + len / 2] * ci;
                    var vi = re[i + k + len / 2] * ci + im[i + k + len / 2] * cr;
                    re[i + k] = ur + vr;
                    im[i + k] = ui + vi;
                    re[i + k + len / 2] = ur - vr;
                    im[i + k + len / 2] = ui - vi;
                    var next = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = next;
                }
            }
        }
    }
}
