namespace Tinkerfall.Platform.Tests.Core;

public sealed class GameLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tinkerfall-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    [Fact]
    public void Each_line_in_the_file_carries_its_time_and_level()
    {
        var file = Path.Combine(_dir, "tinkerfall.log");
        var log = new GameLog(file, echoToStderr: false, new FixedClock(new DateTimeOffset(2026, 12, 25, 9, 30, 1, 250, TimeSpan.Zero)));
        log.Info("first");
        log.Warn("second\nline");
        Assert.Equal(["2026-12-25 09:30:01.250 [info] first", "2026-12-25 09:30:01.250 [warn] second line"], File.ReadAllLines(file));
        Assert.Equal(["first", "second line"], log.Lines);
    }

    [Fact]
    public void A_full_log_moves_aside_and_only_the_newest_files_are_kept()
    {
        var file = Path.Combine(_dir, "tinkerfall.log");
        const long max = 2_000;
        var log = new GameLog(file, echoToStderr: false, maxFileBytes: max);
        for (var i = 0; i < 400; i++) log.Info($"line {i:D4} " + new string('x', 40));
        var kept = Directory.GetFiles(_dir).Select(f => Path.GetFileName(f)!).Order().ToArray();
        Assert.Equal(["tinkerfall.1.log", "tinkerfall.2.log", "tinkerfall.log"], kept);
        foreach (var f in Directory.GetFiles(_dir)) Assert.InRange(new FileInfo(f).Length, 1, max);
        // The files hold the newest lines, in order, with no line lost between them.
        var lines = new[] { GameLog.Older(file, 2), GameLog.Older(file, 1), file }.SelectMany(File.ReadAllLines).Select(l => int.Parse(l.Split(' ')[4])).ToList();
        Assert.Equal(399, lines[^1]);
        Assert.Equal(Enumerable.Range(lines[0], lines.Count), lines);
    }

    [Fact]
    public void Two_logs_on_one_file_rotate_it_once()
    {
        var file = Path.Combine(_dir, "tinkerfall.log");
        var a = new GameLog(file, echoToStderr: false, maxFileBytes: 1_000);
        var b = new GameLog(file, echoToStderr: false, maxFileBytes: 1_000);
        for (var i = 0; i < 30; i++)
        {
            a.Info($"a {i} " + new string('.', 30));
            b.Info($"b {i} " + new string('.', 30));
        }
        var all = new[] { GameLog.Older(file, 2), GameLog.Older(file, 1), file }.Where(File.Exists).SelectMany(File.ReadAllLines).ToList();
        Assert.Contains(all, l => l.Contains("[info] a 29 ", StringComparison.Ordinal));
        Assert.Contains(all, l => l.Contains("[info] b 29 ", StringComparison.Ordinal));
        Assert.All(Directory.GetFiles(_dir), f => Assert.InRange(new FileInfo(f).Length, 1, 1_000));
    }
}
