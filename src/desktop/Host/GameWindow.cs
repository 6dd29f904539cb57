using Raylib_cs;
using Tinkerfall.Desktop.Drawing;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Host;

/// <summary>
/// The Raylib window and one run of the game inside it: resizable, MSAA 4x, vsync, letterboxed to 16:9,
/// F11 for full screen and F3 for the physics view. Each frame runs the game, then draws the world, the
/// interface on top and, when on, the physics outlines.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    private readonly Fonts _fonts;
    private readonly ISpriteSource _sprites;
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;
    private readonly DebugRenderer _debug = new();
    private bool _showPhysics;

    public GameWindow(int width = DefaultWidth, int height = DefaultHeight, bool bakeSprites = true)
    {
        Content = new ContentFiles(ContentFiles.Locate());
        // The art is drawn and the sounds synthesised on worker threads while the window and its GL context come up.
        var bake = bakeSprites ? SpriteSources.Begin(Content) : null;
        _ = ClipLibrary.PrepareAll(Content);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(width, height, "Tinkerfall");
        Raylib.SetWindowMinSize(320, 180);
        // Escape is the game's back key, not a way out of the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        _fonts = new Fonts();
        _sprites = bakeSprites ? SpriteSources.Create(bake) : new PlaceholderSprites();
        _world = new WorldRenderer(_sprites);
        _ui = new UiRenderer(_sprites, _world, _fonts);
    }

    public ContentFiles Content { get; }

    internal Fonts Fonts => _fonts;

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
        });
        using (runtime.Enter())
        {
            UiSystem.Current.TextMeasurer = _fonts;
            runtime.Log.Info(host.Hooked ? "input: the window's own events are latched between frames"
                : "input: Raylib's key queue and once-a-frame mouse state (a click shorter than a frame may be lost)");
            runtime.Log.Info(_fonts.HasTrueType ? $"interface font: {_fonts.FontFile(bold: true)}" : "no TrueType font found; text uses the built-in font");
        }
        return runtime;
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
        host.Refresh();
        runtime.RunFrame(frameTime);
        if (host.TakePressed(Key.F11)) Raylib.ToggleBorderlessWindowed();
        if (host.TakePressed(Key.F3)) _showPhysics = !_showPhysics;

        var view = host.View;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        using (runtime.Enter())
        {
            Raylib.BeginScissorMode(view.X, view.Y, view.Width, view.Height);
            _world.Draw(runtime, view);
            _ui.Draw(runtime, view);
            if (_showPhysics) _debug.Draw(view);
            Raylib.EndScissorMode();
        }
        beforePresent?.Invoke(view);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        _fonts.Dispose();
        (_sprites as IDisposable)?.Dispose();
        Raylib.CloseWindow();
    }
}
