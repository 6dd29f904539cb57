using Tinkerfall.Game;
using Tinkerfall.Reliability.Tests.Game;

namespace Tinkerfall.Reliability.Tests.Faults;

/// <summary>
/// The shipped game with one level's progress file broken and another's whole: the game starts, the menu and a
/// level play, the whole file keeps its stars, the broken one is set aside whole as NAME.bad with one log line
/// and its level keeps the lines that still read, and every file left on disk reads back whole.
/// </summary>
public sealed class ProgressFileFaultTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-progress-fault-" + Guid.NewGuid().ToString("N"));

    public ProgressFileFaultTests()
    {
        Directory.CreateDirectory(_home);
        // A player who has chosen a language, so the run goes straight to the menu.
        HomeFiles.Write(_home, HomeFiles.Prefs, "Language=1\n"u8.ToArray());
        HomeFiles.Write(_home, "level1.dat", System.Text.Encoding.ASCII.GetBytes(HomeFiles.GoodLevel1));
    }

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Latin-1 text of level 2's file ("\u00ff" is the byte 0xff); "random" stands for 200 random bytes. "initial" is a
    /// new level's content; otherwise the lines kept, separated by '|': each line that still reads stays, an
    /// unreadable one starts locked, the first sub-level stays open, the sub-level after one won with stars is open,
    /// and lines the file lost at its end come back locked, so the level keeps its eight sub-levels.
    /// </summary>
    [Theory]
    [InlineData("empty", "", "initial", 0)]
    [InlineData("truncated", "1 3\r\n1 2\r\n1", "1 3|1 2|1 0|0 0|0 0|0 0|0 0|0 0", 5)]
    [InlineData("cut inside its third line", "1 3\r\n1 3\r\n1 ", "1 3|1 3|1 0|0 0|0 0|0 0|0 0|0 0", 6)]
    [InlineData("random bytes", "random", "initial", 0)]
    [InlineData("invalid UTF-8", "1 3\r\n\u00ff\u00fe\r\n0 0", "1 3|1 0|0 0|0 0|0 0|0 0|0 0|0 0", 3)]
    [InlineData("huge numbers", "1 3\r\n1 99999999999999999999\r\n0 0\r\n0 0\r\n0 0\r\n0 0\r\n0 0\r\n0 0", "1 3|1 0|0 0|0 0|0 0|0 0|0 0|0 0", 3)]
    [InlineData("a star count past three", "1 9\r\n0 0\r\n0 0\r\n0 0\r\n0 0\r\n0 0\r\n0 0\r\n0 0", "initial", 0)]
    [InlineData("a blank line inside", "1 3\r\n\r\n0 0\r\n0 0\r\n0 0\r\n0 0\r\n0 0\r\n0 0", "1 3|1 0|0 0|0 0|0 0|0 0|0 0|0 0", 3)]
    [InlineData("a line break after the last line", "1 3\r\n0 0\r\n0 0\r\n0 0\r\n0 0\r\n0 0\r\n0 0\r\n0 0\r\n", "1 3|0 0|0 0|0 0|0 0|0 0|0 0|0 0", 3)]
    public void A_broken_progress_file_is_set_aside_whole_and_its_readable_lines_stay_while_the_others_keep_their_stars(string fault, string latin1, string kept, int stars)
    {
        var bytes = latin1 == "random" ? HomeFiles.RandomBytes(34, 200) : HomeFiles.Latin1(latin1);
        HomeFiles.Write(_home, "level2.dat", bytes);
        using (var game = ShippedGame.Launch(_home))
        {
            ShippedGame.ToMenu(game);
            Assert.Equal(5 + stars, game.With(() => LevelManager.s!.getTotalCollectedStars()));
            var lines = game.Runtime.Log.Lines.Count(l => l.Contains("level2.dat", StringComparison.Ordinal));
            Assert.True(lines == 1, $"{fault}: {lines} log lines about level2.dat: {string.Join(" | ", game.Runtime.Log.Lines)}");
            Assert.Equal(bytes, HomeFiles.Read(_home, "level2.dat.bad"));
            Assert.Equal(kept == "initial" ? HomeFiles.Initial : kept.Replace("|", "\r\n"), File.ReadAllText(Path.Combine(_home, "level2.dat")));
            // The Garden's grid shows all its sub-levels, however much of its file was lost.
            Assert.Equal(HomeFiles.SubLevels, game.With(() => LevelManager.s!.levels[1].levelDB.Length));
            PlayFirstLevel(game);
        }
        HomeFiles.AssertWhole(_home);
        Assert.True(HomeFiles.Stars(File.ReadAllText(Path.Combine(_home, "level1.dat"))) >= 5, "level 1 lost stars");
    }

    /// <summary>
    /// Files the game never writes but can read whole are kept as they are, and the game copes with them; lines past
    /// the level's eight sub-levels earn nothing (ten lines of three stars are 24 stars, not 30).
    /// </summary>
    [Theory]
    [InlineData("extra lines", "1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3", 24)]
    [InlineData("twenty lines", "1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3", 24)]
    [InlineData("missing lines", "1 3\r\n1 1", 4)]
    [InlineData("a single line", "1 2", 2)]
    public void A_readable_progress_file_of_the_wrong_length_keeps_its_stars_and_the_menus_and_levels_still_work(string fault, string text, int stars)
    {
        HomeFiles.Write(_home, "level2.dat", System.Text.Encoding.ASCII.GetBytes(text));
        using (var game = ShippedGame.Launch(_home))
        {
            ShippedGame.ToMenu(game);
            Assert.True(5 + stars == game.With(() => LevelManager.s!.getTotalCollectedStars()), fault);
            Assert.Null(HomeFiles.Read(_home, "level2.dat.bad"));
            OpenEveryMenuPanel(game);
            PlayFirstLevel(game);
        }
        HomeFiles.AssertWhole(_home);
    }

    private static void PlayFirstLevel(HeadlessGame game)
    {
        var level = ShippedGame.LevelScenes(game)[0];
        var result = ShippedGame.PlayLevel(game, level);
        Assert.True(result.won, $"{level}: {result}");
        game.Seconds(3);
    }

    /// <summary>Shows every panel of the menu scene and opens every level card's grid, through the real input path where it can.</summary>
    private static void OpenEveryMenuPanel(HeadlessGame game)
    {
        foreach (var show in new Action<MenuController>[] { m => m.subMenu(), m => m.settingMenu(), m => m.levelMenu(), m => m.mainMenu(), m => m.subMenu() })
        {
            game.With(() => show(MenuController.s!));
            game.Seconds(1);
        }
        for (var n = 1; n <= HomeFiles.Levels.Length; n++)
        {
            if (game.Find($"UI/Sub/Content/Levels/Level{n}/Button") is not { ActiveInHierarchy: true } card) continue;
            ShippedGame.Click(game, card);
            game.Seconds(1);
            game.With(() => MenuController.s!.subMenu());
            game.Seconds(1);
        }
    }
}
