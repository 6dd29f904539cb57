using Tinkerfall.Game;
using Tinkerfall.Reliability.Tests.Game;

namespace Tinkerfall.Reliability.Tests.Faults;

/// <summary>
/// The shipped game on a home folder planted with links out of it, pipes, devices and huge files in the places of
/// its own files. The game starts within a bounded time (nothing blocks in an open, nothing reads a gigabyte),
/// plays and wins; whatever was in a file's place is set aside with one log line naming it; and no byte outside
/// the home folder changes.
/// </summary>
public sealed class HomeAttackTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tinkerfall-attack-" + Guid.NewGuid().ToString("N"));
    private readonly string _home;
    private readonly string _outside;
    private readonly string _victim;

    public HomeAttackTests()
    {
        _home = Path.Combine(_root, "home");
        _outside = Path.Combine(_root, "outside");
        Directory.CreateDirectory(_home);
        Directory.CreateDirectory(_outside);
        _victim = Path.Combine(_outside, "victim.txt");
        File.WriteAllText(_victim, "a file of someone else's\n");
    }

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Makes the run use the file now: the log is opened at its first line, the hint counts at the first hint asked.</summary>
    private static void Use(HeadlessGame game, string name) => game.With(() =>
    {
        if (name == "tinkerfall.log") Log.Info("a line, so the log file is opened");
        if (name == "hints.txt") _ = HintStore.current.used("1_1");
    });

    private void Seed(string except)
    {
        if (except != HomeFiles.Prefs) HomeFiles.Write(_home, HomeFiles.Prefs, "Language=1\n"u8.ToArray());
        if (except != "level1.dat") HomeFiles.Write(_home, "level1.dat", System.Text.Encoding.ASCII.GetBytes(HomeFiles.GoodLevel1));
    }

    [Theory]
    [InlineData("tinkerfall.log")]
    [InlineData("analytics.jsonl")]
    [InlineData("prefs.txt")]
    [InlineData("level1.dat")]
    [InlineData("replays.json")]
    public void A_link_in_the_place_of_a_file_the_game_writes_is_set_aside_and_what_it_points_to_is_never_touched(string name)
    {
        Seed(except: name);
        Assert.True(HomeFiles.Plant(_home, name, "link out", _victim));
        var outside = HomeFiles.Contents(_outside);

        HomeFiles.Within(120, name, () =>
        {
            using var game = ShippedGame.Launch(_home);
            Use(game, name);
            ShippedGame.StartAndPlay(game);
            game.Seconds(3);
            var lines = game.Runtime.Log.Lines.Where(l => l.Contains(Path.Combine(_home, name), StringComparison.Ordinal) && l.Contains("link", StringComparison.Ordinal)).ToList();
            Assert.True(lines.Count == 1, $"{name}: {lines.Count} log lines about the link: {string.Join(" | ", game.Runtime.Log.Lines)}");
        });

        Assert.Equal(outside, HomeFiles.Contents(_outside));
        Assert.Equal(EntryKind.File, SafeFile.Inspect(Path.Combine(_home, name)).Kind);
        Assert.Equal(EntryKind.Link, SafeFile.Inspect(Path.Combine(_home, name + ".bad")).Kind);
        Assert.True(HomeFiles.Stars(File.ReadAllText(Path.Combine(_home, "level1.dat"))) > 0, "the win was not saved");
        HomeFiles.AssertWhole(_home);
    }

    /// <summary>What each file's place holds, and the stars the menu shows after the start (level 1 holds five when whole).</summary>
    [Theory]
    [InlineData("prefs.txt", "pipe", 5)]
    [InlineData("prefs.txt", "link to /dev/zero", 5)]
    [InlineData("prefs.txt", "huge", 5)]
    [InlineData("level1.dat", "pipe", 0)]
    [InlineData("level1.dat", "link to /dev/zero", 0)]
    [InlineData("level1.dat", "huge", 0)]
    [InlineData("level1.dat", "folder", 0)]
    // Its first lines read; only the level's eight sub-levels count.
    [InlineData("level1.dat", "huge lines", 24)]
    [InlineData("level2.dat", "pipe", 5)]
    [InlineData("replays.json", "pipe", 5)]
    [InlineData("replays.json", "huge", 5)]
    [InlineData("hints.txt", "pipe", 5)]
    [InlineData("analytics.jsonl", "pipe", 5)]
    [InlineData("tinkerfall.log", "pipe", 5)]
    [InlineData("mylevels.dat", "pipe", 5)]
    public void A_pipe_a_device_or_a_huge_file_in_the_place_of_a_home_file_is_refused_like_a_broken_file_and_the_game_plays(string name, string kind, int stars)
    {
        Seed(except: name);
        if (name == "mylevels.dat") HomeFiles.Write(_home, "levels/mine.json", "{ \"objects\": [] }"u8.ToArray());
        if (!HomeFiles.Plant(_home, name, kind, _victim)) return;

        HomeFiles.Within(120, $"{name} as {kind}", () =>
        {
            using var game = ShippedGame.Launch(_home);
            Use(game, name);
            ShippedGame.ToMenu(game);
            Assert.Equal(stars, game.With(() => LevelManager.s!.getTotalCollectedStars()));
            var level = ShippedGame.LevelScenes(game)[0];
            var result = ShippedGame.PlayLevel(game, level);
            Assert.True(result.won, $"{level}: {result}");
            game.Seconds(3);
            var lines = game.Runtime.Log.Lines.Count(l => l.Contains(Path.Combine(_home, name), StringComparison.Ordinal));
            Assert.True(lines == 1, $"{name} as {kind}: {lines} log lines naming it: {string.Join(" | ", game.Runtime.Log.Lines)}");
        });

        Assert.NotEqual(EntryKind.Missing, SafeFile.Inspect(Path.Combine(_home, name + ".bad")).Kind);
        Assert.NotEqual(EntryKind.Special, SafeFile.Inspect(Path.Combine(_home, name)).Kind);
        if (name.StartsWith("level", StringComparison.Ordinal))
            Assert.Equal(HomeFiles.SubLevels, File.ReadAllText(Path.Combine(_home, name)).Split("\r\n").Length);
        HomeFiles.AssertWhole(_home);
    }

    [Fact]
    public void Player_levels_that_are_pipes_devices_or_huge_are_never_opened_and_refused_with_their_name()
    {
        Seed(except: "");
        var levels = Path.Combine(_home, "levels");
        HomeFiles.Write(_home, "levels/good.json", "{ \"objects\": [] }"u8.ToArray());
        var planted = HomeFiles.Plant(_home, "levels/pipe.json", "pipe", _victim) & HomeFiles.Plant(_home, "levels/zero.json", "link to /dev/zero", _victim);
        HomeFiles.Plant(_home, "levels/huge.json", "huge", _victim);

        HomeFiles.Within(60, "player levels", () =>
        {
            using var game = ShippedGame.Launch(_home);
            ShippedGame.ToMenu(game);
            var listed = game.With(() => game.Runtime.Scenes.HomeLevelFiles());
            Assert.Equal(["good.json", "huge.json"], listed);
            var huge = game.With(() => game.Runtime.Scenes.HomeScenes.First(s => s.Value.EndsWith("huge.json", StringComparison.Ordinal)).Key);
            var refused = Assert.Throws<SceneFileException>(() => game.With(() => game.Runtime.Scenes.LoadNow(huge)));
            Assert.Contains(Path.Combine(levels, "huge.json"), refused.Message);
            Assert.Contains("bytes", refused.Message);
            if (planted)
            {
                // The editor opening a pipe by its name: refused at once, and the editor starts a new level.
                game.With(() => EditorSession.Current.Open("pipe"));
                Assert.Contains("pipe.json", game.With(() => EditorSession.Current.message));
                Assert.Contains("not a regular file", game.With(() => EditorSession.Current.message));
            }
        });
    }
}
