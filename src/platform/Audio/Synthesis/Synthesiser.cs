namespace Tinkerfall.Platform.Synthesis;

/// <summary>
/// Turns a <see cref="ClipRecipe"/> into samples. Pure and deterministic: the same recipe gives the same
/// samples. Effects mix their voices over the clip's length; tracks place every note on a loop and wrap
/// whatever rings past the loop's end onto its start, so the last sample leads straight into the first.
/// </summary>
public static class Synthesiser
{
    public static float[] Render(ClipRecipe recipe, string id)
    {
        Validate(recipe);
        var buffer = recipe.IsTrack ? RenderTrack(recipe, id, loops: 1) : RenderEffect(recipe, id);
        Normalise(buffer, PeakScale(buffer, recipe.Peak, id));
        return buffer;
    }

    /// <summary>
    /// A track played <paramref name="loops"/> times in a row as one performance, nothing wrapped: what a
    /// listener would hear if the music simply went on. Normalised to its own peak, so it matches the loop
    /// up to one scale factor; a stretch of it can be compared with the loop across its seam.
    /// </summary>
    public static float[] RenderContinuous(ClipRecipe recipe, string id, int loops)
    {
        Validate(recipe);
        if (!recipe.IsTrack) throw new ArgumentException("only a track loops", nameof(recipe));
        var buffer = RenderTrack(recipe, id, loops);
        Normalise(buffer, PeakScale(buffer, recipe.Peak, id));
        return buffer;
    }

    /// <summary>Checks the parts of a recipe that the renderer relies on; a fault names the field.</summary>
    public static void Validate(ClipRecipe r)
    {
        if (r.Kind is not "effect" and not "track") throw new FormatException($"kind '{r.Kind}' is not \"effect\" or \"track\"");
        if (!(r.Peak > 0 && r.Peak <= 0.99f)) throw new FormatException("peak must be above 0 and at most 0.99 (full scale clips)");
        if (r.IsTrack)
        {
            if (!(r.Tempo > 0) || r.Bars < 1 || r.BeatsPerBar < 1) throw new FormatException("a track needs tempo > 0, bars >= 1 and beatsPerBar >= 1");
            if (r.Parts.Count == 0) throw new FormatException("a track needs parts");
            foreach (var (name, inst) in r.Instruments) ValidateVoice(inst, $"instruments.{name}");
            var beats = r.Bars * r.BeatsPerBar;
            for (var i = 0; i < r.Parts.Count; i++)
            {
                var p = r.Parts[i];
                if (!r.Instruments.ContainsKey(p.Instrument)) throw new FormatException($"parts[{i}]: no instrument '{p.Instrument}'");
                float last;
                try { NoteScore.Parse(p.Notes, out last); }
                catch (FormatException e) { throw new FormatException($"parts[{i}].notes: {e.Message}", e); }
                // A part shorter or longer than the loop would drift against the others on every repeat.
                if (MathF.Abs(last - beats) > 1e-3f)
                    throw new FormatException($"parts[{i}] ({p.Instrument}) lasts {last:0.###} beats; the loop is {beats} ({r.Bars} bars of {r.BeatsPerBar})");
            }
        }
        else
        {
            if (!(r.Length > 0) || r.Length > 20) throw new FormatException("an effect needs a length in seconds (0 ... 20)");
            if (r.Voices.Count == 0) throw new FormatException("an effect needs voices");
            for (var i = 0; i < r.Voices.Count; i++)
            {
                var v = r.Voices[i];
                if (!(v.Length > 0)) throw new FormatException($"voices[{i}] needs a length");
                ValidateVoice(v, $"voices[{i}]");
                var end = VoiceEnd(v);
                if (end > r.Length + 1e-4f)
                    throw new FormatException($"voices[{i}] sounds until {end:0.###} s, past the clip's length {r.Length} s");
            }
        }
    }

    private static readonly string[] Waves = ["sine", "triangle", "square", "saw", "noise", "pink", "brown"];
    private static readonly string[] FilterTypes = ["lowpass", "highpass", "bandpass"];

    private static void ValidateVoice(VoiceRecipe v, string path)
    {
        if (Array.IndexOf(Waves, v.Wave) < 0) throw new FormatException($"{path}: wave '{v.Wave}' is not one of {string.Join(", ", Waves)}");
        if (v.Filter is { } f && Array.IndexOf(FilterTypes, f.Type) < 0)
            throw new FormatException($"{path}.filter: type '{f.Type}' is not one of {string.Join(", ", FilterTypes)}");
        if (!(v.Freq > 0) || v.FreqEnd < 0) throw new FormatException($"{path}: freq must be above 0 (and freqEnd not below)");
        if (v.Partials is { } partials)
            for (var k = 0; k < partials.Count; k++)
                if (partials[k].Length is < 1 or > 3 || !(partials[k][0] > 0))
                    throw new FormatException($"{path}.partials[{k}]: write [ratio, gain, decay factor] with a ratio above 0");
    }

    /// <summary>When a voice and all its repeats have finished.</summary>
    public static float VoiceEnd(VoiceRecipe v)
    {
        var start = v.At;
        var interval = v.Repeat?.Interval ?? 0f;
        var count = Math.Max(1, v.Repeat?.Count ?? 1);
        for (var k = 1; k < count; k++)
        {
            start += interval;
            interval *= v.Repeat!.IntervalScale;
        }
        return start + v.Length;
    }

    private static float[] RenderEffect(ClipRecipe r, string id)
    {
        var buffer = new float[r.SampleCount];
        for (var vi = 0; vi < r.Voices.Count; vi++)
        {
            var v = r.Voices[vi];
            var count = Math.Max(1, v.Repeat?.Count ?? 1);
            var at = v.At;
            var interval = v.Repeat?.Interval ?? 0f;
            var gain = 1f;
            var freq = v.Freq;
            for (var k = 0; k < count; k++)
            {
                var seed = Seed(id, vi, k, v.Seed);
                var samples = VoiceRenderer.Render(v, freq, v.Length, gain, seed);
                MixAt(buffer, samples, (int)MathF.Round(at * AudioClip.SampleRate), wrap: false);
                at += interval;
                if (v.Repeat is { } rep)
                {
                    interval *= rep.IntervalScale;
                    gain *= rep.GainScale;
                    freq *= rep.FreqScale;
                }
            }
        }
        return buffer;
    }

    /// <summary>One loop with every tail wrapped onto its start (loops = 1), or several loops laid end to end.</summary>
    private static float[] RenderTrack(ClipRecipe r, string id, int loops)
    {
        var loopLength = r.SampleCount;
        var buffer = new float[loopLength * loops];
        var spb = r.SecondsPerBeat;
        for (var pi = 0; pi < r.Parts.Count; pi++)
        {
            var part = r.Parts[pi];
            var inst = r.Instruments[part.Instrument];
            var notes = NoteScore.Parse(part.Notes, out _);
            for (var ni = 0; ni < notes.Count; ni++)
            {
                var note = notes[ni];
                var length = inst.Length > 0 ? inst.Length : note.Beats * spb + MathF.Max(inst.Release, 0f);
                var start = (int)MathF.Round(note.Beat * spb * AudioClip.SampleRate);
                var pitches = note.Pitches.Length == 0 ? [inst.Freq] : note.Pitches;
                var chordGain = 1f / MathF.Sqrt(pitches.Length);
                for (var ci = 0; ci < pitches.Length; ci++)
                {
                    var ratio = pitches[ci] / inst.Freq;
                    var cutoffScale = inst.Filter is { KeyTrack: not 0 } f ? MathF.Pow(ratio, f.KeyTrack) : 1f;
                    var seed = Seed(id, pi, ni * 8 + ci, inst.Seed);
                    var samples = VoiceRenderer.Render(inst, pitches[ci], length, part.Gain * chordGain, seed, cutoffScale);
                    for (var l = 0; l < loops; l++) MixAt(buffer, samples, start + l * loopLength, wrap: loops == 1);
                }
            }
        }
        if (r.Echo is { } echo)
        {
            if (loops == 1) ApplyLoopedEcho(buffer, echo, spb);
            else ApplyEcho(buffer, echo, spb);
        }
        return buffer;
    }

    private static void MixAt(float[] buffer, float[] samples, int start, bool wrap)
    {
        var n = buffer.Length;
        for (var i = 0; i < samples.Length; i++)
        {
            var j = start + i;
            if (j >= n)
            {
                if (!wrap) break;
                j %= n;
            }
            buffer[j] += samples[i];
        }
    }

    /// <summary>
    /// A feedback delay in its steady state over a loop: the delay line runs through the loop several times and
    /// only the last pass is kept, so the echoes of the end ring on over the start as they will when it repeats.
    /// </summary>
    private static void ApplyLoopedEcho(float[] buffer, EchoRecipe echo, float secondsPerBeat)
    {
        var n = buffer.Length;
        var feedback = Math.Clamp(echo.Feedback, 0f, 0.95f);
        var delay = Math.Clamp((int)MathF.Round(echo.Beats * secondsPerBeat * AudioClip.SampleRate), 1, n);
        // Enough passes that what is left of the first one is below -120 dB.
        var passes = 2 + (int)MathF.Ceiling(MathF.Log(1e-6f) / MathF.Log(MathF.Max(feedback, 1e-3f)) * delay / n);
        var wet = Echo(buffer, echo, secondsPerBeat, passes);
        for (var i = 0; i < n; i++) buffer[i] += wet[i] * echo.Mix;
    }

    private static void ApplyEcho(float[] buffer, EchoRecipe echo, float secondsPerBeat)
    {
        var wet = Echo(buffer, echo, secondsPerBeat, 1);
        for (var i = 0; i < buffer.Length; i++) buffer[i] += wet[i] * echo.Mix;
    }

    /// <summary>The echoes alone, after <paramref name="passes"/> runs of the delay line over the buffer.</summary>
    private static float[] Echo(float[] buffer, EchoRecipe echo, float secondsPerBeat, int passes)
    {
        var n = buffer.Length;
        var delay = Math.Clamp((int)MathF.Round(echo.Beats * secondsPerBeat * AudioClip.SampleRate), 1, n);
        var line = new float[delay];
        var wet = new float[n];
        var tone = 1f - MathF.Exp(-2f * MathF.PI * echo.Tone / AudioClip.SampleRate);
        var feedback = Math.Clamp(echo.Feedback, 0f, 0.95f);
        var lp = 0f;
        var pos = 0;
        for (var pass = 0; pass < passes; pass++)
        {
            for (var i = 0; i < n; i++)
            {
                var delayed = line[pos];
                lp += tone * (delayed - lp);
                line[pos] = buffer[i] + lp * feedback;
                pos = (pos + 1) % delay;
                if (pass == passes - 1) wet[i] = lp;
            }
        }
        return wet;
    }

    private static float PeakScale(float[] buffer, float peak, string id)
    {
        var max = 0f;
        foreach (var x in buffer)
        {
            if (!float.IsFinite(x)) throw new FormatException($"clip {id} rendered a value that is not a number");
            max = MathF.Max(max, MathF.Abs(x));
        }
        if (max < 1e-6f) throw new FormatException($"clip {id} renders silence");
        return peak / max;
    }

    private static void Normalise(float[] buffer, float scale)
    {
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= scale;
    }

    private static uint Seed(string id, int a, int b, int extra)
    {
        // FNV-1a over the id, then the voice's place: stable across runs and machines (string.GetHashCode is not).
        var h = 2166136261u;
        foreach (var c in id) h = (h ^ c) * 16777619u;
        h = (h ^ (uint)a) * 16777619u;
        h = (h ^ (uint)b) * 16777619u;
        h = (h ^ (uint)extra) * 16777619u;
        return h == 0 ? 1u : h;
    }
}
