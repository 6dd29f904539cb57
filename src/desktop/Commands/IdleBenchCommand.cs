using System.Diagnostics;
using System.Globalization;
using Tinkerfall.Desktop.Host;
using Tinkerfall.Game;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Commands;

/// <summary>
/// What the game costs the machine it runs on, for the bench: <c>bench-idle [--seconds S]</c> starts as a player
/// does, waits on the main menu until it has settled and then measures S seconds of it (processor time of the whole
/// process, all threads and the software renderer's included, and resident memory); <c>--scene NAME</c> instead
/// places the sub-level's stored solution, presses Play and measures S seconds of the running physics. Prints one
/// line: "idle SCENE cpu-cores C rss-mb R private-mb V peak-rss-mb P managed-mb M gc-committed-mb G frames F drawn D seconds S".
/// </summary>
internal static class IdleBenchCommand
{
    public static int Run(CommandLine args)
    {
        args.Allow("--seconds", "--scene");
        var seconds = args.Int("--seconds", min: 1) ?? 5;
        var scene = args.One("--scene");
        using var window = new GameWindow();
        var host = new WindowHost(window.Log) { Scripted = scene is not null };
        var runtime = window.CreateRuntime(host, 1);
        AdsSdk.SwitchOffForRun(runtime);
        using (runtime.Enter())
        {
            if (scene is not null && !runtime.Scenes.Registry.TryGetFile(scene, out _))
            {
                Console.Error.WriteLine($"bench-idle: there is no scene '{scene}'");
                return 2;
            }
            runtime.Scenes.LoadAsync(runtime.Scenes.Registry.FirstScene);
        }
        var driver = new WindowPlayDriver(window, runtime, host);
        if (!driver.RunUntil(() => runtime.Scenes.Active.Name == "menu" && !runtime.Scenes.IsLoading, 20f))
        {
            Console.Error.WriteLine("bench-idle: the menu was not reached");
            return 1;
        }
        if (scene is not null && !PlayScene(driver, runtime, scene)) return 1;
        // Let panels finish their entrance (and the physics get going) as a player's first seconds would.
        Played(window, runtime, host, 2.0, () => scene is null || GameController.s is { state: State.play });

        using var self = Process.GetCurrentProcess();
        var cpu0 = self.TotalProcessorTime;
        var clock = Stopwatch.StartNew();
        var (frames, drawn) = Played(window, runtime, host, seconds, () => scene is null || GameController.s is { state: State.play });
        var wall = clock.Elapsed.TotalSeconds;
        self.Refresh();
        var cores = (self.TotalProcessorTime - cpu0).TotalSeconds / wall;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"idle {scene ?? "menu"} cpu-cores {cores:F3} rss-mb {self.WorkingSet64 / 1048576.0:F1} private-mb {PrivateMb():F1} peak-rss-mb {self.PeakWorkingSet64 / 1048576.0:F1} managed-mb {GC.GetTotalMemory(false) / 1048576.0:F1} gc-committed-mb {GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0:F1} frames {frames} drawn {drawn} seconds {wall:F2} font-sizes {window.Fonts.LoadedSizes.Count()} ({string.Join(",", window.Fonts.LoadedSizes.OrderBy(f => f.Size).Select(f => f.Size + (f.Bold ? "b" : "")))})"));
        return 0;
    }

    /// <summary>
    /// The resident memory that is the process's own (anonymous and shared-memory pages), without the pages of
    /// shared libraries (the software renderer's compiler alone maps some 50 MB); -1 where /proc has no such lines.
    /// </summary>
    private static double PrivateMb()
    {
        try
        {
            long kb = 0;
            var found = 0;
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("RssAnon:", StringComparison.Ordinal) && !line.StartsWith("RssShmem:", StringComparison.Ordinal)) continue;
                kb += long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                found++;
            }
            return found == 2 ? kb / 1024.0 : -1;
        }
        catch (IOException)
        {
            return -1;
        }
    }

    /// <summary>Played frames (capped, idle screens drawn less) for <paramref name="seconds"/>, while <paramref name="going"/> holds.</summary>
    private static (int Frames, int Drawn) Played(GameWindow window, Runtime runtime, WindowHost host, double seconds, Func<bool> going)
    {
        var frames = 0;
        var drawnBefore = window.DrawnFrames;
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !window.CloseRequested)
        {
            using (runtime.Enter())
                if (!going()) break;
            window.PlayFrame(runtime, host);
            frames++;
        }
        return (frames, (int)(window.DrawnFrames - drawnBefore));
    }

    private static bool PlayScene(WindowPlayDriver driver, Runtime runtime, string scene)
    {
        using (runtime.Enter()) runtime.Scenes.LoadAsync(scene);
        if (!driver.RunUntil(() => runtime.Scenes.Active.Name == scene && !runtime.Scenes.IsLoading && GameController.s is { state: State.start }, 30f))
        {
            Console.Error.WriteLine($"bench-idle: {scene} did not get to placing");
            return false;
        }
        Solution solution;
        try
        {
            solution = driver.With(() => Solution.Of(runtime.Scenes.Active));
        }
        catch (SceneFileException e)
        {
            Console.Error.WriteLine($"bench-idle: {e.Message}");
            return false;
        }
        var player = new SolutionPlayer(driver);
        for (var i = 0; i < solution.placements.Count; i++)
        {
            if (player.Place(i, solution.placements[i], out var why)) continue;
            Console.Error.WriteLine($"bench-idle: {scene}: {why}");
            return false;
        }
        if (driver.With(SolutionPlayer.PlayButtonPoint) is not { } play) return false;
        driver.Press(play);
        driver.Release();
        return driver.With(() => GameController.s?.state) == State.play;
    }
}
