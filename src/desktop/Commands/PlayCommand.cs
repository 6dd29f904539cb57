using Raylib_cs;
using Tinkerfall.Desktop.Host;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Commands;

/// <summary>Plays from the first scene until the window is closed or the game quits (or for N frames).</summary>
internal static class PlayCommand
{
    public static int Run(CommandLine args)
    {
        args.Allow("--frames", "--scene", "--no-ads");
        var frames = args.Int("--frames", min: 0);
        using var window = new GameWindow();
        var host = new WindowHost();
        var runtime = window.CreateRuntime(host, (ulong)Environment.TickCount64);
        if (args.Flag("--no-ads")) AdsSdk.SwitchOffForRun(runtime);
        using (runtime.Enter())
        {
            var scene = args.One("--scene") ?? runtime.Scenes.Registry.FirstScene;
            if (!runtime.Scenes.Registry.TryGetFile(scene, out _))
            {
                Console.Error.WriteLine($"there is no scene '{scene}' in content/scenes/registry.json");
                return 2;
            }
            runtime.Scenes.LoadAsync(scene);
        }
        var count = 0;
        while (!window.CloseRequested && !runtime.QuitRequested && (frames is null || count < frames))
        {
            window.Frame(runtime, host, Raylib.GetFrameTime());
            count++;
        }
        return 0;
    }
}
