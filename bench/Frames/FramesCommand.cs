using System.Globalization;
using Tinkerfall.Bench.Harness;

namespace Tinkerfall.Bench.Frames;

/// <summary>"frames [--scene NAME ...] [--seconds S]": the frame harness alone, one line per scene and stretch.</summary>
public static class FramesCommand
{
    public static int Run(string[] args)
    {
        var scenes = new List<string>();
        var seconds = LevelFrames.Seconds;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scene" && i + 1 < args.Length) scenes.Add(args[++i]);
            else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
            else
            {
                Console.Error.WriteLine($"frames: unknown argument '{args[i]}'");
                return 2;
            }
        }
        if (scenes.Count == 0) scenes.AddRange(BenchContent.MeasuredScenes());
        var results = MeasureAll(scenes, seconds, Console.Error);
        Console.WriteLine(Header);
        foreach (var r in results) foreach (var line in Lines(r)) Console.WriteLine(line);
        BenchContent.CleanUp();
        return 0;
    }

    /// <summary>A short unmeasured pass over every scene first, so the JIT has settled before anything counts.</summary>
    public static List<LevelFrameResult> MeasureAll(IReadOnlyList<string> scenes, float seconds, TextWriter progress)
    {
        foreach (var s in scenes) LevelFrames.Measure(s, 3f);
        var results = new List<LevelFrameResult>();
        foreach (var s in scenes)
        {
            progress.WriteLine($"frames: {s}");
            results.Add(LevelFrames.Measure(s, seconds));
        }
        return results;
    }

    public const string Header =
        "scene       stretch frames steps/f  median µs   p99 µs   eng µs  f/eng   raw µs  ratio   B/frame  engine B/f  own B/f  own p95 alloc/f  raw B/f  gen0 gen1";

    public static IEnumerable<string> Lines(LevelFrameResult r)
    {
        foreach (var p in new[] { r.Start, r.Play, r.Won })
        {
            if (p is null) continue;
            yield return string.Create(CultureInfo.InvariantCulture,
                $"{r.Scene,-11} {p.Name,-7} {p.Micros.Count,6} {p.StepsPerFrame,7:F2} {p.Micros.Median,10:F1} {p.Micros.P99,8:F1} {p.EngineMicros.Median,8:F1} {p.InGameRatio,6:F2} {p.RawMicros.Median,8:F1} {p.Ratio,6:F2} {p.Bytes.Mean,9:F1} {p.EngineBytes.Mean,11:F1} {p.OwnBytesPerFrame,8:F1} {p.SteadyOwnBytes,8:F0} {p.AllocatingFrames,7} {p.RawBytes.Mean,8:F1} {p.Gen0,5} {p.Gen1,4}");
        }
        foreach (var p in new[] { r.Start, r.Play })
            if (p is { RawDiffers.Count: > 0 }) yield return $"{r.Scene,-11} {p.Name,-7} raw copy is not the same world: {string.Join(", ", p.RawDiffers)}";
        if (r.Note is not null) yield return $"{r.Scene,-11} note: {r.Note}";
    }
}
