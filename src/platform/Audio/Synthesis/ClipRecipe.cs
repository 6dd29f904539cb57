namespace Tinkerfall.Platform.Synthesis;

/// <summary>
/// A clip as content/audio describes it. An effect is a list of voices mixed over <see cref="Length"/> seconds;
/// a track is a tempo, a number of bars and parts of notes played by named instruments, rendered as one loop.
/// Both end up peak-normalised to <see cref="Peak"/>.
/// </summary>
public sealed class ClipRecipe
{
    /// <summary>What the clip is meant to sound like, for tools and logs.</summary>
    public string Name { get; set; } = "";

    /// <summary>"effect" or "track".</summary>
    public string Kind { get; set; } = "effect";

    /// <summary>Seconds, for an effect. A track's length comes from its tempo and bars.</summary>
    public float Length { get; set; }

    public float Peak { get; set; } = 0.5f;

    public List<VoiceRecipe> Voices { get; set; } = new();

    /// <summary>Beats per minute (tracks).</summary>
    public float Tempo { get; set; }

    public int BeatsPerBar { get; set; } = 4;

    public int Bars { get; set; }

    public Dictionary<string, VoiceRecipe> Instruments { get; set; } = new();

    public List<PartRecipe> Parts { get; set; } = new();

    public EchoRecipe? Echo { get; set; }

    public bool IsTrack => Kind == "track";

    public float SecondsPerBeat => 60f / Tempo;

    /// <summary>Seconds before the clip repeats (tracks) or ends (effects).</summary>
    public float Duration => IsTrack ? Bars * BeatsPerBar * SecondsPerBeat : Length;

    public int SampleCount => (int)MathF.Round(Duration * AudioClip.SampleRate);
}

/// <summary>One line of a track: an instrument and its notes (see <see cref="NoteScore"/>).</summary>
public sealed class PartRecipe
{
    public string Instrument { get; set; } = "";
    public string Notes { get; set; } = "";
    public float Gain { get; set; } = 1f;
}

/// <summary>A feedback delay over the whole track.</summary>
public sealed class EchoRecipe
{
    /// <summary>Delay in beats.</summary>
    public float Beats { get; set; } = 0.75f;
    public float Feedback { get; set; } = 0.3f;
    public float Mix { get; set; } = 0.25f;

    /// <summary>Each repeat is darkened by a one-pole low-pass at this frequency.</summary>
    public float Tone { get; set; } = 3000f;
}
