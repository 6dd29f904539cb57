namespace Tinkerfall.Platform;

/// <summary>
/// The output of a headless run: plays nothing, records every request and keeps the track's state and
/// position as a real output would (a track that does not loop ends after its length). It never touches a
/// clip's samples, so recording costs no synthesis.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly List<AudioEvent> _events = new();
    private readonly List<(AudioClip Clip, double Ends)> _sounding = new();
    private bool _paused;

    public IReadOnlyList<AudioEvent> Events => _events;

    /// <summary>The one-shots among <see cref="Events"/>.</summary>
    public IEnumerable<AudioEvent> OneShots => _events.Where(e => e.Kind == AudioEventKind.OneShot);

    /// <summary>Real time seen through <see cref="Update"/>.</summary>
    public double Now { get; private set; }

    public AudioClip? TrackClip { get; private set; }
    public float TrackVolume { get; private set; }
    public bool TrackLoops { get; private set; }
    public bool IsTrackPaused => TrackClip is not null && _paused;

    /// <summary>Seconds into the track's clip (wrapped when it loops).</summary>
    public double TrackPosition { get; private set; }

    public bool IsTrackPlaying => TrackClip is not null && !_paused;

    /// <summary>One-shots whose clip has not yet run to its end, the ones a listener would hear now.</summary>
    public IReadOnlyList<AudioClip> Sounding
    {
        get
        {
            _sounding.RemoveAll(s => s.Ends <= Now);
            return _sounding.Select(s => s.Clip).ToList();
        }
    }

    public void Clear() => _events.Clear();

    public void PlayOneShot(AudioClip clip, float volume)
    {
        _events.Add(new AudioEvent(AudioEventKind.OneShot, clip.Id, volume, false, Now));
        _sounding.Add((clip, Now + clip.Length));
    }

    public void PlayTrack(AudioClip clip, float volume, bool loop)
    {
        _events.Add(new AudioEvent(AudioEventKind.TrackPlay, clip.Id, volume, loop, Now));
        TrackClip = clip;
        TrackVolume = volume;
        TrackLoops = loop;
        TrackPosition = 0;
        _paused = false;
    }

    public void PauseTrack()
    {
        if (TrackClip is null || _paused) return;
        _paused = true;
        _events.Add(new AudioEvent(AudioEventKind.TrackPause, TrackClip.Id, TrackVolume, TrackLoops, Now));
    }

    public void ResumeTrack()
    {
        if (TrackClip is null || !_paused) return;
        _paused = false;
        _events.Add(new AudioEvent(AudioEventKind.TrackResume, TrackClip.Id, TrackVolume, TrackLoops, Now));
    }

    public void StopTrack()
    {
        if (TrackClip is null) return;
        _events.Add(new AudioEvent(AudioEventKind.TrackStop, TrackClip.Id, TrackVolume, TrackLoops, Now));
        TrackClip = null;
        TrackPosition = 0;
        _paused = false;
    }

    public void SetTrackVolume(float volume) => TrackVolume = volume;

    public void Update(float realDelta)
    {
        Now += realDelta;
        if (TrackClip is null || _paused) return;
        TrackPosition += realDelta;
        var length = TrackClip.Length;
        if (TrackPosition < length) return;
        if (TrackLoops && length > 0) TrackPosition %= length;
        else TrackClip = null;
    }
}
