namespace Tinkerfall.Bench;

/// <summary>
/// Benchmarks of the game, run in Release: dotnet run -c Release --project bench runs the whole suite;
/// dotnet run -c Release --project bench -- NAME [options] runs one part.
/// Each command is one line in <see cref="Commands"/>.
/// </summary>
public static class Program
{
    private static readonly Dictionary<string, (string About, Func<string[], int> Run)> Commands = new()
    {
        ["physics"] = ("the physics wrapper against the bare engine on a puzzle scene (--quick: stopwatch only)", Physics.PhysicsBench.Run),
        ["scaling"] = ("N bodies through the platform's physics against the same world on the bare engine, awake and at rest", Physics.ScalingBench.Run),
        ["allocs"] = ("types allocated by the frames of each scene, sampled [--scene NAME] [--seconds S]", Allocations.AllocsCommand.Run),
        ["suite"] = ("the whole performance suite: one table, bench/results.json (the default) [--skip-desktop] [--skip-micro] [--out FILE]", Suite.SuiteCommand.Run),
        ["citizen"] = ("the window's start-up, idle menu processor use and resident memory goals alone (about a minute)", Desktop.DesktopCitizen.Run),
        ["frames"] = ("frame time, bytes and collections per scene while placing and playing [--scene NAME] [--seconds S]", Frames.FramesCommand.Run),
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0].StartsWith("--", StringComparison.Ordinal)) return Suite.SuiteCommand.Run(args);
        if (Commands.TryGetValue(args[0], out var command)) return command.Run(args[1..]);
        Console.WriteLine("usage: dotnet run -c Release --project bench -- COMMAND");
        foreach (var (name, (about, _)) in Commands) Console.WriteLine($"  {name,-10} {about}");
        return 2;
    }
}
