using Tinkerfall.Bench.Desktop;
using Tinkerfall.Bench.Frames;
using Tinkerfall.Bench.Harness;
using Tinkerfall.Bench.Loading;
using Tinkerfall.Bench.Physics;
using Tinkerfall.Bench.Verify;

namespace Tinkerfall.Bench.Suite;

/// <summary>
/// The whole suite (the bench's default): frames, allocations and collections of every measured scene, scene
/// loads, process start to first menu frame, verify speed, desktop draw submission, and the physics micro figures
/// (BenchmarkDotNet). Prints one table with the goals below it and writes bench/results.json.
/// Options: --skip-desktop (no window measurements), --skip-micro (no BenchmarkDotNet run), --out FILE.
/// </summary>
public static class SuiteCommand
{
    public static int Run(string[] args)
    {
        var skipDesktop = args.Contains("--skip-desktop");
        var skipMicro = args.Contains("--skip-micro");
        var outIndex = Array.IndexOf(args, "--out");
        var output = outIndex >= 0 && outIndex + 1 < args.Length ? args[outIndex + 1] : DefaultOutput();
        var log = Console.Error;

        var subLevels = BenchContent.SubLevels();
        var scenes = BenchContent.MeasuredScenes();
        log.WriteLine($"suite: {subLevels.Count} sub-levels and {scenes.Count - subLevels.Count} other scenes from {BenchContent.Root}");
        var results = new SuiteResults { SubLevels = subLevels };

        log.WriteLine("suite: frames (60 s placing and 60 s playing per scene)");
        results.Frames.AddRange(FramesCommand.MeasureAll(scenes, LevelFrames.Seconds, log));
        log.WriteLine("suite: the idle main menu's interface work");
        results.MenuUi = MenuUi.Measure();
        log.WriteLine("suite: physics scaling (N bodies against the bare engine, awake and at rest)");
        results.Scaling = ScalingBench.Measure(log);
        log.WriteLine("suite: scene loads");
        results.Loads.AddRange(SceneLoads.MeasureAll(scenes));

        using (var desktop = new DesktopProcess())
        {
            log.WriteLine("suite: verify");
            results.Verify = VerifySpeed.Measure(subLevels, () => VerifyCli.Seconds(desktop));
            if (!skipDesktop)
            {
                log.WriteLine("suite: process start to first menu frame");
                results.Startup = StartupTime.Measure(desktop);
                log.WriteLine("suite: desktop drawing");
                results.Drawables = DrawSubmission.ByDrawables(scenes);
                var busiest = results.Drawables.Where(d => d.Items > 0).Take(DrawSubmission.Busiest).Select(d => d.Scene).ToList();
                (results.Draw, results.DrawNote) = DrawSubmission.Measure(desktop, busiest);
                log.WriteLine("suite: the idle menu's processor use, resident memory on the menu and in the busiest sub-level");
                results.Citizen = DesktopCitizen.Measure(desktop, results.Drawables.Where(d => d.Items > 0 && subLevels.Contains(d.Scene)).Select(d => d.Scene).FirstOrDefault());
            }
        }
        BenchContent.CleanUp();
        if (!skipMicro)
        {
            log.WriteLine("suite: physics micro figures (BenchmarkDotNet)");
            PhysicsBench.Run([]);
            results.Physics = PhysicsBench.Last;
        }

        SuiteReport.Print(results, Console.Out);
        SuiteJson.Write(results, output);
        Console.WriteLine($"results written to {output}");
        return 0;
    }

    /// <summary>bench/results.json of the repository the bench was run from.</summary>
    private static string DefaultOutput()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "bench", "Tinkerfall.Bench.csproj"))) return Path.Combine(dir.FullName, "bench", "results.json");
        return Path.Combine(Environment.CurrentDirectory, "results.json");
    }
}
