using System.Diagnostics;
using System.Globalization;

namespace Tinkerfall.Bench.Desktop;

/// <summary>Process start to the first menu frame: the parent's clock from spawn to the child's report, per start.</summary>
/// <param name="ColdMs">the first start with an empty home folder</param>
/// <param name="WarmMs">the starts after it, same home folder</param>
/// <param name="ChildColdMs">the child's own figure (since its process start) for the first start</param>
/// <param name="HomeBytesAfterFirst">what the first start left in the (empty) home folder, in bytes</param>
public sealed record StartupResult(double ColdMs, Harness.Samples WarmMs, double ChildColdMs, Harness.Samples ChildWarmMs, string? BakeLine, string? Note,
    long HomeBytesAfterFirst = -1);

/// <summary>Spawns <c>tinkerfall first-frame</c> (which starts as <c>tinkerfall</c> does, as a returning player) and times it.</summary>
public static class StartupTime
{
    public const int Starts = 5;

    public static StartupResult Measure(DesktopProcess desktop)
    {
        var exe = DesktopProcess.Executable();
        if (exe is null) return Failed("the desktop is not built (src/desktop/bin/Release)");
        if (desktop.Display(out var why) is null) return Failed(why ?? "no display");
        var home = Path.Combine(Path.GetTempPath(), "tinkerfall-bench-start-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, "prefs.txt"), "Language=1\n");
        try
        {
            var warm = new Harness.Samples();
            var childWarm = new Harness.Samples();
            double cold = 0, childCold = 0;
            string? bake = null;
            long homeBytes = -1;
            for (var i = 0; i < Starts; i++)
            {
                var (ms, child, err) = Once(desktop, exe, home);
                if (ms is null) return Failed("first-frame: " + err);
                bake ??= err.Split('\n').FirstOrDefault(l => l.Contains("sprites", StringComparison.Ordinal))?.Trim();
                if (i == 0) homeBytes = Directory.GetFiles(home, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);
                if (i == 0) (cold, childCold) = (ms.Value, child);
                else
                {
                    warm.Add(ms.Value);
                    childWarm.Add(child);
                }
            }
            return new StartupResult(cold, warm, childCold, childWarm, bake, null, homeBytes);
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
            try { Directory.Delete(home + "-cache", recursive: true); } catch (IOException) { }
        }
    }

    private static (double? Ms, double Child, string Err) Once(DesktopProcess desktop, string exe, string home)
    {
        var clock = Stopwatch.StartNew();
        var start = desktop.Start(exe, home, "first-frame");
        // Its own cache folder too: the first start is a machine that never ran the game.
        start.Environment["TINKERFALL_CACHE"] = home + "-cache";
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        double? ms = null;
        double child = double.NaN;
        while (p.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith("first-menu-frame ", StringComparison.Ordinal)) continue;
            ms = clock.Elapsed.TotalMilliseconds;
            child = double.Parse(line.Split(' ')[1], CultureInfo.InvariantCulture);
        }
        if (!p.WaitForExit(60000)) p.Kill();
        return (ms, child, err.Result);
    }

    private static StartupResult Failed(string why) => new(double.NaN, new Harness.Samples(), double.NaN, new Harness.Samples(), null, why);
}
