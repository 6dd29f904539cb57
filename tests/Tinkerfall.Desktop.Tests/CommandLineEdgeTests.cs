namespace Tinkerfall.Desktop.Tests;

/// <summary>
/// What the command line refuses: each is one line on the error output naming what is wrong, exit code 2, and it
/// happens at once, before any window opens, any folder is made or any file is read past its size.
/// </summary>
public sealed class CommandLineEdgeTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tinkerfall-cli-" + Guid.NewGuid().ToString("N"));
    private readonly string _home;

    public CommandLineEdgeTests()
    {
        _home = Path.Combine(_root, "home");
        Directory.CreateDirectory(_home);
        File.WriteAllText(Path.Combine(_root, "a-file.txt"), "not a folder");
        using (var big = File.Create(Path.Combine(_root, "big.script"))) big.SetLength(64L << 20);
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>"{root}" stands for this test's own folder.</summary>
    [Theory]
    [InlineData("shot --scene demo --out {root}/x.png --script /dev/zero", "--script /dev/zero: is not a regular file")]
    [InlineData("shot --scene demo --out {root}/x.png --script {root}/big.script", "more than the")]
    [InlineData("shot --scene demo --out {root}/x.png --script {root}/none.script", "there is no such file")]
    [InlineData("shot --scene demo --out {root}/x.png --width 100000 --height 100000", "--width must be a whole number from 160 to 7680, not '100000'")]
    [InlineData("shot --scene demo --out {root}/x.png --height 90000", "--height must be a whole number from 90 to 4320")]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--bogus --frames 5", "unknown option --bogus")]
    [InlineData("shot --bogus 3 --out {root}/x.png", "unknown option --bogus")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("verify --scripts {root}/no/such/folder", "there is no such folder")]
    [InlineData("verify --scripts {root}/a-file.txt", "that is a file, not a folder")]
    [InlineData("playthrough --shots {root}/no/such/folder", "there is no such folder")]
    [InlineData("playthrough --shots {root}/a-file.txt", "that is a file, not a folder")]
    public void A_refused_command_line_is_one_line_and_exit_code_2_before_anything_is_done(string line, string says)
    {
        var args = line.Replace("{root}", _root).Split(' ');
        var run = DesktopProcess.Run(_home, args);
        Assert.True(run.ExitCode == 2, $"exit {run.ExitCode}; error output: {run.Err}");
        var lines = run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var only = Assert.Single(lines);
        Assert.StartsWith("tinkerfall: ", only);
        Assert.Contains(says, only);
        Assert.Equal("", run.Out);
        Assert.False(Directory.Exists(Path.Combine(_root, "no")), "a folder was made");
        Assert.False(File.Exists(Path.Combine(_root, "x.png")));
    }

    [Fact]
    public void A_second_copy_on_a_home_folder_in_use_stops_at_once_with_a_clear_message_and_touches_nothing()
    {
        File.WriteAllText(Path.Combine(_home, "prefs.txt"), "Language=1\n");
        // This test process is the first copy: it holds the home folder's lock as a running game does.
        using (HomeLock.Acquire(_home))
        {
            var before = Directory.GetFiles(_home).Order().ToList();
            var run = DesktopProcess.Run(_home, ["--frames", "1"]);
            Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}; error output: {run.Err}");
            var only = Assert.Single(run.Err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains("in use by another copy of the game", only);
            Assert.Contains(_home, only);
            Assert.Equal(before, Directory.GetFiles(_home).Order().ToList());
        }
    }
}
