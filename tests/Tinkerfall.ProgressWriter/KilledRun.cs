using System.Diagnostics;

namespace Tinkerfall.ProgressWriter;

/// <summary>
/// The killing side of the crash tests, next to the writer whose output it reads: one run of the writer as a child
/// process on a home folder, killed (SIGKILL) at a random moment after its first finished write.
/// </summary>
/// <param name="Read">What the run read at start-up ("read" line), null if it printed none.</param>
/// <param name="Writing">The last round the child began to write.</param>
/// <param name="Wrote">The last round it finished; 0 if it never finished one, and then it died on its own.</param>
/// <param name="Errors">The child's error output when <paramref name="Wrote"/> is 0, for the failure message; empty otherwise.</param>
public sealed record KilledRun(string? Read, long Writing, long Wrote, string Errors)
{
    /// <summary>Starts the writer on <paramref name="home"/> in <paramref name="mode"/> (plain or scrambled), waits for its first write, kills it.</summary>
    public static KilledRun Of(string home, string mode, Random random)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tinkerfall.ProgressWriter.dll"));
        start.ArgumentList.Add(home);
        start.ArgumentList.Add(mode);
        using var child = Process.Start(start)!;
        string? read = null;
        long writing = 0, wrote = 0;
        using var looping = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            // Every line the child printed before it died is still in the pipe, so this sees all of them.
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("read ", StringComparison.Ordinal)) read = line[5..];
                else if (line.StartsWith("writing ", StringComparison.Ordinal)) writing = long.Parse(line[8..]);
                else if (line.StartsWith("wrote ", StringComparison.Ordinal)) { wrote = long.Parse(line[6..]); looping.Set(); }
            }
            looping.Set();
        });
        reader.Start();
        if (!looping.Wait(TimeSpan.FromSeconds(20)))
        {
            child.Kill();
            throw new TimeoutException("the writer never finished a first write: " + child.StandardError.ReadToEnd());
        }
        Thread.Sleep(random.Next(0, 12));
        Thread.SpinWait(random.Next(0, 50_000));
        child.Kill(); // SIGKILL: no handler, no flush, no clean-up runs in the child
        child.WaitForExit();
        reader.Join();
        return new KilledRun(read, writing, wrote, wrote > 0 ? "" : child.StandardError.ReadToEnd());
    }
}
