using Tinkerfall.Game;

namespace Tinkerfall.Desktop.Commands;

/// <summary>
/// Plays every sub-level headless, no window: its shipped solution through the real input path, and Play with
/// nothing placed. Prints a table (or JSON with --json) ending in "N passed, M failed"; exits 1 when any
/// sub-level fails. --scripts DIR also saves each solution's touches as NAME.script for `shot --script`. The
/// sub-levels are checked on every core (--jobs N sets how many at once); the output is the same for any N.
/// --update-golden writes the golden run of every sub-level that passed (tests/golden/NAME.golden), which the
/// tests compare each run with: refresh them only when the physics is meant to change (see the README).
/// </summary>
internal static class VerifyCommand
{
    public static int Run(CommandLine args)
    {
        args.Allow("--scene", "--json", "--scripts", "--jobs", "--update-golden");
        var scriptDir = args.OutputFolder("--scripts");
        var verifier = new LevelVerifier();
        var all = verifier.SubLevels();
        var scenes = args.All("--scene") is { Count: > 0 } named ? named.ToList() : all.ToList();
        if (scenes.Count == 0)
        {
            Console.Error.WriteLine("verify: the registry has no sub-level scenes (names such as 1_1)");
            return 1;
        }

        // Every sub-level is checked in runs of its own, so they can be checked side by side; the table is the
        // same whatever the number of jobs.
        var jobs = args.Int("--jobs", min: 1) ?? Environment.ProcessorCount;
        var checks = verifier.VerifyAll(scenes, jobs);
        if (scriptDir is not null)
            foreach (var check in checks.Where(c => c.script.Length > 0))
                File.WriteAllText(Path.Combine(scriptDir, check.scene + ".script"), check.script
                    + $"# the simulation starts at frame {check.playFrame}, the win is detected at frame {check.winFrame}\n");
        Console.WriteLine(args.Flag("--json") ? VerifyReport.Json(checks) : VerifyReport.Table(checks));
        if (args.Flag("--update-golden")) UpdateGolden(checks);
        return VerifyReport.Failed(checks) == 0 ? 0 : 1;
    }

    /// <summary>Stores the run of every sub-level that passed; one that failed keeps its stored run.</summary>
    private static void UpdateGolden(IReadOnlyList<LevelCheck> checks)
    {
        var folder = GoldenRecords.Locate();
        var written = 0;
        foreach (var check in checks)
        {
            if (!check.passed || check.golden is not { } run)
            {
                Console.Error.WriteLine($"verify: {check.scene} failed, its golden run is left as it was");
                continue;
            }
            GoldenRecords.Write(folder, run);
            written++;
        }
        Console.Error.WriteLine($"verify: wrote {written} golden run{(written == 1 ? "" : "s")} to {folder}");
    }
}
