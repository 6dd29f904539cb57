using System.Diagnostics;
using Tinkerfall.Game;
using Tinkerfall.Reliability.Tests.Game;

namespace Tinkerfall.Reliability.Tests.Faults;

/// <summary>
/// Two copies of the game on one home folder at once. Each would write back what it read at its start, so the last
/// to save would undo the other's stars: the second copy is refused at its start, touching nothing, while the first
/// runs; once the first is killed (no clean-up at all), the next start takes its lock over and plays.
/// </summary>
public sealed class TwoCopiesTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-two-copies-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    /// <summary>The progress writer (a whole run of the game that saves progress for ever) as the first copy, once it has saved.</summary>
    private static Process StartFirstCopy(string home)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tinkerfall.ProgressWriter.dll"));
        start.ArgumentList.Add(home);
        start.ArgumentList.Add("plain");
        var child = Process.Start(start)!;
        var deadline = Stopwatch.StartNew();
        while (child.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith("wrote ", StringComparison.Ordinal)) break;
            Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(30), "the first copy never saved");
        }
        if (child.HasExited) Assert.Fail("the first copy died on its own: " + child.StandardError.ReadToEnd());
        // Keep its pipe drained so it never blocks on a full one.
        _ = child.StandardOutput.BaseStream.CopyToAsync(Stream.Null);
        return child;
    }

    [Fact]
    public void A_second_copy_on_the_same_home_is_refused_while_the_first_runs_and_takes_over_after_it_was_killed()
    {
        Directory.CreateDirectory(_home);
        HomeFiles.Write(_home, HomeFiles.Prefs, "Language=1\n"u8.ToArray());
        HomeFiles.Write(_home, "level1.dat", System.Text.Encoding.ASCII.GetBytes(HomeFiles.GoodLevel1));
        var first = StartFirstCopy(_home);
        try
        {
            var before = File.ReadAllBytes(Path.Combine(_home, "level1.dat"));
            var log = HomeFiles.Read(_home, "tinkerfall.log");
            var refused = Assert.Throws<HomeFolderInUseException>(() => ShippedGame.Launch(_home).Dispose());
            Assert.Contains(Path.GetFullPath(_home), refused.Message);
            Assert.Contains("another copy", refused.Message);
            // Refused before it read or wrote anything: no log of its own, no file changed.
            Assert.Equal(before, File.ReadAllBytes(Path.Combine(_home, "level1.dat")));
            Assert.Equal("Language=1\n", File.ReadAllText(Path.Combine(_home, HomeFiles.Prefs)));
            Assert.Equal(log, HomeFiles.Read(_home, "tinkerfall.log"));
        }
        finally
        {
            first.Kill(); // SIGKILL: the first copy leaves its lock file behind, unreleased
            first.WaitForExit();
            first.Dispose();
        }

        using var next = ShippedGame.Launch(_home);
        Assert.Contains(next.Runtime.Log.Lines, l => l.Contains("took over", StringComparison.Ordinal) && l.Contains("ended without closing", StringComparison.Ordinal));
        ShippedGame.StartAndPlay(next);
        Assert.True(HomeFiles.Stars(File.ReadAllText(Path.Combine(_home, "level1.dat"))) >= 5);
    }

    [Fact]
    public void Copies_one_after_the_other_each_start_plainly_and_keep_every_star()
    {
        Directory.CreateDirectory(_home);
        HomeFiles.Write(_home, HomeFiles.Prefs, "Language=1\n"u8.ToArray());
        var won = 0;
        for (var run = 0; run < 2; run++)
        {
            using var game = ShippedGame.Launch(_home);
            Assert.DoesNotContain(game.Runtime.Log.Lines, l => l.Contains("lock", StringComparison.Ordinal));
            ShippedGame.ToMenu(game);
            Assert.Equal(won, game.With(() => LevelManager.s!.getTotalCollectedStars()));
            var result = ShippedGame.PlayLevel(game, ShippedGame.LevelScenes(game)[0]);
            Assert.True(result.won, result.ToString());
            game.Seconds(3);
            won = Math.Max(won, result.stars);
        }
    }
}
