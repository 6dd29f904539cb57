using System.Diagnostics;
using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Audio;

/// <summary>
/// Noticing that the sound device stopped taking sound (the sound server went away, the device was unplugged).
/// Raylib reports nothing when that happens: its mixer simply stops asking for samples. So a small stream of silence
/// plays all the time, music or not, and when it has asked for nothing for <see cref="SilentSecondsBeforeLost"/>
/// seconds of real time the log says so, once; if the mixer asks again, the log says that once too.
/// </summary>
/// <remarks>
/// The device is not opened again from here: with the sound server gone, closing Raylib's device waits for a mixer
/// thread that waits for the dead server for ever (the window would freeze with it), and a device opened again in
/// the same process took sound in only some of the tries. A frame that stalls does not count as silence: the mixer
/// keeps asking meanwhile, and the first look after the stall sees it.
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
        _probe = Raylib.LoadAudioStream(AudioClip.SampleRate, 32, 1);
        _probeLoaded = Raylib.IsAudioStreamValid(_probe);
        if (!_probeLoaded) return;
        FeedSilence();
        FeedSilence();
        Raylib.PlayAudioStream(_probe);
        _lastAsked = Stopwatch.GetTimestamp();
    }

    private void StopWatch()
    {
        if (!_probeLoaded) return;
        Raylib.StopAudioStream(_probe);
        Raylib.UnloadAudioStream(_probe);
        _probeLoaded = false;
    }

    private void FeedSilence()
    {
        fixed (float* p = _silence) Raylib.UpdateAudioStream(_probe, p, StreamFrames);
    }

    /// <summary>Once a frame: has the mixer asked for samples lately?</summary>
    private void Watch()
    {
        if (_disposed || !DeviceReady || !_probeLoaded) return;
        var now = Stopwatch.GetTimestamp();
        var asked = false;
        for (var i = 0; i < 2 && Raylib.IsAudioStreamProcessed(_probe); i++)
        {
            FeedSilence();
            asked = true;
        }
        if (asked)
        {
            _lastAsked = now;
            if (!_silent) return;
            _silent = false;
            _log?.Info("audio: the sound device takes sound again");
            return;
        }
        if (_silent || Stopwatch.GetElapsedTime(_lastAsked, now).TotalSeconds < SilentSecondsBeforeLost) return;
        _silent = true;
        _log?.Warn($"audio: the sound device has taken no sound for {SilentSecondsBeforeLost} s (the sound server went away?); the game goes on silent, and sound comes back at the next start");
    }
}
