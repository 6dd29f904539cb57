using System.Diagnostics;
using Tinkerfall.Bench.Desktop;

namespace Tinkerfall.Bench.Verify;

/// <summary><c>tinkerfall verify</c> as a user runs it: wall seconds of the whole process (no window needed).</summary>
public static class VerifyCli
{
    public static double Seconds(DesktopProcess desktop)
    {
        var exe = DesktopProcess.Executable();
        if (exe is null) return double.NaN;
        var home = Path.Combine(Path.GetTempPath(), "tinkerfall-bench-verify-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        try
        {
            var start = desktop.Start(exe, home, "verify");
            start.Environment["TINKERFALL_CONTENT"] = Harness.BenchContent.Root;
            var clock = Stopwatch.StartNew();
            using var p = Process.Start(start)!;
            var err = p.StandardError.ReadToEndAsync();
            p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(900000)) p.Kill();
            _ = err.Result;
            return clock.Elapsed.TotalSeconds;
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }
}
