using Tinkerfall.Desktop.Host;
using Tinkerfall.Game;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Commands;

/// <summary>Plays from the first scene until the window is closed or the game quits (or for N frames).</summary>
internal static class PlayCommand
{
    public static int Run(CommandLine args)
    {
        args.Allow("--frames", "--scene", "--no-ads");
        return InWindow(args, runtime =>
        {
            var scene = args.One("--scene") ?? runtime.Scenes.Registry.FirstScene;
            // A scene opened by name gets the run's progress, so its win is saved as from the menu.
            if (args.One("--scene") is not null) SceneByName.Prepare(scene);
            if (!runtime.Scenes.HasScene(scene))
            {
                Console.Error.WriteLine($"there is no scene '{scene}' in content/scenes/registry.json");
                return 2;
            }
            runtime.Scenes.LoadAsync(scene);
            return null;
        });
    }

    /// <summary>
    /// Opens the window and a runtime in it (ads off with --no-ads), lets <paramref name="begin"/> ask for the first
    /// scene inside the runtime, then runs frames until the window is closed, the game quits or --frames have run.
    /// <paramref name="begin"/> returns an exit code to stop before the first frame, or null to go on.
    /// </summary>
    internal static int InWindow(CommandLine args, Func<Runtime, int?> begin)
    {
        var frames = args.Int("--frames", min: 0);
        using var window = new GameWindow();
        var host = new WindowHost(window.Log);
        var runtime = window.CreateRuntime(host, (ulong)Environment.TickCount64);
        window.RememberPlacement(runtime);
        if (args.Flag("--no-ads")) AdsSdk.SwitchOffForRun(runtime);
        using (runtime.Enter())
        {
            if (begin(runtime) is { } exit) return exit;
        }
        var count = 0;
        while (!window.CloseRequested && !runtime.QuitRequested && (frames is null || count < frames))
        {
            window.PlayFrame(runtime, host);
            count++;
        }
        return 0;
    }
}
