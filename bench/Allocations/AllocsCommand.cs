using System.Globalization;
using Tinkerfall.Bench.Frames;
using Tinkerfall.Bench.Harness;

namespace Tinkerfall.Bench.Allocations;

/// <summary>"allocs [--scene NAME ...] [--seconds S]": which types the frame harness's stretches allocate, by sampled bytes.</summary>
public static class AllocsCommand
{
    public static int Run(string[] args)
    {
        var scenes = new List<string>();
        var seconds = 300f;
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--scene" && i + 1 < args.Length) scenes.Add(args[++i]);
            else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
        }
        if (scenes.Count == 0) scenes.AddRange(BenchContent.MeasuredScenes());
        foreach (var s in scenes) LevelFrames.Measure(s, 2f);
        using var sampler = new AllocationSampler();
        sampler.Start();
        long total = 0;
        foreach (var s in scenes)
        {
            var r = LevelFrames.Measure(s, seconds);
            foreach (var p in new[] { r.Start, r.Play, r.Won }) if (p is not null) total += (long)p.Bytes.Sum;
        }
        sampler.Stop();
        Console.WriteLine($"{total / 1024.0:F0} KB allocated by the measured frames; sampled types (set-up and load work included):");
        foreach (var (type, bytes) in sampler.ByType().Take(40)) Console.WriteLine($"{bytes / 1024.0,10:F0} KB  {type}");
        BenchContent.CleanUp();
        return 0;
    }
}
