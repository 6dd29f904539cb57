namespace Tinkerfall.Platform.Tests.Core;

/// <summary>
/// The one-copy-per-home lock as one process sees it. (A second process being refused, and the lock of a killed
/// one being taken over, are shown with real processes by the reliability suite.)
/// </summary>
public sealed class HomeLockTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-lock-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    private string LockFile => Path.Combine(_home, HomeLock.FileName);

    [Fact]
    public void Runs_of_one_process_share_the_lock_and_the_last_to_close_leaves_it_empty()
    {
        var first = HomeLock.Acquire(_home);
        var second = HomeLock.Acquire(_home + Path.DirectorySeparatorChar);
        Assert.Null(first.Note);
        Assert.Null(second.Note);
        first.Dispose();
        // Still held by the second run: another open of the file is refused by the lock.
        Assert.Throws<IOException>(() => new FileStream(LockFile, FileMode.Open, FileAccess.Read, FileShare.None).Dispose());
        second.Dispose();
        Assert.Equal(0, new FileInfo(LockFile).Length);
        using var again = HomeLock.Acquire(_home);
        Assert.Null(again.Note);
    }

    [Fact]
    public void A_lock_file_left_by_a_copy_that_ended_without_closing_is_taken_over_and_said_so()
    {
        Directory.CreateDirectory(_home);
        File.WriteAllText(LockFile, "424242\n");
        using var taken = HomeLock.Acquire(_home);
        Assert.NotNull(taken.Note);
        Assert.Contains("took over", taken.Note);
        Assert.Contains("424242", taken.Note);
    }

    [Fact]
    public void A_headless_game_holds_the_lock_of_its_home_until_it_is_disposed()
    {
        var content = new TestContent();
        try
        {
            using (new HeadlessGame(content.Root, homeFolder: _home))
                Assert.Throws<IOException>(() => new FileStream(LockFile, FileMode.Open, FileAccess.Read, FileShare.None).Dispose());
            new FileStream(LockFile, FileMode.Open, FileAccess.Read, FileShare.None).Dispose();
        }
        finally
        {
            content.Dispose();
        }
    }
}
