using System.Numerics;
using System.Reflection;

namespace Tinkerfall.Platform;

/// <summary>
/// A whole game run without a window, at a fixed frame time, driven by a script of presses, moves and
/// releases. The same script gives the same result on every run.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    private readonly bool _ownsHome;
    private readonly HomeLock _lock;

    public HeadlessGame(string? contentRoot = null, string? homeFolder = null, IEnumerable<Assembly>? componentAssemblies = null,
        ulong seed = 1, int width = 1280, int height = 720, float frameTime = 1f / 60f, bool echoLog = false, IAudioOutput? audio = null)
    {
        _ownsHome = homeFolder is null;
        HomeFolder = homeFolder ?? Path.Combine(Path.GetTempPath(), "tinkerfall-test-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(width, height);
        FrameTime = frameTime;
        // Before anything is read: a second copy on this home is refused here, with nothing touched.
        _lock = HomeLock.Acquire(HomeFolder);
        Runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = contentRoot ?? ContentFiles.Locate(),
            HomeFolder = HomeFolder,
            Host = Host,
            Seed = seed,
            EchoLogToStderr = echoLog,
            // Null records every request (a RecordingAudioOutput); tests may pass an output that misbehaves.
            Audio = audio,
            ComponentAssemblies = componentAssemblies?.ToList() ?? [],
        });
        if (_lock.Note is { } note) Runtime.Log.Warn(note);
    }

    public Runtime Runtime { get; }
    public HeadlessHost Host { get; }
    public string HomeFolder { get; }
    public float FrameTime { get; set; }

    /// <summary>Game objects of the loaded scene and the survivors, found by path ("Canvas/Bar").</summary>
    public GameObject? Find(string path) => Runtime.Scenes.Active.Find(path) ?? Runtime.Scenes.Survivors.Find(path);

    public GameObject Get(string path) => Find(path) ?? throw new InvalidOperationException($"no object '{path}' in scene '{Runtime.Scenes.Active.Name}'");

    /// <summary>Loads a scene at once and runs nothing yet.</summary>
    public Scene Load(string name)
    {
        using var _ = Runtime.Enter();
        return Runtime.Scenes.LoadNow(name);
    }

    public void Frame() => Runtime.RunFrame(FrameTime);

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Runtime.RunFrame(FrameTime);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (var i = 0; i < frames; i++)
        {
            using (Runtime.Enter()) if (condition()) return true;
            Frame();
        }
        using (Runtime.Enter()) return condition();
    }

    public void Press(Vector2 screen)
    {
        Host.SetFinger(0, screen);
        Frame();
    }

    public void MoveTo(Vector2 screen, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.SetFinger(0, screen);
            Frame();
        }
    }

    /// <summary>Moves touch 0 in a straight line over <paramref name="frames"/> frames.</summary>
    public void DragTo(Vector2 from, Vector2 to, int frames)
    {
        for (var i = 1; i <= frames; i++)
        {
            Host.SetFinger(0, Vector2.Lerp(from, to, i / (float)frames));
            Frame();
        }
    }

    public void Release()
    {
        Host.LiftFinger(0);
        Frame();
    }

    public void Tap(Vector2 screen)
    {
        Press(screen);
        Release();
    }

    public void PressKey(Key key)
    {
        Host.HoldKey(key);
        Frame();
        Host.HoldKey(key, false);
        Frame();
    }

    /// <summary>Runs <paramref name="action"/> with this game as the thread's current run.</summary>
    public T With<T>(Func<T> action)
    {
        using var _ = Runtime.Enter();
        return action();
    }

    public void With(Action action)
    {
        using var _ = Runtime.Enter();
        action();
    }

    public void Dispose()
    {
        _lock.Dispose();
        if (!_ownsHome) return;
        try { Directory.Delete(HomeFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
