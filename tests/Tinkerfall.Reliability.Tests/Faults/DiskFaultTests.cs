using System.Text;
using Tinkerfall.Game;
using Tinkerfall.Reliability.Tests.Game;

namespace Tinkerfall.Reliability.Tests.Faults;

/// <summary>
/// A home folder on a disk that refuses writes: mounted read-only, or full to the last byte. The game starts,
/// reads what is there, plays and wins with its progress kept in memory; the files on disk stay exactly as they
/// were (nothing half-written, no temporaries left), each file that cannot be written says so once in the log, and
/// the player is told once on screen.
/// </summary>
public sealed class DiskFaultTests
{
    private static readonly byte[] PrefsFile = "Language=1\nMusic=1\n"u8.ToArray();
    private static readonly byte[] Level1 = Encoding.ASCII.GetBytes(HomeFiles.GoodLevel1);

    /// <summary>The player's data: preferences and progress (the log and the analytics log are diagnostics).</summary>
    private static Dictionary<string, byte[]> Snapshot(string home) =>
        Directory.EnumerateFiles(home).Where(f => Path.GetFileName(f) is var n && (n.StartsWith(HomeFiles.Prefs, StringComparison.Ordinal) || n.StartsWith("level", StringComparison.Ordinal) || n.EndsWith(".tmp", StringComparison.Ordinal)))
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);

    private static void Seed(string home)
    {
        HomeFiles.Write(home, HomeFiles.Prefs, PrefsFile);
        HomeFiles.Write(home, "level1.dat", Level1);
    }

    /// <summary>Plays a level on a home that takes no writes: the run keeps its progress in memory and the player sees it.</summary>
    private static void PlayWithoutWrites(string home, int stars = 5)
    {
        using var game = ShippedGame.Launch(home);
        ShippedGame.ToMenu(game);
        Assert.Equal(stars, game.With(() => LevelManager.s!.getTotalCollectedStars()));
        // A preference change in a run that cannot write still holds for the run.
        game.With(() => Prefs.SetInt("Sound", 1));
        Assert.Equal(1, game.With(() => Prefs.GetInt("Sound")));
        var before = game.With(() => LevelManager.s!.getTotalCollectedStars());
        var level = ShippedGame.LevelScenes(game)[0];
        var result = ShippedGame.PlayLevel(game, level);
        Assert.True(result.won, $"{level}: {result}");
        game.Seconds(3);
        Assert.True(game.With(() => LevelManager.s!.getTotalCollectedStars()) >= before, "stars went down");
        // Each file that cannot be written says so once, however often the game tries it; the player is told once.
        var refusals = game.Runtime.Log.Lines.Where(l => l.Contains("cannot be written", StringComparison.Ordinal)).ToList();
        foreach (var file in refusals.GroupBy(l => l.Split(' ').First(w => w.StartsWith(home, StringComparison.Ordinal))))
            Assert.True(file.Count() == 1, string.Join(" | ", file));
        Assert.Single(game.Runtime.Log.Lines, l => l.StartsWith("toast:", StringComparison.Ordinal));
    }

    [DiskFact]
    public void A_read_only_home_keeps_every_file_as_it_was_while_the_game_starts_plays_and_wins()
    {
        using var disk = ScratchDisk.Mount(256);
        Seed(disk.Path);
        HomeFiles.Write(disk.Path, "level2.dat", "1 3\r\ntorn"u8.ToArray());
        var before = Snapshot(disk.Path);
        disk.MakeReadOnly();

        // The torn file's readable line (3 stars) still counts, in memory.
        PlayWithoutWrites(disk.Path, stars: 8);

        // Untouched to the byte: the torn file too, since it could not be set aside.
        Assert.Equal(before, Snapshot(disk.Path));
    }

    [DiskFact]
    public void A_home_folder_that_cannot_be_made_leaves_the_game_playing_with_everything_in_memory()
    {
        using var disk = ScratchDisk.Mount(64);
        disk.MakeReadOnly();
        var home = Path.Combine(disk.Path, "Tinkerfall");
        using var game = ShippedGame.Launch(home);
        ShippedGame.StartAndPlay(game);
        Assert.False(Directory.Exists(home));
    }

    [DiskFact]
    public void A_full_disk_keeps_the_old_files_whole_and_leaves_no_temporaries_while_the_game_plays()
    {
        using var disk = ScratchDisk.Mount(64);
        Seed(disk.Path);
        var before = Snapshot(disk.Path);
        disk.Fill();

        PlayWithoutWrites(disk.Path);

        Assert.Equal(before, Snapshot(disk.Path));
        HomeFiles.AssertWhole(disk.Path);
        // With room again, the next run reads everything the full disk kept.
        File.Delete(Path.Combine(disk.Path, "filler.bin"));
        using var next = ShippedGame.Launch(disk.Path);
        ShippedGame.ToMenu(next);
        Assert.Equal(5, next.With(() => LevelManager.s!.getTotalCollectedStars()));
        Assert.Equal(1, next.With(() => Prefs.GetInt("Music")));
    }

    [DiskFact]
    public void A_broken_file_on_a_full_disk_is_still_set_aside_and_the_readable_files_stay()
    {
        using var disk = ScratchDisk.Mount(64);
        Seed(disk.Path);
        var broken = "1 3\r\n\u00ff"u8.ToArray();
        HomeFiles.Write(disk.Path, "level2.dat", broken);
        disk.Fill();

        using (var game = ShippedGame.Launch(disk.Path))
        {
            ShippedGame.ToMenu(game);
            // Level 1's five stars and the broken file's readable first line (three).
            Assert.Equal(8, game.With(() => LevelManager.s!.getTotalCollectedStars()));
        }
        // A rename needs no free space: the broken file is kept aside even on a full disk.
        Assert.Equal(broken, HomeFiles.Read(disk.Path, "level2.dat.bad"));
        Assert.Equal(Level1, HomeFiles.Read(disk.Path, "level1.dat"));
        Assert.Equal(PrefsFile, HomeFiles.Read(disk.Path, HomeFiles.Prefs));
        HomeFiles.AssertWhole(disk.Path);
    }
}
