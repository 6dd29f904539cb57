using System.Diagnostics;
using System.Globalization;

namespace Tinkerfall.Bench.Desktop;

/// <summary>One stretch measured by <c>tinkerfall bench-idle</c>: the idle menu, or a sub-level while its solution plays.</summary>
/// <param name="CpuCores">processor time of the whole process (every thread, the software renderer's too) per wall second</param>
/// <param name="RssMb">resident memory at the end of the stretch</param>
/// <param name="PeakRssMb">the most the process ever held resident, start-up included</param>
/// <param name="PrivateMb">the resident memory that is the process's own: anonymous and shared-memory pages, no library pages (-1 when unknown)</param>
public sealed record IdleStretch(string Scene, double CpuCores, double RssMb, double PrivateMb, double PeakRssMb, double ManagedMb, double GcCommittedMb, int Frames, int Drawn, double Seconds);

public sealed record CitizenResult(IdleStretch? Menu, IdleStretch? Busiest, string? Note);

/// <summary>
/// The window as a desktop citizen, measured in child processes under the bench's display (Xvfb, llvmpipe): what the
/// idle main menu costs in processor time, and the resident memory on the menu and in the busiest sub-level.
/// </summary>
public static class DesktopCitizen
{
    public const int Seconds = 6;

    /// <summary>
    /// <c>citizen</c>: the window's start-up, idle menu and memory goals alone (a few starts and two short runs,
    /// about a minute), printed as the suite prints its goals; nothing is written. <c>--exe FILE</c> measures that
    /// build of the game instead of the bench's own (the tinkerfall of an unpacked player archive).
    /// </summary>
    public static int Run(string[] args)
    {
        var exe = Array.IndexOf(args, "--exe");
        if (exe >= 0 && exe + 1 < args.Length) DesktopProcess.Override = args[exe + 1];
        var results = new Suite.SuiteResults { SubLevels = Harness.BenchContent.SubLevels() };
        using (var desktop = new DesktopProcess())
        {
            results.Startup = StartupTime.Measure(desktop);
            var busiest = DrawSubmission.ByDrawables(results.SubLevels).Where(d => d.Items > 0).Select(d => d.Scene).FirstOrDefault();
            results.Citizen = Measure(desktop, busiest);
        }
        Harness.BenchContent.CleanUp();
        var wanted = new[] { "first menu frame", "first start /", "data folder", "idle main menu, processor", "resident memory" };
        foreach (var g in results.Goals().Where(g => wanted.Any(w => g.Name.Contains(w, StringComparison.Ordinal))))
        {
            var value = g.Value is { } v && !double.IsNaN(v) ? v.ToString(v >= 100 ? "F0" : "F2", CultureInfo.InvariantCulture) + " " + g.Unit : "not measured";
            Console.WriteLine($"[{g.Met switch { true => "met ", false => "MISS", null => "n/a " }}] {g.Name}: {value} (goal {g.Target}){(string.IsNullOrEmpty(g.Where) ? "" : " - " + g.Where)}");
        }
        if (results.Startup is { } st)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"       start-up: first {st.ColdMs:F0} ms, later {string.Join(", ", st.WarmMs.Values.Select(x => x.ToString("F0", CultureInfo.InvariantCulture)))} ms; {st.BakeLine}{st.Note}"));
        if (results.Citizen?.Note is { } note) Console.WriteLine($"       {note}");
        return 0;
    }

    public static CitizenResult Measure(DesktopProcess desktop, string? busiestSubLevel)
    {
        var exe = DesktopProcess.Executable();
        if (exe is null) return new(null, null, "the desktop is not built (src/desktop/bin/Release)");
        if (desktop.Display(out var why) is null) return new(null, null, why);
        var menu = Once(desktop, exe, null, out var menuNote);
        IdleStretch? busiest = null;
        string? sceneNote = null;
        if (busiestSubLevel is not null) busiest = Once(desktop, exe, busiestSubLevel, out sceneNote);
        return new(menu, busiest, string.Join("; ", new[] { menuNote, sceneNote }.Where(n => n is not null)) is { Length: > 0 } n ? n : null);
    }

    private static IdleStretch? Once(DesktopProcess desktop, string exe, string? scene, out string? note)
    {
        var home = Path.Combine(Path.GetTempPath(), "tinkerfall-bench-idle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, "prefs.txt"), "Language=1\n");
        note = null;
        try
        {
            var args = new List<string> { "bench-idle", "--seconds", Seconds.ToString(CultureInfo.InvariantCulture) };
            if (scene is not null) args.AddRange(["--scene", scene]);
            var start = desktop.Start(exe, home, args.ToArray());
            start.Environment["TINKERFALL_CACHE"] = Path.Combine(home, "..", Path.GetFileName(home) + "-cache");
            using var p = Process.Start(start)!;
            var err = p.StandardError.ReadToEndAsync();
            IdleStretch? result = null;
            while (p.StandardOutput.ReadLine() is { } line)
                if (line.StartsWith("idle ", StringComparison.Ordinal)) result = Parse(line);
            if (!p.WaitForExit(120000)) p.Kill();
            if (result is null) note = $"bench-idle {scene ?? "menu"} exited {p.ExitCode}: " + err.Result.Split('\n').LastOrDefault(l => l.Length > 0);
            return result;
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
            try { Directory.Delete(home + "-cache", recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>"idle SCENE cpu-cores C rss-mb R private-mb V peak-rss-mb P managed-mb M gc-committed-mb G frames F drawn D seconds S"</summary>
    internal static IdleStretch Parse(string line)
    {
        var w = line.Split(' ');
        double Value(string key) => double.Parse(w[Array.IndexOf(w, key) + 1], CultureInfo.InvariantCulture);
        return new IdleStretch(w[1], Value("cpu-cores"), Value("rss-mb"), Value("private-mb"), Value("peak-rss-mb"), Value("managed-mb"), Value("gc-committed-mb"),
            (int)Value("frames"), (int)Value("drawn"), Value("seconds"));
    }
}
