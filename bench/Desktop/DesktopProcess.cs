using System.Diagnostics;

namespace Tinkerfall.Bench.Desktop;

/// <summary>
/// The built desktop executable (built with the bench, Release) and a display for it: the session's own when
/// DISPLAY is set, else one Xvfb server started for the whole bench run (so its start-up is not timed).
/// </summary>
public sealed class DesktopProcess : IDisposable
{
    private Process? _xvfb;
    private string? _display;

    /// <summary>Another build of the game to measure instead (an unpacked player archive); null for the bench's own.</summary>
    public static string? Override { get; set; }

    public static string? Executable()
    {
        if (Override is not null) return File.Exists(Override) ? Path.GetFullPath(Override) : null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var bin = Path.Combine(dir.FullName, "src", "desktop", "bin", "Release", "net10.0");
            foreach (var name in new[] { "tinkerfall", "tinkerfall.exe" })
                if (File.Exists(Path.Combine(bin, name))) return Path.Combine(bin, name);
        }
        return null;
    }

    /// <summary>A display to open windows on, or null (with the reason) when there is none.</summary>
    public string? Display(out string? why)
    {
        why = null;
        if (_display is not null) return _display;
        var own = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(own)) return _display = own;
        for (var n = 90 + Environment.ProcessId % 100; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            try
            {
                var start = new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
                {
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                };
                _xvfb = Process.Start(start);
            }
            catch (System.ComponentModel.Win32Exception e)
            {
                why = "no display and no Xvfb: " + e.Message;
                return null;
            }
            _xvfb!.BeginErrorReadLine();
            _xvfb.BeginOutputReadLine();
            var until = Stopwatch.StartNew();
            while (until.Elapsed.TotalSeconds < 10 && !_xvfb.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(20);
            if (_xvfb.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                why = "Xvfb did not start";
                return null;
            }
            return _display = $":{n}";
        }
        why = "no free display number";
        return null;
    }

    /// <summary>A start description for the executable with <paramref name="args"/>, on the display, with its own home folder.</summary>
    public ProcessStartInfo Start(string exe, string home, params string[] args)
    {
        var start = new ProcessStartInfo(exe, args)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(exe)!,
        };
        if (_display is not null) start.Environment["DISPLAY"] = _display;
        start.Environment["TINKERFALL_HOME"] = home;
        return start;
    }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
    }
}
