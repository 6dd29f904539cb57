using System.Diagnostics;

namespace Tinkerfall.Reliability.Tests.Faults;

/// <summary>What a hostile or broken home folder can hold in a file's place, and a folder outside it to watch.</summary>
public static partial class HomeFiles
{
    /// <summary>Puts <paramref name="kind"/> at <paramref name="name"/> in <paramref name="home"/>; false when this machine cannot make it.</summary>
    /// <remarks>
    /// Kinds: "pipe" (a FIFO: opening it blocks until someone writes), "link to /dev/zero", "link out" (to
    /// <paramref name="victim"/>), "huge" (a sparse file of 1.2 GB of zeros, costing no disk), "huge lines" (64 KB of
    /// valid "1 3" lines), "folder" (a folder holding a file).
    /// </remarks>
    public static bool Plant(string home, string name, string kind, string victim)
    {
        var path = Path.Combine(home, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        switch (kind)
        {
            case "pipe":
                if (OperatingSystem.IsWindows()) return false;
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!)
                {
                    p.WaitForExit();
                    return p.ExitCode == 0;
                }
            case "link to /dev/zero":
                if (OperatingSystem.IsWindows()) return false;
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "link out":
                File.CreateSymbolicLink(path, victim);
                return true;
            case "huge":
                using (var f = File.Create(path)) f.SetLength(1200L << 20);
                return true;
            case "huge lines":
                File.WriteAllText(path, string.Join("\r\n", Enumerable.Repeat("1 3", 64 * 1024 / 5)));
                return true;
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "x");
                return true;
            default:
                throw new ArgumentException($"no such kind '{kind}'", nameof(kind));
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> on a thread of its own and fails if it has not ended within
    /// <paramref name="seconds"/> (a game blocked in an open would otherwise hang the whole test run).
    /// </summary>
    public static void Within(double seconds, string what, Action action)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { action(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = what };
        thread.Start();
        Assert.True(thread.Join(TimeSpan.FromSeconds(seconds)), $"{what}: still running after {seconds} s (blocked?)");
        if (failure is not null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(failure).Throw();
    }

    /// <summary>Every file under <paramref name="folder"/> with its bytes, to show that nothing there changed.</summary>
    public static Dictionary<string, byte[]> Contents(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes);
}
