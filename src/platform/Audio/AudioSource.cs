namespace Tinkerfall.Platform;

/// <summary>
/// Plays clips from an object. One-shots (<see cref="PlayOneShot"/>) overlap freely; <see cref="Play"/> puts the
/// source's clip on the run's single track, looping when <see cref="Loop"/> is set. Another source that plays
/// the track takes it over, and this one then reports not playing. The track stops when the object is
/// deactivated or destroyed; one-shots already sounding ring on.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Id of the clip <see cref="Play"/> plays ("MUSIC_MAIN_MENU"); see content/audio.</summary>
    public string? Clip;

    /// <summary>Volume of the track and the base of every one-shot's volume.</summary>
    public float Volume = 1f;

    public bool Loop;

    /// <summary>Start the clip on the track whenever the object becomes active.</summary>
    public bool PlayOnEnable;

    private AudioClip? _clip;
    private string? _resolvedId;
    private bool _paused;
    private AudioModule? _module;

    /// <summary>The clip <see cref="Play"/> plays. Setting a different clip stops this source's track.</summary>
    public AudioClip? CurrentClip
    {
        get
        {
            if (_resolvedId != Clip)
            {
                _resolvedId = Clip;
                _clip = Clip is null ? null : AudioClips.Find(Clip);
            }
            return _clip;
        }
        set
        {
            if (ReferenceEquals(value, CurrentClip)) return;
            Stop();
            _clip = value;
            Clip = _resolvedId = value?.Id;
        }
    }

    /// <summary>True while this source's clip sounds on the track (not paused, stopped, taken over or ended).</summary>
    public bool IsPlaying => Module is { } m && m.TrackOwner == this && m.Output.IsTrackPlaying;

    /// <summary>True while this source holds the track paused.</summary>
    public bool IsPaused => _paused && Module is { } m && m.TrackOwner == this;

    private AudioModule? Module => _module ??= (IsDestroyed ? null : GameObject.Scene?.Runtime)?.Module<AudioModule>()
        ?? (Runtime.HasCurrent ? Runtime.Current.Module<AudioModule>() : null);

    private bool CanSound => !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>
    /// Plays <paramref name="clip"/> once at <see cref="Volume"/> × <paramref name="volumeScale"/> × the player's effects
    /// volume (not clamped); nothing while the effects are silent.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanSound || Module is not { } m) return;
        m.PlayOneShot(clip, Volume * volumeScale);
    }

    /// <summary>
    /// Starts <see cref="CurrentClip"/> on the track. A source holding the track paused continues where it was;
    /// one already playing starts over.
    /// </summary>
    public void Play()
    {
        if (!CanSound || Module is not { } m || CurrentClip is not { } clip) return;
        if (_paused && m.TrackOwner == this)
        {
            _paused = false;
            m.Output.ResumeTrack();
            return;
        }
        _paused = false;
        m.PlayTrack(this, clip);
    }

    public void Pause()
    {
        if (Module is not { } m || m.TrackOwner != this || _paused) return;
        _paused = true;
        m.Output.PauseTrack();
    }

    public void Stop()
    {
        _paused = false;
        Module?.Release(this);
    }

    internal override void OnActiveInHierarchyChanged(bool active)
    {
        if (active)
        {
            if (PlayOnEnable) Play();
        }
        else
        {
            Stop();
        }
    }

    internal override void OnDetached() => Stop();
}
