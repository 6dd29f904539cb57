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

    internal void PlayTrack(AudioSource owner, AudioClip clip)
    {
        TrackOwner = owner;
        _sentVolume = owner.Volume;
        Output.PlayTrack(clip, owner.Volume, owner.Loop);
    }

    internal void Release(AudioSource owner)
    {
        if (TrackOwner != owner) return;
        TrackOwner = null;
        Output.StopTrack();
    }

    void IFrameModule.EndOfFrame()
    {
        if (TrackOwner is { } owner && owner.Volume != _sentVolume)
        {
            _sentVolume = owner.Volume;
            Output.SetTrackVolume(owner.Volume);
        }
        Output.Update(_runtime.Clock.UnscaledDeltaTime);
    }
}
