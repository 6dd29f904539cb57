using Tinkerfall.Game;
using Tinkerfall.Reliability.Tests.Game;

namespace Tinkerfall.Reliability.Tests.Faults;

/// <summary>
/// One progress file that cannot be written (a folder in its place) while the others can: the others are still
/// written at every win, the player is told once on screen, the log names the file once, and when the file can be
/// written again it gets everything the run kept for it.
/// </summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-save-failure-" + Guid.NewGuid().ToString("N"));

    /// <summary>Seven sub-levels won with three stars: 21 stars, so the Garden (12) is open.</summary>
    private const string Level1 = "1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 3\r\n1 0";

    public SaveFailureTests()
    {
        Directory.CreateDirectory(_home);
        HomeFiles.Write(_home, HomeFiles.Prefs, "Language=1\n"u8.ToArray());
        HomeFiles.Write(_home, "level1.dat", System.Text.Encoding.ASCII.GetBytes(Level1));
    }

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    private string PathOf(string name) => Path.Combine(_home, name);

    private static void Win(HeadlessGame game, string scene)
    {
        var result = ShippedGame.PlayLevel(game, scene);
        Assert.True(result.won, $"{scene}: {result}");
        game.Seconds(3);
    }

    [Fact]
    public void A_folder_in_the_place_of_one_progress_file_at_start_is_set_aside_and_a_win_elsewhere_is_saved()
    {
        Assert.True(HomeFiles.Plant(_home, "level2.dat", "folder", ""));
        using var game = ShippedGame.Launch(_home);
        ShippedGame.ToMenu(game);
        Win(game, "1_8");
        Assert.NotEqual(Level1, File.ReadAllText(PathOf("level1.dat")));
        Assert.StartsWith("1 ", File.ReadAllText(PathOf("level1.dat")).Split("\r\n")[7]);
        Assert.Equal(EntryKind.Folder, SafeFile.Inspect(PathOf("level2.dat.bad")).Kind);
        Assert.Equal(HomeFiles.Initial, File.ReadAllText(PathOf("level2.dat")));
        Assert.DoesNotContain(game.Runtime.Log.Lines, l => l.StartsWith("toast:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_progress_file_that_cannot_be_written_during_the_run_does_not_stop_the_others_and_the_player_is_told_once()
    {
        using var game = ShippedGame.Launch(_home);
        ShippedGame.ToMenu(game);
        // Now a folder holding a file stands where level 1's file was: no rename can replace it.
        File.Delete(PathOf("level1.dat"));
        HomeFiles.Plant(_home, "level1.dat", "folder", "");

        Win(game, "1_8");
        Assert.Equal([ProgressStore.NOT_SAVED_MESSAGE], game.Runtime.Log.Lines.Where(l => l.StartsWith("toast:", StringComparison.Ordinal)).Select(l => l["toast: ".Length..]));
        Win(game, "2_1");
        Assert.StartsWith("1 ", File.ReadAllText(PathOf("level2.dat")));
        Assert.Equal("1 0", File.ReadAllText(PathOf("level2.dat")).Split("\r\n")[1]);
        Win(game, "1_8");

        var toasts = game.Runtime.Log.Lines.Count(l => l.StartsWith("toast:", StringComparison.Ordinal));
        var failures = game.Runtime.Log.Lines.Count(l => l.Contains(PathOf("level1.dat"), StringComparison.Ordinal) && l.Contains("cannot be written", StringComparison.Ordinal));
        Assert.Equal((1, 1), (toasts, failures));
        var stars = game.With(() => LevelManager.s!.levels[0].totalCollectedStars);

        // With the folder gone, the next win writes everything the run kept for level 1.
        Directory.Delete(PathOf("level1.dat"), recursive: true);
        Win(game, "1_7");
        var text = File.ReadAllText(PathOf("level1.dat"));
        Assert.Equal(stars, HomeFiles.Stars(text));
        Assert.StartsWith("1 ", text.Split("\r\n")[7]);
        Assert.Contains(game.Runtime.Log.Lines, l => l.Contains("is written again", StringComparison.Ordinal));
        HomeFiles.AssertWhole(_home);
    }
}
