using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Audio;

/// <summary>
/// Sound through Raylib. Each effect clip becomes a Raylib sound with a few aliases sharing its samples, so the
/// same effect can overlap itself; the track is an audio stream fed every frame from the clip's samples, wrapping
/// round at the end when it loops. Without an audio device everything stays silent after one log line, and the
/// track's state (playing, paused, ended) is still kept so the game sees the same behaviour.
/// </summary>
/// <remarks>
/// The clips' samples are synthesised on a background thread when the output opens (effects first), so the first
/// play of a sound rarely waits. A track whose samples are not ready yet starts as soon as they are.
/// </remarks>
public sealed unsafe partial class RaylibAudioOutput : IAudioOutput, IDisposable
{
    /// <summary>Frames per stream half-buffer: about 93 ms, refilled every frame.</summary>
    public const int StreamFrames = 4096;

    /// <summary>Voices per effect: how many copies of one sound can ring at once.</summary>
    public const int VoicesPerClip = 4;

    /// <summary>
    /// The loudest a single sound is played. The game passes collision volumes on unclamped (a hard hit can ask
    /// for 5 or more); clips peak at half scale, so twice their level is full scale and anything above would only clip.
    /// </summary>
    public const float MaxGain = 2f;

    private static RaylibAudioOutput? s_active;

    /// <summary>The library copy whose device plays now: the game's own, or a fresh one after the device was lost.</summary>
    private RaylibAudioApi _api = RaylibAudioApi.Main;

    private readonly Dictionary<AudioClip, Voices?> _sounds = new(ReferenceEqualityComparer.Instance);
    private readonly float[] _chunk = new float[StreamFrames];
    private AudioStream _stream;
    private bool _streamLoaded;
    private bool _streamRunning;
    private bool _disposed;

    private AudioClip? _track;
    private bool _loop;
    private bool _paused;
    private float _trackVolume = 1f;
    private double _position;
    private int _feed;

    /// <summary>True once <see cref="Open"/> found a working device.</summary>
    public bool DeviceReady { get; private set; }

    /// <summary>The background synthesis of every clip, started by <see cref="Open"/>.</summary>
    public Task? Prepared { get; private set; }

    public bool IsTrackPlaying => _track is not null && !_paused;

    public void Open(GameLog log, ClipLibrary clips)
    {
        _log = log;
        // A new run replaces the old one: its track must not keep sounding from a stream nobody feeds.
        s_active?.Silence();
        s_active = this;
        DeviceReady = AudioDevice.Open(_api);
        if (!DeviceReady)
        {
            log.Warn("audio: no output device (InitAudioDevice failed); the game runs silent");
            return;
        }
        OpenStreams();

        var all = new List<AudioClip>();
        foreach (var id in clips.Ids)
            if (clips.Find(id) is { } clip) all.Add(clip);
        // Effects are short and asked for first; tracks take a second or more each.
        all.Sort((a, b) => a.IsTrack.CompareTo(b.IsTrack));
        Prepared = Task.Run(() =>
        {
            foreach (var clip in all) _ = clip.Samples;
        });
    }

    /// <summary>The music stream and the watch's silent stream, on the device of <see cref="_api"/>.</summary>
    private void OpenStreams()
    {
        _api.SetAudioStreamBufferSizeDefault(StreamFrames);
        _stream = _api.LoadAudioStream(AudioClip.SampleRate, 32, 1);
        _streamLoaded = _api.IsAudioStreamValid(_stream);
        if (!_streamLoaded) _log?.Warn("audio: the music stream could not be opened; music stays silent");
        StartWatch();
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!DeviceReady || _disposed) return;
        var voices = VoicesOf(clip);
        if (voices is null) return;
        var sound = voices.Next();
        _api.SetSoundVolume(sound, Gain(volume));
        _api.PlaySound(sound);
    }

    public void PlayTrack(AudioClip clip, float volume, bool loop)
    {
        StopStream();
        _track = clip;
        _loop = loop;
        _paused = false;
        _trackVolume = volume;
        _position = 0;
        _feed = 0;
        StartStreamWhenReady();
    }

    public void PauseTrack()
    {
        if (_track is null || _paused) return;
        _paused = true;
        if (_streamRunning) _api.PauseAudioStream(_stream);
    }

    public void ResumeTrack()
    {
        if (_track is null || !_paused) return;
        _paused = false;
        if (_streamRunning) _api.ResumeAudioStream(_stream);
        else StartStreamWhenReady();
    }

    public void StopTrack()
    {
        StopStream();
        _track = null;
        _paused = false;
    }

    public void SetTrackVolume(float volume)
    {
        _trackVolume = volume;
        if (_streamLoaded) _api.SetAudioStreamVolume(_stream, Gain(volume));
    }

    public void Update(float realDelta)
    {
        Watch();
        Reopen();
        if (_track is null || _paused || _disposed) return;
        if (!_streamRunning) StartStreamWhenReady();
        // The track's own clock: it runs while the track sounds (or would, on a machine without a device).
        if (_streamRunning || !DeviceReady || !_streamLoaded) _position += realDelta;
        if (!_loop && _position >= _track.Length)
        {
            StopTrack();
            return;
        }
        if (!_streamRunning) return;
        for (var i = 0; i < 2 && _api.IsAudioStreamProcessed(_stream); i++) Feed();
    }

    private void StartStreamWhenReady()
    {
        if (!DeviceReady || !_streamLoaded || _track is null || _paused || _disposed) return;
        if (!_track.IsRendered) return;
        // Both halves full before the stream starts, so it never begins with a gap.
        Feed();
        Feed();
        _api.SetAudioStreamVolume(_stream, Gain(_trackVolume));
        _api.PlayAudioStream(_stream);
        _streamRunning = true;
    }

    /// <summary>Copies the next half-buffer of the track into the stream: wrapped at the end, or silence after it.</summary>
    private void Feed()
    {
        var samples = _track!.Samples;
        var n = samples.Length;
        for (var i = 0; i < StreamFrames; i++)
        {
            if (_feed >= n)
            {
                if (_loop && n > 0) _feed = 0;
                else
                {
                    _chunk[i] = 0;
                    continue;
                }
            }
            _chunk[i] = samples[_feed++];
        }
        fixed (float* p = _chunk) _api.UpdateAudioStream(_stream, p, StreamFrames);
    }

    private void StopStream()
    {
        if (_streamRunning) _api.StopAudioStream(_stream);
        _streamRunning = false;
    }

    private void Silence()
    {
        StopStream();
        _track = null;
    }

    private Voices? VoicesOf(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip, out var known)) return known;
        var samples = clip.Samples;
        Sound sound;
        fixed (float* p = samples)
        {
            var wave = new Wave { SampleCount = (uint)samples.Length, SampleRate = AudioClip.SampleRate, SampleSize = 32, Channels = 1, Data = p };
            // Raylib copies the samples into its own buffer here; the managed array may move afterwards.
            sound = _api.LoadSoundFromWave(wave);
        }
        Voices? voices = null;
        if (_api.IsSoundValid(sound))
        {
            var all = new Sound[VoicesPerClip];
            all[0] = sound;
            for (var i = 1; i < all.Length; i++) all[i] = _api.LoadSoundAlias(sound);
            voices = new Voices(all, _api);
        }
        _sounds[clip] = voices;
        return voices;
    }

    private static float Gain(float volume) => float.IsFinite(volume) ? Math.Clamp(volume, 0f, MaxGain) : 0f;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        StopStream();
        foreach (var voices in _sounds.Values)
        {
            if (voices is null) continue;
            for (var i = voices.All.Length - 1; i >= 1; i--) _api.UnloadSoundAlias(voices.All[i]);
            _api.UnloadSound(voices.All[0]);
        }
        _sounds.Clear();
        if (_streamLoaded) _api.UnloadAudioStream(_stream);
        _streamLoaded = false;
        StopWatch();
        if (s_active == this) s_active = null;
    }

    /// <summary>The copies of one sound, handed out so that a new play takes a free copy, or else the oldest.</summary>
    private sealed class Voices(Sound[] all, RaylibAudioApi api)
    {
        private int _next;

        public Sound[] All { get; } = all;

        public Sound Next()
        {
            for (var i = 0; i < All.Length; i++)
            {
                var k = (_next + i) % All.Length;
                if (!api.IsSoundPlaying(All[k]))
                {
                    _next = (k + 1) % All.Length;
                    return All[k];
                }
            }
            var oldest = All[_next];
            _next = (_next + 1) % All.Length;
            return oldest;
        }
    }
}
