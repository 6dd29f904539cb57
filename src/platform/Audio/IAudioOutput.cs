namespace Tinkerfall.Platform;

/// <summary>
/// The machine's sound output, implemented by the host. It plays one-shot sounds that overlap (a new one
/// never cuts off one still sounding) and one track at a time (the music), which loops or plays once.
/// All calls come from the main thread. Volumes are passed on as the game gave them, unclamped: an output
/// that cannot play louder than full scale decides how to limit.
/// </summary>
public interface IAudioOutput
{
    /// <summary>
    /// Called once when the run starts, with the run's log and clips (an output may prepare the clips' samples in
    /// the background). An output without a device logs one line here and stays silent.
    /// </summary>
    void Open(GameLog log, ClipLibrary clips) { }

    /// <summary>Plays <paramref name="clip"/> once, mixed over everything else sounding.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Starts <paramref name="clip"/> from its beginning on the track, replacing whatever the track held.</summary>
    void PlayTrack(AudioClip clip, float volume, bool loop);

    /// <summary>Holds the track where it is; <see cref="ResumeTrack"/> continues from there.</summary>
    void PauseTrack();

    void ResumeTrack();

    /// <summary>Silences the track; the next <see cref="PlayTrack"/> starts over.</summary>
    void StopTrack();

    void SetTrackVolume(float volume);

    /// <summary>True while the track sounds: started, not paused, not stopped, and (when it does not loop) not at its end.</summary>
    bool IsTrackPlaying { get; }

    /// <summary>Once per frame, with the real time that passed: feeds streamed audio.</summary>
    void Update(float realDelta);
}
