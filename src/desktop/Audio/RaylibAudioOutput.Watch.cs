using System.Diagnostics;
using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Audio;

/// <summary>
/// Noticing that the sound device stopped taking sound (the sound server went away, the device was unplugged).
/// Raylib reports nothing when that happens: its mixer simply stops asking for samples. So a small stream of silence
/// plays all the time, music or not, and when it has asked for nothing for <see cref="SilentSecondsBeforeLost"/>
/// seconds of real time the log says so, once, and a new device is looked for; when sound flows again, the log says
/// that once too.
/// </summary>
/// <remarks>
/// A frame that stalls does not count as silence: the mixer keeps asking meanwhile, and the first look after the
/// stall sees it. What happens once the device counts as gone is in RaylibAudioOutput.Reopen.cs.
/// </remarks>
public sealed unsafe partial class RaylibAudioOutput
{
    /// <summary>How long the mixer may ask for nothing before the device counts as gone (a loaded machine can starve it for a second or two).</summary>
    public const double SilentSecondsBeforeLost = 3;

    private readonly float[] _silence = new float[StreamFrames];
    private GameLog? _log;
    private AudioStream _probe;
    private bool _probeLoaded;
    private long _lastAsked;
    private bool _silent;

    /// <summary>True while the device has taken no sound for <see cref="SilentSecondsBeforeLost"/> seconds.</summary>
    public bool DeviceSilent => _silent;

    private void StartWatch()
    {
        _probe = _api.LoadAudioStream(AudioClip.SampleRate, 32, 1);
        _probeLoaded = _api.IsAudioStreamValid(_probe);
        if (!_probeLoaded) return;
        FeedSilence();
        FeedSilence();
        _api.PlayAudioStream(_probe);
        _lastAsked = Stopwatch.GetTimestamp();
    }

    private void StopWatch()
    {
        if (!_probeLoaded) return;
        _api.StopAudioStream(_probe);
        _api.UnloadAudioStream(_probe);
        _probeLoaded = false;
    }

    private void FeedSilence()
    {
        fixed (float* p = _silence) _api.UpdateAudioStream(_probe, p, StreamFrames);
    }

    /// <summary>Once a frame: has the mixer asked for samples lately?</summary>
    private void Watch()
    {
        if (_disposed || !DeviceReady || !_probeLoaded) return;
        var now = Stopwatch.GetTimestamp();
        var asked = false;
        for (var i = 0; i < 2 && _api.IsAudioStreamProcessed(_probe); i++)
        {
            FeedSilence();
            asked = true;
        }
        if (asked)
        {
            _lastAsked = now;
            if (!_silent) return;
            _silent = false;
            _log?.Info(Recovered(now));
            return;
        }
        if (_silent || Stopwatch.GetElapsedTime(_lastAsked, now).TotalSeconds < SilentSecondsBeforeLost) return;
        _silent = true;
        _log?.Warn($"audio: the sound device has taken no sound for {SilentSecondsBeforeLost} s (the sound server went away?); the game tries to open it again");
        BeginReopen(now);
    }
}
