namespace Tinkerfall.Platform.Synthesis;

/// <summary>
/// Renders one voice of a recipe. Per sample: oscillator (or noise, or partials, or FM) → envelope, tremolo
/// and grain gate → filter → drive → gain. The envelope rises over the attack, falls towards the sustain
/// level and fades to exact silence over the release, so every voice ends quietly.
/// </summary>
internal static class VoiceRenderer
{
    private const int FilterUpdate = 16;

    /// <param name="freq">The pitch to play (the recipe's own, or a note's).</param>
    /// <param name="length">Seconds, release included.</param>
    public static float[] Render(VoiceRecipe v, float freq, float length, float gain, uint seed, float cutoffScale = 1f)
    {
        var sr = AudioClip.SampleRate;
        var n = Math.Max(1, (int)MathF.Round(length * sr));
        var output = new float[n];
        var noise = new NoiseSource(seed);
        var grainNoise = new NoiseSource(seed * 2654435761u + 17u);
        var unison = Math.Max(1, v.Unison);
        var phases = new double[unison];
        var detune = new double[unison];
        for (var u = 0; u < unison; u++)
        {
            detune[u] = Math.Pow(2.0, (u - (unison - 1) / 2.0) * v.Spread / 1200.0);
            phases[u] = unison > 1 ? noise.Next01() : 0.0;
        }
        var partials = v.Partials;
        var partialPhases = partials is null ? null : new double[partials.Count];
        double modPhase = 0;

        // Exponential curves (glide, decays) advance by a constant factor per sample instead of an Exp per sample.
        var glideTime = v.Glide > 0 ? v.Glide : length;
        var glideRatio = v.FreqEnd > 0 ? v.FreqEnd / v.Freq : 1.0;
        var glideStep = Math.Pow(glideRatio, 1.0 / (glideTime * sr));
        var glideSamples = (int)(glideTime * sr);
        var glide = 1.0;
        var decayStep = v.Decay > 0 ? Math.Exp(-1.0 / (v.Decay * sr)) : 1.0;
        var decayLevel = 1.0;
        var attackSamples = (int)(Math.Max(v.Attack, 0f) * sr);
        double[]? partialLevel = null, partialStep = null;
        if (partials is not null)
        {
            partialLevel = new double[partials.Count];
            partialStep = new double[partials.Count];
            for (var k = 0; k < partials.Count; k++)
            {
                var p = partials[k];
                partialLevel[k] = p.Length > 1 ? p[1] : 1f;
                partialStep[k] = v.Decay > 0 ? Math.Exp(-1.0 / (v.Decay * (p.Length > 2 ? p[2] : 1f) * sr)) : 1.0;
            }
        }
        var mode = v.Filter?.Type switch
        {
            null or "lowpass" => FilterMode.Low,
            "highpass" => FilterMode.High,
            "bandpass" => FilterMode.Band,
            var other => throw new FormatException($"filter type '{other}' is not lowpass, highpass or bandpass"),
        };
        var filter = new StateVariableFilter();
        var cutoffRatio = v.Filter is { CutoffEnd: > 0 } fr ? fr.CutoffEnd / fr.Cutoff : 1f;

        var grainDecay = v.Grains is { } gr ? MathF.Exp(-1f / (MathF.Max(gr.Length, 1e-4f) * sr)) : 0f;
        var grainLevel = 0f;
        var nextGrain = v.Grains is { } g0 ? NextInterval(ref grainNoise, g0.Rate) : double.MaxValue;
        var driveNorm = v.Drive > 0 ? MathF.Tanh(v.Drive) : 1f;
        var releaseStart = length - MathF.Max(v.Release, 0f);
        var wave = v.Wave;

        for (var i = 0; i < n; i++)
        {
            var t = i / (float)sr;
            var f = freq * glide;
            if (i < glideSamples) glide *= glideStep;
            if (v.Vibrato is { } vib)
            {
                var depth = vib.DepthEnd is { } end ? vib.Depth + (end - vib.Depth) * (t / length) : vib.Depth;
                f *= MathF.Exp(depth * (MathF.Log(2f) / 12f) * MathF.Sin(2f * MathF.PI * vib.Rate * t));
            }
            var step = f / sr;

            float s;
            if (partials is not null)
            {
                s = 0;
                for (var k = 0; k < partials.Count; k++)
                {
                    var p = partials[k];
                    partialPhases![k] += step * p[0];
                    if (partialPhases[k] >= 1) partialPhases[k] -= Math.Floor(partialPhases[k]);
                    s += (float)partialLevel![k] * MathF.Sin(2f * MathF.PI * (float)partialPhases[k]);
                    partialLevel[k] *= partialStep![k];
                }
            }
            else if (wave is "noise" or "pink" or "brown")
            {
                s = wave == "noise" ? noise.White() : wave == "pink" ? noise.Pink() : noise.Brown();
            }
            else
            {
                s = 0;
                var index = 0f;
                if (v.Fm is { } fm)
                {
                    index = fm.Decay > 0 ? fm.IndexEnd + (fm.Index - fm.IndexEnd) * MathF.Exp(-t / fm.Decay) : fm.Index;
                    modPhase += step * fm.Ratio;
                    if (modPhase >= 1) modPhase -= Math.Floor(modPhase);
                }
                for (var u = 0; u < unison; u++)
                {
                    var st = step * detune[u];
                    phases[u] += st;
                    if (phases[u] >= 1) phases[u] -= Math.Floor(phases[u]);
                    var ph = phases[u];
                    s += wave switch
                    {
                        "sine" when v.Fm is not null => MathF.Sin(2f * MathF.PI * (float)ph + index * MathF.Sin(2f * MathF.PI * (float)modPhase)),
                        "sine" => MathF.Sin(2f * MathF.PI * (float)ph),
                        "triangle" => Oscillators.Triangle(ph),
                        "saw" => Oscillators.Saw(ph, st),
                        "square" => Oscillators.Square(ph, st, v.Width),
                        _ => throw new FormatException($"wave '{wave}' is not sine, triangle, square, saw, noise, pink or brown"),
                    };
                }
                if (unison > 1) s /= MathF.Sqrt(unison);
            }

            float e;
            if (i < attackSamples) e = i / (float)attackSamples;
            else if (v.Decay > 0 && partials is null)
            {
                e = v.Sustain + (1f - v.Sustain) * (float)decayLevel;
                decayLevel *= decayStep;
            }
            else e = 1f;
            if (t > releaseStart && v.Release > 0) e *= MathF.Max(0f, (length - t) / v.Release);
            s *= e;
            if (v.Am is { } am) s *= 1f - am.Depth * 0.5f * (1f + MathF.Sin(2f * MathF.PI * am.Rate * t));
            if (v.Grains is { } grains)
            {
                grainLevel *= grainDecay;
                while (t >= nextGrain)
                {
                    grainLevel += 1f - grains.Jitter * grainNoise.Next01();
                    nextGrain += NextInterval(ref grainNoise, grains.Rate);
                }
                s *= grainLevel;
            }
            if (v.Filter is { } fl)
            {
                if (i % FilterUpdate == 0)
                    filter.Set(fl.Cutoff * cutoffScale * (cutoffRatio == 1f ? 1f : MathF.Pow(cutoffRatio, t / length)), fl.Q);
                s = filter.Process(s, mode);
            }
            if (v.Drive > 0) s = MathF.Tanh(v.Drive * s) / driveNorm;
            output[i] = s * gain * v.Gain;
        }
        return output;
    }

    private static double NextInterval(ref NoiseSource rng, float rate) =>
        -Math.Log(1.0 - rng.Next01() * 0.999) / Math.Max(rate, 0.01f);
}
