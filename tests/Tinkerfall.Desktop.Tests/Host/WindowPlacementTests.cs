using Raylib_cs;
using Tinkerfall.Desktop.Host;

namespace Tinkerfall.Desktop.Tests.Host;

/// <summary>The window's place, size and full-screen state go through the preference file and come back sensible.</summary>
public sealed class WindowPlacementTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-placement-" + Guid.NewGuid().ToString("N"));
    private static readonly ScreenArea Monitor = new(0, 0, 1920, 1080);

    public WindowPlacementTests() => Directory.CreateDirectory(_home);

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    private Preferences Prefs(string text = "")
    {
        if (text.Length > 0) File.WriteAllText(Path.Combine(_home, "prefs.txt"), text);
        return new Preferences(Path.Combine(_home, "prefs.txt"), new GameLog(null, echoToStderr: false));
    }

    [Fact]
    public void A_saved_window_comes_back_from_the_file_in_a_new_run_and_full_screen_keeps_the_window_behind_it()
    {
        new WindowPlacement(200, 150, 1000, 600, FullScreen: false).Save(Prefs());
        Assert.Equal(new WindowPlacement(200, 150, 1000, 600, false), WindowPlacement.Restore(Prefs(), Monitor));

        new WindowPlacement(0, 0, 1920, 1080, FullScreen: true).Save(Prefs());
        // Full screen was on; the window it left keeps its own place and size for when it is turned off.
        Assert.Equal(new WindowPlacement(200, 150, 1000, 600, true), WindowPlacement.Restore(Prefs(), Monitor));
        // The other preferences are left as they were.
        var kept = Prefs("Language=2\nWindowWidth=1000\nWindowHeight=600\n");
        new WindowPlacement(10, 20, 800, 450, false).Save(kept);
        Assert.Equal(2, Prefs().GetInt("Language"));
    }

    [Theory]
    // Never saved: the window opens as it always did.
    [InlineData("", null)]
    // Only a size: centred on the monitor.
    [InlineData("WindowWidth=1280\nWindowHeight=720\n", "320,180,1280,720,False")]
    // Off the monitor (a screen unplugged): pulled back so enough of it shows.
    [InlineData("WindowX=5000\nWindowY=-400\nWindowWidth=1280\nWindowHeight=720\n", "1824,0,1280,720,False")]
    [InlineData("WindowX=-3000\nWindowY=2000\nWindowWidth=1280\nWindowHeight=720\n", "-1184,984,1280,720,False")]
    // Larger than the monitor, or smaller than the window may be: cut to fit.
    [InlineData("WindowX=0\nWindowY=0\nWindowWidth=4000\nWindowHeight=3000\nFullScreen=1\n", "0,0,1920,1080,True")]
    [InlineData("WindowX=0\nWindowY=0\nWindowWidth=10\nWindowHeight=-5\n", "0,0,320,180,False")]
    public void Restore_puts_the_window_back_on_the_monitor(string prefs, string? expected)
    {
        var p = WindowPlacement.Restore(Prefs(prefs), Monitor);
        Assert.Equal(expected, p is { } w ? $"{w.X},{w.Y},{w.Width},{w.Height},{w.FullScreen}" : null);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_window_follows_the_screen_scale_unless_switched_off(int highDpiOff, bool highDpi) =>
        Assert.Equal(highDpi, GameWindow.HighDpiFlag(highDpiOff).HasFlag(ConfigFlags.HighDpiWindow));
}
