using Tinkerfall.Desktop.Host;

namespace Tinkerfall.Desktop.Tests;

public sealed class CrashLogTests
{
    private static void Fail() => throw new InvalidOperationException("the gearbox jammed", new FormatException("tooth 7"));

    [Fact]
    public void An_unexpected_error_goes_to_the_log_whole()
    {
        Exception caught;
        try
        {
            Fail();
            return;
        }
        catch (InvalidOperationException e)
        {
            caught = e;
        }
        DesktopLog.Crash(caught);
        var file = DesktopLog.Shared.FilePath;
        Assert.NotNull(file);
        var last = File.ReadLines(file!).Last();
        Assert.Contains("[error] the game stopped on an error it did not expect: System.InvalidOperationException: the gearbox jammed", last);
        Assert.Contains("tooth 7", last);
        Assert.Contains(nameof(Fail), last);
        Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", last);
    }
}
