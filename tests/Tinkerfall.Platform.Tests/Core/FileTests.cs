namespace Tinkerfall.Platform.Tests.Core;

public sealed class FileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tinkerfall-files-" + Guid.NewGuid().ToString("N"));

    public FileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_failed_write_leaves_the_old_file_whole_and_no_temporary()
    {
        var files = new DataFiles(_dir);
        var path = files.PathOf("level1.dat");
        files.WriteAllText(path, "1 3\r\n1 0");
        // The disk gives out half-way through the new content.
        var failure = Record.Exception(() => SafeFile.WriteAtomic(path, stream =>
        {
            stream.Write("0 0"u8);
            throw new IOException("no space left on device");
        }, _dir));
        Assert.IsType<IOException>(failure);
        Assert.Equal("1 3\r\n1 0", files.ReadAllText(path));
        Assert.Equal([path], Directory.GetFiles(_dir));
    }

    [Theory]
    [InlineData(".level1.dat.{0}.tmp")]
    [InlineData(".level1.dat.{0}.0a1b2c3d.tmp")]
    public void Temporaries_left_by_a_killed_writer_are_cleared_and_a_live_writers_are_kept(string pattern)
    {
        var dead = Path.Combine(_dir, string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, 2147483000));
        var mine = Path.Combine(_dir, string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, Environment.ProcessId).Replace("level1", "level2"));
        File.WriteAllText(dead, "half");
        File.WriteAllText(mine, "in flight");
        _ = new DataFiles(_dir);
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(mine));
    }

    [Fact]
    public void Writes_are_utf8_without_a_byte_order_mark_and_replace_the_whole_file()
    {
        var files = new DataFiles(_dir);
        var path = files.PathOf("a.txt");
        files.WriteAllText(path, "a much longer first text");
        files.WriteAllText(path, "é");
        Assert.Equal([0xC3, 0xA9], File.ReadAllBytes(path));
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Theory]
    [InlineData("level1.dat", true)]
    [InlineData("../level1.dat", false)]
    [InlineData("a/b.dat", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("..", false)]
    [InlineData("", false)]
    [InlineData("a\\b", false)]
    public void Only_plain_file_names_stay_inside_the_data_folder(string name, bool plain)
    {
        Assert.Equal(plain, DataFiles.IsPlainFileName(name));
        if (!plain) Assert.Throws<ArgumentException>(() => new DataFiles(_dir).PathOf(name));
    }

    [Fact]
    public void Preferences_read_zero_for_unknown_keys_persist_across_runs_and_a_broken_file_is_set_aside_keeping_its_readable_values()
    {
        var path = Path.Combine(_dir, "prefs.txt");
        var log = new GameLog(null, false);
        var prefs = new Preferences(path, log);
        Assert.Equal(0, prefs.GetInt("Language"));
        prefs.SetInt("Language", 2);
        prefs.SetInt("Music", 1);
        Assert.Equal(2, new Preferences(path, log).GetInt("Language"));

        File.WriteAllText(path, "Language=2\ngarbage\n");
        var again = new Preferences(path, log);
        Assert.Equal(2, again.GetInt("Language"));
        Assert.Equal("Language=2\ngarbage\n", File.ReadAllText(path + ".bad"));
        Assert.Equal("Language=2\n", File.ReadAllText(path));
        Assert.Single(log.Lines, l => l.Contains("prefs.txt") && l.Contains("line 2"));
    }

    [Fact]
    public void Random_draws_follow_the_inclusive_exclusive_rule_and_repeat_for_a_seed()
    {
        var a = new RandomSource(7);
        var b = new RandomSource(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 1000; i++)
        {
            var x = a.Range(0, 3);
            Assert.Equal(x, b.Range(0, 3));
            seen.Add(x);
            var f = a.Range(0f, 1f);
            Assert.InRange(f, 0f, 1f);
            b.Range(0f, 1f);
        }
        Assert.Equal([0, 1, 2], seen.Order());
        Assert.Equal(5, a.Range(5, 5));
    }
}
