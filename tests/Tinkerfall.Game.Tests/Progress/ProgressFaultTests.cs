using System.Text;
using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Progress;

/// <summary>Broken files, refused names and folders that cannot be written: the game runs on and keeps what it could read.</summary>
public sealed class ProgressFaultTests : IDisposable
{
    private readonly GameContent _content = new();

    public ProgressFaultTests() =>
        _content.ManagerScene(levels: [("level1.dat", 3), ("level2.dat", 2)]);

    public void Dispose() => _content.Dispose();

    private static byte[] Ascii(string s) => Encoding.ASCII.GetBytes(s);

    private static void Win(Level level, int subLevel, int stars)
    {
        level.updateStars(subLevel, stars);
        level.unlock(subLevel + 1);
    }

    [Theory]
    // broken text, where the log says it breaks, the lines kept, the stars kept, the file after winning sub-level 1 with 3 stars;
    // a salvaged file keeps the level's length (lines lost at its end come back locked) and the sub-level after
    // one won with stars is open
    [InlineData("", "line 1", "1 0|0 0|0 0", 0, "1 3|1 0|0 0")]
    [InlineData("1 0\r\n\r\n0 0", "line 2", "1 0|0 0|0 0", 0, "1 3|1 0|0 0")]
    [InlineData("1 0\r\n0 0\r\n", "line 3", "1 0|0 0|0 0", 0, "1 3|1 0|0 0")]
    [InlineData("1 x\r\n0 0\r\n0 0", "line 1", "1 0|0 0|0 0", 0, "1 3|1 0|0 0")]
    [InlineData("2 0\r\n0 0\r\n0 0", "line 1", "1 0|0 0|0 0", 0, "1 3|1 0|0 0")]
    [InlineData("1 4\r\n0 0\r\n0 0", "line 1", "1 0|0 0|0 0", 0, "1 3|1 0|0 0")]
    [InlineData("1 0 0\r\n0 0\r\n0 0", "line 1", "1 0|0 0|0 0", 0, "1 3|1 0|0 0")]
    [InlineData("1 3\r1 0\r\n0 0", "line 1", "1 0|0 0|0 0", 0, "1 3|1 0|0 0")]
    [InlineData("1 2\r\n1", "line 2", "1 2|1 0|0 0", 2, "1 3|1 0|0 0")]
    [InlineData("1 3\r\n1 3\r\n1 ", "line 3", "1 3|1 3|1 0", 6, "1 3|1 3|1 0")]
    [InlineData("1 3\r\n1 0\r\n1 ", "line 3", "1 3|1 0|0 0", 3, "1 3|1 0|0 0")]
    [InlineData("\u00ef\u00bb\u00bf1 3\r\n1 2\r\n\u00ff\u00fe", "line 3", "1 3|1 2|1 0", 5, "1 3|1 2|1 0")]
    public void A_broken_file_is_kept_aside_whole_with_one_log_line_and_its_readable_lines_stay_while_the_others_keep_their_progress(
        string latin1, string where, string keptLines, int keptStars, string afterWin)
    {
        var broken = Encoding.Latin1.GetBytes(latin1);
        File.WriteAllBytes(_content.HomeFile("level1.dat"), broken);
        File.WriteAllText(_content.HomeFile("level2.dat"), "1 2\r\n1 1");
        using var game = _content.Game();
        game.Load("progress");
        game.Frames(3);
        var kept = keptLines.Split('|');
        Assert.Equal(Ascii(string.Join("\r\n", kept)), _content.Bytes("level1.dat"));
        game.With(() =>
        {
            var m = LevelManager.s!;
            Assert.Equal(kept, m.levels[0].levelDB);
            Assert.Equal(keptStars, m.levels[0].totalCollectedStars);
            Assert.Equal(keptStars + 3, m.getTotalCollectedStars());
            Win(m.levels[0], 0, 3);
        });
        Assert.Equal(broken, _content.Bytes("level1.dat.bad"));
        Assert.Equal(Ascii(afterWin.Replace("|", "\r\n")), _content.Bytes("level1.dat"));
        Assert.Equal(Ascii("1 2\r\n1 1"), _content.Bytes("level2.dat"));
        var line = Assert.Single(game.Runtime.Log.Lines, l => l.Contains("progress"));
        Assert.Contains(_content.HomeFile("level1.dat"), line);
        Assert.Contains(where, line);
        Assert.Contains("level1.dat.bad", line);
    }

    [Fact]
    public void A_broken_file_that_cannot_be_kept_aside_is_left_untouched_and_its_level_lives_in_memory()
    {
        File.WriteAllText(_content.HomeFile("level1.dat"), "garbage");
        Directory.CreateDirectory(_content.HomeFile("level1.dat.bad"));
        using var game = _content.Game();
        game.Load("progress");
        game.With(() =>
        {
            var level = LevelManager.s!.levels[0];
            Win(level, 0, 3);
            Assert.Equal(["1 3", "1 0", "0 0"], level.levelDB);
            Assert.True(level.progressInMemoryOnly);
        });
        Assert.Equal("garbage", _content.TextOf("level1.dat"));
        Assert.Single(game.Runtime.Log.Lines, l => l.Contains("could not be kept aside") && l.Contains("level1.dat"));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_keeps_all_progress_in_memory_with_one_log_line_per_file()
    {
        // A home folder below a plain file can never be created, whoever runs the test.
        var blocker = _content.HomeFile("not-a-folder");
        File.WriteAllText(blocker, "x");
        using var game = _content.Game(home: Path.Combine(blocker, "home"));
        game.Load("progress");
        game.Frames(3);
        game.With(() =>
        {
            var m = LevelManager.s!;
            Assert.Equal(["1 0", "0 0", "0 0"], m.levels[0].levelDB);
            Win(m.levels[0], 0, 2);
            Win(m.levels[1], 0, 3);
            Assert.Equal(["1 2", "1 0", "0 0"], m.levels[0].levelDB);
            Assert.Equal(5, m.getTotalCollectedStars());
        });
        game.Frames(3);
        var lines = game.Runtime.Log.Lines.Where(l => l.Contains("progress file")).ToList();
        Assert.Equal(2, lines.Count);
        Assert.All(lines, l => Assert.Contains("cannot be written", l));
        Assert.All(lines, l => Assert.Contains("in memory", l));
        Assert.Single(lines, l => l.Contains("level1.dat"));
    }

    [Fact]
    public void When_writes_fail_the_progress_read_from_the_files_stays_and_the_files_are_not_harmed()
    {
        // Names so long that the atomic writer's temporary file cannot be made beside them (past the longest name
        // a folder takes): every write fails before anything is replaced.
        var one = new string('a', 236) + "1.dat";
        var two = new string('a', 236) + "2.dat";
        _content.ManagerScene(levels: [(one, 3), (two, 2)]);
        File.WriteAllText(_content.HomeFile(one), "1 3\r\n1 0\r\n0 0");
        File.WriteAllText(_content.HomeFile(two), "1 1\r\n0 0");
        using var game = _content.Game();
        game.Load("progress");
        game.With(() =>
        {
            var m = LevelManager.s!;
            Assert.Equal(4, m.getTotalCollectedStars());
            Win(m.levels[0], 1, 2);
            Win(m.levels[1], 0, 3);
            Assert.Equal(["1 3", "1 2", "1 0"], m.levels[0].levelDB);
            Assert.Equal(["1 3", "1 0"], m.levels[1].levelDB);
            Assert.Equal(8, m.getTotalCollectedStars());
        });
        game.Frames(2);
        Assert.Equal("1 3\r\n1 0\r\n0 0", _content.TextOf(one));
        Assert.Equal("1 1\r\n0 0", _content.TextOf(two));
        // One line for each file, and the player is told once.
        Assert.Single(game.Runtime.Log.Lines, l => l.Contains("cannot be written") && l.Contains(one));
        Assert.Single(game.Runtime.Log.Lines, l => l.Contains("cannot be written") && l.Contains(two));
        Assert.Single(game.Runtime.Log.Lines, l => l.Contains("toast: " + ProgressStore.NOT_SAVED_MESSAGE));
        Assert.Empty(Directory.EnumerateFiles(_content.Home, ".*.tmp"));
    }

    [Theory]
    [InlineData("../escape.dat")]
    [InlineData("sub/level.dat")]
    [InlineData("sub\\level.dat")]
    [InlineData("/tmp/tinkerfall-absolute.dat")]
    [InlineData("..")]
    [InlineData("")]
    public void A_file_name_that_is_not_plain_is_refused_with_an_error_naming_it_and_that_level_lives_in_memory(string name)
    {
        _content.ManagerScene(levels: [(name, 2), ("level2.dat", 2)]);
        using var game = _content.Game();
        game.Load("progress");
        game.With(() =>
        {
            var m = LevelManager.s!;
            Assert.Equal(["1 0", "0 0"], m.levels[0].levelDB);
            Win(m.levels[0], 0, 3);
            Win(m.levels[1], 0, 1);
            Assert.Equal(["1 3", "1 0"], m.levels[0].levelDB);
            Assert.Equal(4, m.getTotalCollectedStars());
        });
        var line = Assert.Single(game.Runtime.Log.Lines, l => l.Contains("progress"));
        Assert.Contains($"'{name}'", line);
        Assert.Contains("not a plain file name", line);
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_content.Home)!, "escape.dat")));
        Assert.False(File.Exists("/tmp/tinkerfall-absolute.dat"));
        Assert.Equal(["level2.dat", "tinkerfall.lock", "tinkerfall.log"], Directory.GetFiles(_content.Home).Select(Path.GetFileName).Order());
        Assert.Empty(Directory.GetDirectories(_content.Home));
        Assert.Equal("1 1\r\n1 0", _content.TextOf("level2.dat"));
    }

    [Fact]
    public void A_second_level_with_the_same_file_name_is_refused_so_it_cannot_overwrite_the_first()
    {
        _content.ManagerScene(levels: [("level1.dat", 2), ("level1.dat", 3)]);
        using var game = _content.Game();
        game.Load("progress");
        game.With(() =>
        {
            var m = LevelManager.s!;
            Win(m.levels[0], 0, 2);
            Win(m.levels[1], 0, 3);
        });
        Assert.Equal("1 2\r\n1 0", _content.TextOf("level1.dat"));
        Assert.Single(game.Runtime.Log.Lines, l => l.Contains("already used"));
    }
}
