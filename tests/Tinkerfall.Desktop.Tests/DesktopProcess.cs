using System.Diagnostics;

namespace Tinkerfall.Desktop.Tests;

/// <summary>The real tinkerfall executable run as a child process on a home folder of its own, with no display.</summary>
public static class DesktopProcess
{
    public sealed record Outcome(int ExitCode, string Out, string Err, TimeSpan Took);

    /// <summary>Runs tinkerfall with <paramref name="args"/>; fails the test if it has not ended within <paramref name="seconds"/>.</summary>
    public static Outcome Run(string home, IEnumerable<string> args, double seconds = 60)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tinkerfall.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["TINKERFALL_HOME"] = home;
        // Whatever the command-line checks refuse must be refused before a window is asked for.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        var clock = Stopwatch.StartNew();
        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail($"tinkerfall {string.Join(' ', args)} still ran after {seconds} s");
        }
        child.WaitForExit();
        return new Outcome(child.ExitCode, stdout.Result, stderr.Result, clock.Elapsed);
    }
}
