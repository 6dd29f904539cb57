using System.Diagnostics;
using Tinkerfall.Desktop.Host;

namespace Tinkerfall.Desktop.Tests;

/// <summary>
/// The window reads a preference or two from prefs.txt before any run exists: a pipe, a link to a device or a file
/// of a gigabyte there must neither block nor fill the memory (the game once stopped on "Out of memory" here).
/// </summary>
public sealed class PreferencePeekTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-peek-" + Guid.NewGuid().ToString("N"));

    public PreferencePeekTests() => Directory.CreateDirectory(_home);

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("plain", 2)]
    [InlineData("huge", 0)]
    [InlineData("link to /dev/zero", 0)]
    [InlineData("pipe", 0)]
    public async Task A_preference_is_peeked_only_from_a_plain_file_within_its_cap(string kind, int expected)
    {
        var prefs = Path.Combine(_home, "prefs.txt");
        switch (kind)
        {
            case "plain":
                File.WriteAllText(prefs, "Language=1\r\nFrameCap=2\r\n");
                break;
            case "huge":
                using (var f = File.Create(prefs)) f.SetLength(1200L << 20);
                break;
            case "link to /dev/zero":
                if (OperatingSystem.IsWindows()) return;
                File.CreateSymbolicLink(prefs, "/dev/zero");
                break;
            case "pipe":
                if (OperatingSystem.IsWindows()) return;
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", [prefs]) { UseShellExecute = false })!) p.WaitForExit();
                break;
        }
        var cancel = TestContext.Current.CancellationToken;
        var peek = Task.Run(() => VideoSettings.PeekPreference(_home, "FrameCap"), cancel);
        Assert.True(await Task.WhenAny(peek, Task.Delay(TimeSpan.FromSeconds(10), cancel)) == peek, $"{kind}: the peek blocked");
        Assert.Equal(expected, await peek);
    }
}
