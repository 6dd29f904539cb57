using Raylib_cs;
using Tinkerfall.Desktop.Art;
using Tinkerfall.Desktop.Drawing;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Host;

/// <summary>
/// The Raylib window and one run of the game inside it: resizable, letterboxed to 16:9, F11 for full screen and F3
/// for the physics view, multisampled as <see cref="VideoSettings"/> says. Each frame runs the game, then draws the
/// world, the interface on top and, when on, the physics outlines. A played frame (<see cref="PlayFrame"/>) keeps
/// the frame cap and skips drawing a screen on which nothing changed; scripted frames (<see cref="Frame"/>) always draw.
/// </summary>
internal sealed partial class GameWindow : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>The largest window asked for on the command line (8K); past that the display server refuses it.</summary>
    public const int MaximumWidth = 7680;
    public const int MaximumHeight = 4320;

    private readonly Fonts _fonts;
    private readonly ISpriteSource _sprites;
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private readonly DebugRenderer _debug = new();
    private readonly FramePacer _pacer = new();
    private readonly IdleFrames _idle = new();
    private bool _showPhysics;
    private bool _vsync;

    private readonly HomeLock _homeLock;
    private string? _lockNote;

    /// <exception cref="NoDisplayException">there is no display to open the window on</exception>
    /// <exception cref="HomeFolderInUseException">another copy of the game runs on the same home folder</exception>
    public GameWindow(int width = DefaultWidth, int height = DefaultHeight, bool loadArt = true)
    {
        // Before the log or anything else of the home folder is touched: a second copy stops here.
        _homeLock = HomeLock.Acquire(RuntimeOptions.DefaultHomeFolder());
        _lockNote = _homeLock.Note;
        Log = DesktopLog.Shared;
        Content = new ContentFiles(ContentFiles.Locate());
        if (!Display.Named()) throw new NoDisplayException(Display.Missing);
        // The art is unpacked and the sounds synthesised on worker threads while the window and its GL context come up.
        var art = loadArt ? SpriteSources.Begin(Content) : null;
        var sounds = ClipLibrary.PrepareAll(Content);
        var home = RuntimeOptions.DefaultHomeFolder();
        Msaa = VideoSettings.WantsMsaa(VideoSettings.PeekPreference(home, VideoSettings.MsaaKey), VideoSettings.SoftwareLastTime(), VideoSettings.SoftwareGuess());
        var cap = VideoSettings.FrameCap(VideoSettings.PeekPreference(home, VideoSettings.FrameCapKey));
        _vsync = cap is <= 60;
        var flags = ConfigFlags.ResizableWindow | (Msaa ? ConfigFlags.Msaa4xHint : 0) | (_vsync ? ConfigFlags.VSyncHint : 0)
            | HighDpiFlag(VideoSettings.PeekPreference(home, MachineSettings.HighDpiOffKey));
        Raylib.SetConfigFlags(flags);
        // A display that is named but cannot be reached makes the windowing library complain on the console before
        // it gives up; the one line of NoDisplayException says it better.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(width, height, "Tinkerfall");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsWindowReady()) throw new NoDisplayException(Display.Missing);
        Renderer = VideoSettings.Renderer();
        VideoSettings.NoteRenderer(Renderer);
        DesktopLog.Header($"{Renderer}, MSAA {(Msaa ? "4x" : "off")}");
        Raylib.SetWindowMinSize(320, 180);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        _fonts = new Fonts(Content, Log);
        _sprites = art is not null ? SpriteSources.Create(art, Log) : new PlaceholderSprites();
        // The art's pixels are in textures now, and synthesis goes through far more memory than the finished clips
        // keep: once both are done, the heap is given back to the system (a blocking collection of some
        // milliseconds, while the menu is already up, not before its first frame).
        _ = sounds.ContinueWith(_ => ReturnMemory(), TaskScheduler.Default);
        _world = new WorldRenderer(_sprites);
        _ui = new UiRenderer(_sprites, _world, _fonts);
    }

    public ContentFiles Content { get; }

    private static void ReturnMemory()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
    }

    /// <summary>The process's log, shared by every run in this window.</summary>
    public GameLog Log { get; }

    /// <summary>The GL renderer the window draws with.</summary>
    public string Renderer { get; }

    /// <summary>The window was opened with 4x multisampling.</summary>
    public bool Msaa { get; }

    internal Fonts Fonts => _fonts;

    /// <summary>Frames drawn since the window opened (played frames on a still screen are not).</summary>
    public long DrawnFrames { get; private set; }

    /// <summary>The art's textures, or null when the sprites are placeholders.</summary>
    internal SpriteAtlas? Atlas => (_sprites as ArtSprites)?.Atlas;

    /// <summary>A fresh run of the game on <paramref name="host"/>, with the real font as its text measurer.</summary>
    public Runtime CreateRuntime(WindowHost host, ulong seed)
    {
        host.Refresh();
        var runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = Content.Root,
            HomeFolder = RuntimeOptions.DefaultHomeFolder(),
            Host = host,
            Seed = seed,
            CatchBehaviourExceptions = true,
            ComponentAssemblies = [typeof(Tinkerfall.Game.GameAssembly).Assembly],
            Audio = DesktopAudio.Create(),
            Log = Log,
        });
        using (runtime.Enter())
        {
            UiSystem.Current.TextMeasurer = _fonts;
            if (_lockNote is { } note) runtime.Log.Warn(note);
            _lockNote = null;
            runtime.Log.Info(host.Hooked ? "input: the window's own events are latched between frames"
                : "input: Raylib's key queue and once-a-frame mouse state (a click shorter than a frame may be lost)");
        }
        return runtime;
    }

    /// <summary>
    /// One frame as a player sees it: the real time since the last frame, the frame cap from the preferences, and
    /// no drawing when nothing on screen changed (input is still read every frame).
    /// </summary>
    public void PlayFrame(Runtime runtime, WindowHost host)
    {
        var dt = _pacer.BeginFrame();
        _pacer.Cap = VideoSettings.FrameCap(runtime.Preferences.GetInt(VideoSettings.FrameCapKey));
        var vsync = _pacer.Cap is <= 60;
        if (vsync != _vsync)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = vsync;
        }
        _pacer.Vsync = vsync;
        Step(runtime, host, dt);
        TrackPlacement(dt);
        if (_idle.ShouldDraw(runtime, host.View, dt, forced: _showPhysics)) Draw(runtime, host.View, null);
        else Raylib.PollInputEvents();
        _pacer.Pace();
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    /// <summary>The physics outlines over the picture (F3 toggles it).</summary>
    public bool ShowPhysics
    {
        get => _showPhysics;
        set => _showPhysics = value;
    }

    /// <summary>Runs one frame of the game and draws it; <paramref name="beforePresent"/> sees the finished picture.</summary>
    public void Frame(Runtime runtime, WindowHost host, float frameTime, Action<GameView>? beforePresent = null)
    {
        Step(runtime, host, frameTime);
        Draw(runtime, host.View, beforePresent);
    }

    private void Step(Runtime runtime, WindowHost host, float frameTime)
    {
        host.Refresh();
        runtime.RunFrame(frameTime);
        if (host.TakePressed(Key.F11)) Raylib.ToggleBorderlessWindowed();
        if (host.TakePressed(Key.F3)) _showPhysics = !_showPhysics;
    }

    private void Draw(Runtime runtime, GameView view, Action<GameView>? beforePresent)
    {
        DrawnFrames++;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        using (runtime.Enter())
        {
            Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
            _world.Draw(runtime, view);
            _ui.Draw(runtime, view);
            if (_showPhysics) _debug.Draw(view, _fonts);
            Raylib.EndScissorMode();
        }
        beforePresent?.Invoke(view);
        Raylib.EndDrawing();
        Atlas?.EndFrame();
    }

    public void Dispose()
    {
        SavePlacement();
        _fonts.Dispose();
        (_sprites as IDisposable)?.Dispose();
        Raylib.CloseWindow();
        _homeLock.Dispose();
    }
}
