using System.Globalization;
using System.Numerics;
using System.Text;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A play driver that passes everything on to another and watches what happens on the way: it counts the
/// frames run, notes the game time and frame at which the simulation started and at which the win was
/// detected, and writes every touch as a step of the screenshot command's touch script (press, move,
/// release, wait), so a verified run can be replayed frame for frame in the window.
/// </summary>
public sealed class RecordingPlayDriver : IPlayDriver
{
    private readonly IPlayDriver _inner;
    private readonly float _frameTime;
    private readonly StringBuilder _script = new();
    private int _pendingWait;

    public RecordingPlayDriver(IPlayDriver inner, float frameTime)
    {
        if (frameTime <= 0) throw new ArgumentOutOfRangeException(nameof(frameTime), "a frame must last some time");
        _inner = inner;
        _frameTime = frameTime;
        _script.Append("# touch script recorded by the level verifier; one step per frame, 'wait N' for N frames\n");
    }

    /// <summary>Frames run through this driver so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>The frame (counted from the first one run here) in which the simulation was first seen running; -1 before.</summary>
    public int PlayFrame { get; private set; } = -1;

    /// <summary>The frame in which the win was first seen detected; -1 before.</summary>
    public int WinFrame { get; private set; } = -1;

    /// <summary>Game seconds from the start of the simulation to the detection of the win; null when there was no win.</summary>
    public float? SecondsToWin => _playTime is { } p && _winTime is { } w ? (float)(w - p) : null;

    private double? _playTime;
    private double? _winTime;

    /// <summary>The touches so far as a touch script for <c>tinkerfall shot --script</c>.</summary>
    public string Script
    {
        get
        {
            FlushWait();
            return _script.ToString();
        }
    }

    public void Press(Vector2 screen)
    {
        Step($"press {F(screen.X)} {F(screen.Y)}");
        _inner.Press(screen);
        Observe(1);
    }

    public void MoveTo(Vector2 screen, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Step($"move {F(screen.X)} {F(screen.Y)}");
            _inner.MoveTo(screen, 1);
            Observe(1);
        }
    }

    public void Release()
    {
        Step("release");
        _inner.Release();
        Observe(1);
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) OneFrame();
    }

    /// <summary>Frame by frame, so the frames counted and the waits written are exactly those run.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / _frameTime);
        for (var i = 0; i < frames; i++)
        {
            if (_inner.With(condition)) return true;
            OneFrame();
        }
        return _inner.With(condition);
    }

    public T With<T>(Func<T> action) => _inner.With(action);

    private void OneFrame()
    {
        _pendingWait++;
        _inner.Frames(1);
        Observe(1);
    }

    private void Step(string line)
    {
        FlushWait();
        _script.Append(line).Append('\n');
    }

    private void FlushWait()
    {
        if (_pendingWait == 0) return;
        _script.Append("wait ").Append(_pendingWait.ToString(CultureInfo.InvariantCulture)).Append('\n');
        _pendingWait = 0;
    }

    private void Observe(int frames)
    {
        FramesRun += frames;
        var (state, won, time) = _inner.With(() => (GameController.s?.state, GameController.s?.IsWon ?? false, Time.GameTime));
        if (_playTime is null && (state == State.play || won))
        {
            _playTime = time;
            PlayFrame = FramesRun;
        }
        if (_winTime is null && won)
        {
            _winTime = time;
            WinFrame = FramesRun;
        }
    }

    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
