using System.Text;
using Tinkerfall.ProgressWriter;
using Writer = Tinkerfall.ProgressWriter.Program;

namespace Tinkerfall.Reliability.Tests.Faults;

/// <summary>
/// The progress writer child (the one the progress crash test kills on an ordinary disk) killed with SIGKILL at
/// random moments on a small tmpfs with little room left. Every kill inside a write leaves a temporary file; the
/// next run removes the ones of dead writers, so the leftovers never fill the disk, and the progress file is always
/// whole, holding one of the rounds the writer wrote.
/// </summary>
public sealed class KillOnSmallDiskTests(ITestOutputHelper output)
{
    private const int Kills = 24;

    [DiskFact]
    public void A_writer_killed_again_and_again_on_a_small_disk_leaves_a_whole_file_and_no_pile_of_temporaries()
    {
        using var disk = ScratchDisk.Mount(64);
        var home = disk.Path;
        var random = new Random(Seeds.For(Seeds.Fuzz, -1));
        // Most of the disk is taken, so leftovers of killed writes would fill it within a few kills.
        File.WriteAllBytes(Path.Combine(home, "ballast.bin"), new byte[40 * 1024]);
        long lastWriting = 0;
        var midWrite = 0;
        for (var kill = 0; kill < Kills; kill++)
        {
            var (writing, wrote) = RunAndKill(home, random);
            if (writing > wrote) midWrite++;
            lastWriting = Math.Max(lastWriting, writing);
            var text = Encoding.UTF8.GetString(File.ReadAllBytes(Path.Combine(home, Writer.FileName)));
            var lines = text.Split("\r\n");
            // Whole: one of the rounds written so far (an earlier one if the disk refused the later writes).
            var round = Enumerable.Range(0, (int)lastWriting + 1).Select(r => (long)r)
                .FirstOrDefault(r => (r == 0 ? HomeFiles.Initial.Split("\r\n") : Writer.Lines(r)).SequenceEqual(lines), -1);
            Assert.True(round >= 0, $"kill {kill}: the file holds [{string.Join(",", lines)}], no round the writer wrote");
            var temporaries = Directory.EnumerateFiles(home, ".*.tmp").Count();
            Assert.True(temporaries <= 1, $"kill {kill}: {temporaries} temporaries of killed writers pile up");
        }
        using (new HeadlessGame(Path.Combine(home, "content"), homeFolder: home)) { }
        Assert.Empty(Directory.EnumerateFiles(home, ".*.tmp"));
        output.WriteLine($"{Kills} kills on a 64 KB disk, {midWrite} inside a write");
        Assert.True(midWrite >= Kills / 6, $"only {midWrite} of {Kills} kills interrupted a write");
    }

    /// <summary>Starts the writer on <paramref name="home"/>, waits for its first write, kills it at a random moment.</summary>
    private static (long Writing, long Wrote) RunAndKill(string home, Random random)
    {
        var run = KilledRun.Of(home, "plain", random);
        Assert.True(run.Wrote > 0, "the writer died on its own: " + run.Errors);
        return (run.Writing, run.Wrote);
    }
}
