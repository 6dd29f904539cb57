using System.Globalization;

namespace Tinkerfall.Bench.Suite;

/// <summary>The suite's one table (a row per scene) and the goals under it.</summary>
public static class SuiteReport
{
    public static void Print(SuiteResults r, TextWriter o)
    {
        var ci = CultureInfo.InvariantCulture;
        o.WriteLine();
        o.WriteLine("Frame times in µs (median / p99), bytes per frame on the game thread (all; ours = all less the engine's own step;");
        o.WriteLine("place/eng and play/eng = frame / the engine step the game ran in it (medians); raw = the bare-engine copy stepped");
        o.WriteLine("the same way, shown only where the copy is the same world (no effectors, scaled gravity or scripted moves; the copy");
        o.WriteLine("still starts without the game's warm-start and sleep timers); sim s = seconds simulated before the win),");
        o.WriteLine("gen-0 collections in the 60 s after Play, load = file to first frame (median ms), draw = submission µs / GL calls (median).");
        o.WriteLine(string.Create(ci, $"{"scene",-10} {"placing",13} {"playing",13} {"place/eng",9} {"play/eng",8} {"sim s",5} {"raw play",8} {"ratio",6} {"B/f place",9} {"B/f play",9} {"ours",6} {"raw B/f",8} {"gen0",4} {"load",6} {"draw",12}"));
        foreach (var f in r.Frames)
        {
            var load = r.Loads.FirstOrDefault(l => l.Scene == f.Scene);
            var draw = r.Draw.Where(d => d.Scene == f.Scene).MaxBy(d => d.BuildUs.Median);
            var p = f.Play;
            o.WriteLine(string.Create(ci,
                $"{f.Scene,-10} {Pair(f.Start.Micros.Median, f.Start.Micros.P99),13} {(p is null ? "-" : Pair(p.Micros.Median, p.Micros.P99)),13} {N(f.Start.InGameRatio, "F2"),9} {N(p?.InGameRatio, "F2"),8} {N(p?.GameSeconds, "F1"),5} {(p is null || p.RawDiffers.Count > 0 ? "-" : N(p.RawMicros.Median)),8} {N(p?.Ratio, "F2"),6} {N(f.Start.Bytes.Mean),9} {N(p?.Bytes.Mean),9} {N(p?.OwnBytesPerFrame),6} {N(p?.RawBytes.Mean),8} {(p is null ? "-" : p.Gen0.ToString(ci)),4} {N(load?.Ms.Median, "F1"),6} {(draw is null ? "" : $"{draw.BuildUs.Median:F0}/{draw.DrawCalls.Median:F0}"),12}"));
            if (f.Note is not null) o.WriteLine($"{"",-10} note: {f.Note}");
        }
        foreach (var l in r.Loads.Where(l => r.Frames.All(f => f.Scene != l.Scene)))
            o.WriteLine(string.Create(ci, $"{l.Scene,-10} {"",13} {"",13} {"",9} {"",8} {"",5} {"",8} {"",6} {"",9} {"",9} {"",6} {"",8} {"",4} {N(l.Ms.Median, "F1"),6}"));
        o.WriteLine();
        foreach (var g in r.Goals())
        {
            var mark = g.Met switch { true => "met ", false => "MISS", null => "n/a " };
            var value = g.Value is { } v && !double.IsNaN(v) ? v.ToString(Math.Abs(v) >= 100 ? "F0" : "F2", ci) + (g.Unit.Length > 0 ? " " + g.Unit : "") : "not measured";
            o.WriteLine($"[{mark}] {g.Name}: {value} (goal {g.Target}){(string.IsNullOrEmpty(g.Where) ? "" : " - " + g.Where)}");
        }
        if (r.Startup is { } s)
            o.WriteLine(string.Create(ci, $"       start-up: first {s.ColdMs:F0} ms, later {s.WarmMs.Median:F0} ms (child's own clock {s.ChildColdMs:F0} / {s.ChildWarmMs.Median:F0} ms); {s.BakeLine ?? ""}{(s.Note is null ? "" : " " + s.Note)}"));
        if (r.Verify is { } vr)
            o.WriteLine(string.Create(ci, $"       verify: {vr.GameSeconds:F0} game s in {vr.WallSeconds:F2} s in process ({vr.Passed}/{vr.SubLevels} passed); tinkerfall verify {vr.CliWallSeconds:F2} s{(vr.Note is null ? "" : "; " + vr.Note)}"));
        if (r.DrawNote is not null) o.WriteLine($"       drawing: {r.DrawNote}");
        if (r.MenuUi is { } mu)
            o.WriteLine(string.Create(ci, $"       idle menu: frame {mu.FrameMicrosMedian:F1} µs (median); per part {string.Join(", ", mu.Parts.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value:F1}"))} µs"));
        var heavyParts = r.HeaviestPlay?.Play;
        if (heavyParts is { Parts.Count: > 0 })
            o.WriteLine(string.Create(ci, $"       {r.HeaviestPlay!.Scene} playing, per part: {string.Join(", ", heavyParts.Parts.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value:F1}"))} µs a frame (every eighth frame timed by part)"));
        if (r.Scaling.Count > 0)
        {
            o.WriteLine();
            Physics.ScalingBench.Print(r.Scaling, o);
        }
        if (r.Physics is { } ph)
            o.WriteLine(string.Create(ci, $"       physics micro (BenchmarkDotNet, puzzle scene): platform {ph.PlatformNs / 1000:F1} µs/step, engine {ph.RawNs / 1000:F1} µs/step, ratio {ph.Ratio:F2}; {ph.PlatformBytes:F1} vs {ph.RawBytes:F1} B/step"));
    }

    private static string Pair(double a, double b) => string.Create(CultureInfo.InvariantCulture, $"{a:F1}/{b:F0}");

    private static string N(double? v, string format = "F0") =>
        v is { } x && !double.IsNaN(x) ? x.ToString(format, CultureInfo.InvariantCulture) : "-";
}
