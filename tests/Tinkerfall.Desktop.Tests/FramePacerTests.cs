using Tinkerfall.Desktop.Host;

namespace Tinkerfall.Desktop.Tests;

public sealed class FramePacerTests
{
    private const long Frequency = 1_000_000;

    private sealed class FakeClock
    {
        public long Now;
        public long Read() => Now;
        public void Advance(double seconds) => Now += (long)(seconds * Frequency);
    }

    /// <summary>Frames that each take <paramref name="work"/> seconds, waiting as the pacer says; returns the frame rate reached.</summary>
    private static double Run(int? cap, double work, int frames, out double longestWait)
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(clock.Read, Frequency) { Cap = cap };
        longestWait = 0;
        pacer.BeginFrame();
        var start = clock.Now;
        for (var i = 0; i < frames; i++)
        {
            clock.Advance(work);
            var wait = pacer.WaitAfterFrame().TotalSeconds;
            longestWait = Math.Max(longestWait, wait);
            clock.Advance(wait);
            pacer.BeginFrame();
        }
        return frames / ((clock.Now - start) / (double)Frequency);
    }

    [Theory]
    [InlineData(30, 0.002)]
    [InlineData(60, 0.005)]
    [InlineData(120, 0.001)]
    public void A_quick_frame_waits_out_the_rest_of_its_period(int cap, double work)
    {
        var rate = Run(cap, work, 600, out var longestWait);
        Assert.InRange(rate, cap * 0.99, cap * 1.01);
        Assert.InRange(longestWait, 1.0 / cap - work - 0.001, 1.0 / cap - work + 0.001);
    }

    [Fact]
    public void Without_a_cap_nothing_waits()
    {
        var rate = Run(null, 0.004, 100, out var longestWait);
        Assert.Equal(0, longestWait);
        Assert.InRange(rate, 249, 251);
    }

    [Fact]
    public void A_slow_machine_runs_as_fast_as_it_can_and_a_stall_does_not_make_frames_rush()
    {
        Assert.InRange(Run(60, 0.025, 200, out var wait), 39.5, 40.5);
        Assert.Equal(0, wait);

        var clock = new FakeClock();
        var pacer = new FramePacer(clock.Read, Frequency) { Cap = 60 };
        pacer.BeginFrame();
        clock.Advance(0.5);
        Assert.Equal(TimeSpan.Zero, pacer.WaitAfterFrame());
        Assert.Equal(0.25f, pacer.BeginFrame());
        // After the stall the next quick frame waits a whole period again instead of running to catch up.
        clock.Advance(0.001);
        Assert.InRange(pacer.WaitAfterFrame().TotalSeconds, 1 / 60.0 - 0.0015, 1 / 60.0);
    }
}
