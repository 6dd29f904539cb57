namespace Tinkerfall.Platform.Synthesis;

/// <summary>
/// One sound source: an oscillator or noise, shaped by an envelope, a filter and optional modulation.
/// Times in seconds, frequencies in hertz, gains linear.
/// </summary>
public sealed class VoiceRecipe
{
    public float At { get; set; }

    /// <summary>How long the voice sounds, release included. In an instrument, 0 means "as long as the note".</summary>
    public float Length { get; set; }

    /// <summary>sine, triangle, square, saw, noise (white), pink, brown.</summary>
    public string Wave { get; set; } = "sine";

    public float Freq { get; set; } = 440f;

    /// <summary>Where the pitch glides to (exponentially) over <see cref="Glide"/> seconds; 0 keeps it.</summary>
    public float FreqEnd { get; set; }

    public float Glide { get; set; }

    /// <summary>Square duty cycle.</summary>
    public float Width { get; set; } = 0.5f;

    /// <summary>Extra detuned copies of the oscillator, <see cref="Spread"/> cents apart.</summary>
    public int Unison { get; set; } = 1;

    public float Spread { get; set; } = 8f;

    /// <summary>Additive partials instead of a plain sine: [ratio, gain, decay factor].</summary>
    public List<float[]>? Partials { get; set; }

    public VibratoRecipe? Vibrato { get; set; }

    public FmRecipe? Fm { get; set; }

    public float Attack { get; set; } = 0.002f;

    /// <summary>Time constant of the fall from full level to <see cref="Sustain"/>; 0: no fall.</summary>
    public float Decay { get; set; }

    public float Sustain { get; set; }

    /// <summary>Linear fade to silence over the voice's last seconds.</summary>
    public float Release { get; set; } = 0.005f;

    public FilterRecipe? Filter { get; set; }

    /// <summary>Tremolo: level swings by <c>Depth</c> at <c>Rate</c> Hz.</summary>
    public ModulationRecipe? Am { get; set; }

    /// <summary>Random short bursts gate the voice (rustle, crackle, rolling grit).</summary>
    public GrainRecipe? Grains { get; set; }

    public float Drive { get; set; }

    public float Gain { get; set; } = 1f;

    public RepeatRecipe? Repeat { get; set; }

    /// <summary>Makes the noise of two otherwise equal voices differ.</summary>
    public int Seed { get; set; }
}

public sealed class VibratoRecipe
{
    public float Rate { get; set; } = 5f;

    /// <summary>Semitones.</summary>
    public float Depth { get; set; } = 0.1f;

    /// <summary>Where the depth ends up at the voice's end (ramps linearly); null keeps <see cref="Depth"/>.</summary>
    public float? DepthEnd { get; set; }
}

public sealed class FmRecipe
{
    /// <summary>Modulator frequency over carrier frequency.</summary>
    public float Ratio { get; set; } = 1f;

    public float Index { get; set; } = 1f;

    /// <summary>Where the index falls to (time constant <see cref="Decay"/>).</summary>
    public float IndexEnd { get; set; }

    public float Decay { get; set; }
}

public sealed class FilterRecipe
{
    /// <summary>lowpass, highpass or bandpass.</summary>
    public string Type { get; set; } = "lowpass";

    public float Cutoff { get; set; } = 1000f;

    /// <summary>Where the cutoff sweeps to (exponentially, over the voice); 0 keeps it.</summary>
    public float CutoffEnd { get; set; }

    /// <summary>Resonance; 0.707 is flat.</summary>
    public float Q { get; set; } = 0.707f;

    /// <summary>In an instrument: the cutoff follows the note's pitch (1 = fully).</summary>
    public float KeyTrack { get; set; }
}

public sealed class ModulationRecipe
{
    public float Rate { get; set; } = 4f;
    public float Depth { get; set; } = 0.5f;
}

public sealed class GrainRecipe
{
    /// <summary>Bursts per second on average.</summary>
    public float Rate { get; set; } = 60f;

    /// <summary>Decay time of one burst.</summary>
    public float Length { get; set; } = 0.004f;

    /// <summary>How much the burst level varies (0: all equal, 1: 0 ... 1).</summary>
    public float Jitter { get; set; } = 0.7f;
}

/// <summary>The voice sounds <see cref="Count"/> times, each copy later, softer and retuned by the factors.</summary>
public sealed class RepeatRecipe
{
    public int Count { get; set; } = 1;
    public float Interval { get; set; } = 0.1f;
    public float IntervalScale { get; set; } = 1f;
    public float GainScale { get; set; } = 1f;
    public float FreqScale { get; set; } = 1f;
}
