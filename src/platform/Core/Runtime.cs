namespace Tinkerfall.Platform;

/// <summary>What a run is made of: where files live, the machine, the random seed.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The home folder: preferences, progress files, the log. Null keeps everything in memory.</summary>
    public string? HomeFolder { get; init; }
    public required string ContentRoot { get; init; }
    public required IHostBackend Host { get; init; }
    public ulong Seed { get; init; } = 1;
    /// <summary>The machine's sound output; null records requests and plays nothing (headless runs).</summary>
    public IAudioOutput? Audio { get; init; }
    public bool EchoLogToStderr { get; init; } = true;

    /// <summary>The time of day, for the stamps of the log and the analytics lines; never the game's time.</summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;

    /// <summary>A log the host already keeps (one for the whole process); null makes one in the home folder.</summary>
    public GameLog? Log { get; init; }

    /// <summary>Desktop runs survive a faulty behaviour (logged); tests want the exception.</summary>
    public bool CatchBehaviourExceptions { get; init; }

    /// <summary>Assemblies whose component classes scene files may name (the game's).</summary>
    public IReadOnlyList<System.Reflection.Assembly> ComponentAssemblies { get; init; } = [];

    /// <summary>The home folder: $TINKERFALL_HOME when set, else the OS's per-user data folder for Tinkerfall.</summary>
    public static string DefaultHomeFolder()
    {
        var env = Environment.GetEnvironmentVariable("TINKERFALL_HOME");
        if (!string.IsNullOrEmpty(env)) return env;
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(baseDir, "Tinkerfall");
    }
}

/// <summary>
/// One run of the game: clock, input, scenes, services and the frame loop. The runtime driving the
/// current thread is <see cref="Current"/>; the static facades (Time, Input, Prefs, Log...) go through it.
/// </summary>
public sealed class Runtime
{
    [ThreadStatic] private static Runtime? t_current;

    private readonly InputState.Frame _rawInput = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<IFrameModule> _modules = new();

    /// <summary>The run's own <see cref="RunLocal{T}"/> values (shared instances among them).</summary>
    internal RunLocalTable RunLocals { get; } = new();

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        Host = options.Host;
        CatchBehaviourExceptions = options.CatchBehaviourExceptions;
        Content = new ContentFiles(options.ContentRoot);
        string? logPath = null, prefsPath = null;
        // Without a home folder nothing is meant to last: files go to a folder of this run only.
        var dataDir = options.HomeFolder ?? Path.Combine(Path.GetTempPath(), "tinkerfall-run-" + Guid.NewGuid().ToString("N"));
        if (options.HomeFolder is not null)
        {
            try
            {
                Directory.CreateDirectory(options.HomeFolder);
                logPath = Path.Combine(options.HomeFolder, "tinkerfall.log");
                prefsPath = Path.Combine(options.HomeFolder, "prefs.txt");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                StandardError.WriteLine($"[warn] home folder {options.HomeFolder} cannot be made ({e.Message}); nothing will be saved this run");
            }
        }
        Log = options.Log ?? new GameLog(logPath, options.EchoLogToStderr, options.WallClock);
        Preferences = new Preferences(prefsPath, Log);
        Data = new DataFiles(dataDir);
        Random = new RandomSource(options.Seed);
        Components = new ComponentRegistry();
        foreach (var a in options.ComponentAssemblies) Components.RegisterAssembly(a);
        Templates = new TemplateLibrary(Content, Components);
        Clock = new Clock();
        Input = new InputState();
        Scheduler = new Scheduler();
        Coroutines = new Coroutines(this);
        Scenes = new SceneManager(this, SceneRegistry.Load(Content));
        Scenes.SceneUnloading += s => { foreach (var m in _modules) m.SceneUnloading(s); };
        using (Enter()) PlatformModules.Install(this);
    }

    public static Runtime Current => t_current ?? throw new InvalidOperationException("no game is running on this thread");
    public static bool HasCurrent => t_current is not null;

    public RuntimeOptions Options { get; }
    public IHostBackend Host { get; }
    public Clock Clock { get; }
    public InputState Input { get; }
    public GameLog Log { get; }
    public Preferences Preferences { get; }
    public DataFiles Data { get; }
    public ContentFiles Content { get; }
    public RandomSource Random { get; }
    public ComponentRegistry Components { get; }
    public TemplateLibrary Templates { get; }
    public SceneManager Scenes { get; }
    public Coroutines Coroutines { get; }
    internal Scheduler Scheduler { get; }

    public bool CatchBehaviourExceptions { get; set; }
    public bool QuitRequested { get; internal set; }

    public int ScreenWidth => Math.Max(1, Host.ScreenWidth);
    public int ScreenHeight => Math.Max(1, Host.ScreenHeight);

    public IReadOnlyList<IFrameModule> Modules => _modules;

    public void AddModule(IFrameModule module) => _modules.Add(module);

    public T? Module<T>() where T : class, IFrameModule
    {
        foreach (var m in _modules) if (m is T t) return t;
        return null;
    }

    /// <summary>Makes this the current runtime of the thread until the returned scope is disposed.</summary>
    public Scope Enter()
    {
        var previous = t_current;
        t_current = this;
        return new Scope(previous);
    }

    public readonly struct Scope(Runtime? previous) : IDisposable
    {
        public void Dispose() => t_current = previous;
    }

    /// <summary>Most game frames one host frame may run (fast-forward).</summary>
    public const int MaximumFramesPerHostFrame = 8;

    private int _framesPerHostFrame = 1;

    /// <summary>
    /// Game frames run back to back for each frame the host asks for: 1 normally, 2 or 4 to fast-forward. Each is
    /// a whole frame of the same length (input, physics steps at the same fixed step, updates, routines), so the
    /// game sees exactly the frames it sees at normal speed; only fewer of them are drawn. A change made during
    /// a frame is read before the next one of the same host frame.
    /// </summary>
    public int FramesPerHostFrame
    {
        get => _framesPerHostFrame;
        set
        {
            if (value is < 1 or > MaximumFramesPerHostFrame)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"a host frame runs 1 to {MaximumFramesPerHostFrame} game frames");
            _framesPerHostFrame = value;
        }
    }

    /// <summary>The finger the game may move itself (replays); while held it replaces the machine's.</summary>
    public InjectedTouch InjectedTouch { get; } = new();

    /// <summary>
    /// Runs one host frame of <paramref name="realDelta"/> seconds: <see cref="FramesPerHostFrame"/> game frames, each
    /// in the order documented on <see cref="Behaviour"/>.
    /// </summary>
    public void RunFrame(float realDelta)
    {
        using var _ = Enter();
        for (var done = 0; done == 0 || (done < _framesPerHostFrame && !QuitRequested); done++) RunGameFrame(realDelta);
    }

    private void RunGameFrame(float realDelta)
    {
        _rawInput.Clear();
        Host.PollInput(_rawInput);
        InjectedTouch.Apply(_rawInput);
        Input.Feed(_rawInput);

        Scenes.ActivatePending();
        Clock.BeginFrame(realDelta);
        Scheduler.FlushStarts(this);

        if (Timings is { } timings)
        {
            RunTimedFrameBody(timings);
            return;
        }
        var steps = 0;
        while (Clock.TryTakeStep(steps))
        {
            steps++;
            var dt = Clock.FixedDeltaTime;
            Scheduler.RunFixedUpdate(this);
            foreach (var m in _modules) m.FixedStep(dt);
        }
        foreach (var m in _modules) m.PointerEvents();
        Scheduler.FlushStarts(this);
        foreach (var m in _modules) m.BeforeUpdate();
        Scheduler.RunUpdate(this);
        Coroutines.Resume();
        foreach (var m in _modules) m.AfterCoroutines(Clock.DeltaTime);
        Scheduler.RunLateUpdate(this);
        foreach (var m in _modules) m.EndOfFrame();
        FlushDestroyed();
        Scenes.Poll();
    }

    /// <summary>When set, every frame records where its time goes (a measurement's tool; null in normal runs).</summary>
    public FrameTimings? Timings { get; set; }

    /// <summary>The same frame as above, with each part timed.</summary>
    private void RunTimedFrameBody(FrameTimings timings)
    {
        var steps = 0;
        while (Clock.TryTakeStep(steps))
        {
            steps++;
            var dt = Clock.FixedDeltaTime;
            var t = System.Diagnostics.Stopwatch.GetTimestamp();
            Scheduler.RunFixedUpdate(this);
            timings.Add("behaviours", t);
            timings.Each(_modules, dt, static (m, d) => m.FixedStep(d));
        }
        timings.Each(_modules, 0, static (m, _) => m.PointerEvents());
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Scheduler.FlushStarts(this);
        timings.Add("behaviours", started);
        timings.Each(_modules, 0, static (m, _) => m.BeforeUpdate());
        started = System.Diagnostics.Stopwatch.GetTimestamp();
        Scheduler.RunUpdate(this);
        Coroutines.Resume();
        timings.Add("behaviours", started);
        timings.Each(_modules, Clock.DeltaTime, static (m, d) => m.AfterCoroutines(d));
        started = System.Diagnostics.Stopwatch.GetTimestamp();
        Scheduler.RunLateUpdate(this);
        timings.Add("behaviours", started);
        timings.Each(_modules, 0, static (m, _) => m.EndOfFrame());
        started = System.Diagnostics.Stopwatch.GetTimestamp();
        FlushDestroyed();
        Scenes.Poll();
        timings.Add("scenes", started);
        timings.Frames++;
    }

    internal void QueueDestroy(GameObject obj) => _destroyQueue.Add(obj);

    /// <summary>Tears down the objects destroyed during the frame.</summary>
    internal void FlushDestroyed()
    {
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (obj.Scene is null) continue;
            Lifecycle.Teardown(obj);
        }
        _destroyQueue.Clear();
    }

    /// <summary>Calls one hook of one behaviour; an exception is logged, or rethrown when tests want it.</summary>
    internal void Invoke(Behaviour b, Action<Behaviour> call, string hook)
    {
        if (!CatchBehaviourExceptions)
        {
            call(b);
            return;
        }
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.{hook} on '{b.GameObject.Name}' threw {e.GetType().Name}: {e.Message}");
        }
    }
}
