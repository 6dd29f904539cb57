namespace Tinkerfall.Platform;

/// <summary>
/// The run's audio: the clip library and the host's output. The track belongs to one audio source at a
/// time (the last one that played it); the others see themselves as not playing. At the end of every frame
/// the output is fed and the owner's volume passed on.
/// </summary>
public sealed class AudioModule : IFrameModule
{
    private readonly Runtime _runtime;
    private float _sentVolume = float.NaN;

    internal AudioModule(Runtime runtime, IAudioOutput output, ClipLibrary clips)
    {
        _runtime = runtime;
        Output = output;
        Clips = clips;
    }

    public IAudioOutput Output { get; }
    public ClipLibrary Clips { get; }

    /// <summary>The audio source the track is playing for, or null.</summary>
    public AudioSource? TrackOwner { get; private set; }

    /// <summary>
    /// What the player's settings make of the music: its volume setting, and silence while the window is in the
    /// background (unless the player keeps the game running there).
    /// </summary>
    public float MusicScale => MachineSettings.QuietInBackground(_runtime) ? 0f : MachineSettings.MusicVolume(_runtime.Preferences);

    /// <summary>The same for one-shot effects.</summary>
    public float EffectsScale => MachineSettings.QuietInBackground(_runtime) ? 0f : MachineSettings.EffectsVolume(_runtime.Preferences);

    internal void PlayTrack(AudioSource owner, AudioClip clip)
    {
        TrackOwner = owner;
        _sentVolume = owner.Volume * MusicScale;
        Output.PlayTrack(clip, _sentVolume, owner.Loop);
    }

    internal void PlayOneShot(AudioClip clip, float volume)
    {
        var scale = EffectsScale;
        if (scale <= 0f) return;
        Output.PlayOneShot(clip, volume * scale);
    }

    internal void Release(AudioSource owner)
    {
        if (TrackOwner != owner) return;
        TrackOwner = null;
        Output.StopTrack();
    }

    void IFrameModule.EndOfFrame()
    {
        if (TrackOwner is { } owner && owner.Volume * MusicScale is var volume && volume != _sentVolume)
        {
            _sentVolume = volume;
            Output.SetTrackVolume(volume);
        }
        Output.Update(_runtime.Clock.UnscaledDeltaTime);
    }
}
