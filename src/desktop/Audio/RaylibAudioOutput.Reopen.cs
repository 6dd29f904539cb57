using System.Diagnostics;

namespace Tinkerfall.Desktop.Audio;

/// <summary>
/// Opening the sound device again once it went quiet (the sound server restarted, the device came back). The
/// dead device is never closed or touched again: its mixer thread waits for the lost server for ever, and closing
/// would wait with it. Instead a fresh copy of the sound library opens a new device, off the main thread, with
/// back-off (1, 2, 4, then every 5 s) while nothing answers. A copy whose device would not open is tried again
/// the next time; one that opened but never took sound is left behind, at most <see cref="MaxLibraryCopies"/> in a run.
/// The clips are loaded into the new device as they are played, and the track goes on from where it was.
/// </summary>
public sealed unsafe partial class RaylibAudioOutput
{
    /// <summary>Library copies a run may load before it gives up and stays silent.</summary>
    public const int MaxLibraryCopies = 6;

    /// <summary>The longest wait between two tries.</summary>
    public const double MaxRetrySeconds = 5;

    private Task<Attempt>? _opening;
    private RaylibAudioApi? _spare;
    private long _lostAt;
    private long _nextTry;
    private long _switchedAt;
    private int _tries;
    private int _copies;
    private bool _reopened;
    private bool _gaveUp;
    private string? _lastProblem;

    private readonly record struct Attempt(RaylibAudioApi? api, bool ready, string? problem);

    /// <summary>Seconds to wait before try number <paramref name="attempt"/> (0 for the first).</summary>
    public static double RetryDelay(int attempt) => Math.Min(MaxRetrySeconds, Math.Pow(2, Math.Min(attempt, 8)));

    private void BeginReopen(long now)
    {
        _lostAt = now;
        _tries = 0;
        _nextTry = now + Ticks(RetryDelay(0));
    }

    /// <summary>Once a frame while the device is silent: starts, finishes or schedules a try to open a new one.</summary>
    private void Reopen()
    {
        if (!_silent || _disposed || _gaveUp || !DeviceReady) return;
        var now = Stopwatch.GetTimestamp();
        if (_opening is { } task)
        {
            if (!task.IsCompleted) return;
            _opening = null;
            var result = task.Result;
            if (result.ready) SwitchTo(result.api!, now);
            else
            {
                _spare = result.api;
                _lastProblem = result.problem ?? _lastProblem;
                Schedule(now);
            }
            return;
        }
        if (_switchedAt != 0)
        {
            // The new device opened; the watch says when it takes sound. One that never does is left behind too.
            if (Stopwatch.GetElapsedTime(_switchedAt, now).TotalSeconds < SilentSecondsBeforeLost) return;
            _switchedAt = 0;
            _lastProblem = "a device opened but took no sound";
            Schedule(now);
        }
        if (now < _nextTry) return;
        var spare = _spare;
        _spare = null;
        if (spare is null && _copies >= MaxLibraryCopies)
        {
            _gaveUp = true;
            _log?.Warn($"audio: the sound device could not be opened again ({_tries} tries over {Stopwatch.GetElapsedTime(_lostAt, now).TotalSeconds:0} s; last: {_lastProblem ?? "no device"}); the game goes on silent until the next start");
            return;
        }
        if (spare is null) _copies++;
        _tries++;
        _opening = Task.Run(() =>
        {
            string? problem = null;
            var api = spare ?? RaylibAudioApi.LoadCopy(out problem);
            if (api is null) return new Attempt(null, false, problem);
            return AudioDevice.OpenQuietly(api) ? new Attempt(api, true, null) : new Attempt(api, false, "no device answered");
        });
    }

    private void Schedule(long now) => _nextTry = now + Ticks(RetryDelay(_tries));

    /// <summary>Moves the output onto a freshly opened device. What lived on the dead one stays there, untouched.</summary>
    private void SwitchTo(RaylibAudioApi api, long now)
    {
        _sounds.Clear();
        _streamRunning = false;
        _streamLoaded = false;
        _probeLoaded = false;
        _api = api;
        OpenStreams();
        _switchedAt = now;
        _reopened = true;
        StartStreamWhenReady();
    }

    /// <summary>The watch heard the device again: the line for the log, and the reopening is over.</summary>
    private string Recovered(long now)
    {
        var seconds = Stopwatch.GetElapsedTime(_lostAt, now).TotalSeconds;
        var line = _reopened
            ? $"audio: the sound device is back: opened again {seconds:0} s after it went quiet ({_tries} {(_tries == 1 ? "try" : "tries")})"
            : "audio: the sound device takes sound again";
        _switchedAt = 0;
        _reopened = false;
        _tries = 0;
        return line;
    }

    /// <summary>
    /// Closes the device sound plays on now (the self-test, before it exits). A device that went quiet is left
    /// open: closing it would wait for its lost server.
    /// </summary>
    public void CloseDevice()
    {
        if (_silent || !DeviceReady) return;
        if (_api == RaylibAudioApi.Main) AudioDevice.Close();
        else _api.CloseAudioDevice();
    }

    private static long Ticks(double seconds) => (long)(seconds * Stopwatch.Frequency);
}
