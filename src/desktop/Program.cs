using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop;

/// <summary>The tinkerfall executable: opens the window and runs the game from its first scene.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var frames = -1;
        for (var i = 0; i < args.Length; i++)
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[++i], out var n)) frames = n;

        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(1280, 720, "Tinkerfall");
        var host = new WindowHost();
        var runtime = new Runtime(new RuntimeOptions
        {
            ContentRoot = ContentFiles.Locate(),
            HomeFolder = RuntimeOptions.DefaultHomeFolder(),
            Host = host,
            Seed = (ulong)Environment.TickCount64,
            CatchBehaviourExceptions = true,
            ComponentAssemblies = [typeof(Tinkerfall.Game.GameAssembly).Assembly],
        });
        using (runtime.Enter()) runtime.Scenes.LoadAsync(runtime.Scenes.Registry.FirstScene);
        var count = 0;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested && (frames < 0 || count < frames))
        {
            runtime.RunFrame(Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(40, 44, 60, 255));
            Raylib.EndDrawing();
            count++;
        }
        Raylib.CloseWindow();
        return 0;
    }
}

/// <summary>The machine as the window sees it.</summary>
internal sealed class WindowHost : IHostBackend
{
    public int ScreenWidth => Raylib.GetScreenWidth();
    public int ScreenHeight => Raylib.GetScreenHeight();

    public void PollInput(InputState.Frame frame)
    {
        var m = Raylib.GetMousePosition();
        var p = new System.Numerics.Vector2(m.X, ScreenHeight - m.Y);
        frame.MousePosition = p;
        frame.FingerDown[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        frame.FingerPosition[0] = p;
        frame.Wheel = Raylib.GetMouseWheelMove();
        if (Raylib.IsKeyDown(KeyboardKey.Escape)) frame.KeysDown.Add(Key.Escape);
    }

    public void OpenUrl(string url) { }
    public void SetClipboard(string text) => Raylib.SetClipboardText(text);
    public void RequestQuit() { }
}
