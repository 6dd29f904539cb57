using System.Diagnostics;
using Tinkerfall.Bench.Harness;
using Tinkerfall.Platform;

namespace Tinkerfall.Bench.Frames;

/// <summary>The interface's own work on an idle main menu, a frame at a time: layout plus hit test (the UiSystem module).</summary>
public sealed record MenuUiResult(double UiMicrosPerFrame, double FrameMicrosMedian, IReadOnlyDictionary<string, double> Parts);

public static class MenuUi
{
    public const double Goal = 5;
    private const int SettleFrames = 240;
    private const int MeasuredFrames = 1200;

    public static MenuUiResult? Measure()
    {
        var game = BenchContent.NewGame();
        if (game.Runtime.Scenes.Active.Name != "menu") return null;
        // The menu's entrance animations end first: what is measured is the menu a player looks at.
        game.Frames(SettleFrames);
        var frames = new Samples();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            var t = Stopwatch.GetTimestamp();
            game.Frame();
            frames.Add(Stopwatch.GetElapsedTime(t).TotalMicroseconds);
        }
        var timings = new FrameTimings();
        game.Runtime.Timings = timings;
        game.Frames(MeasuredFrames);
        game.Runtime.Timings = null;
        var parts = timings.MicrosPerFrame();
        return new MenuUiResult(timings.MicrosPerFrame(nameof(UiSystem)), frames.Median, parts);
    }
}
