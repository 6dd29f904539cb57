using System.Diagnostics;
using Tinkerfall.Game;

namespace Tinkerfall.Desktop.Commands;

/// <summary>
/// The puzzle lab on the command line: measures sub-levels headless (every sub-level of the registry, or the
/// ones named), prints one row per sub-level and a summary naming every sub-level that breaks a quality rule,
/// and writes the figures as JSON (--out, default analyse.json) and, with --markdown, as a Markdown table.
/// The trials run on --jobs threads of this process (each in a headless game of its own), or with --processes
/// in as many worker processes. Exits 1 when a sub-level breaks a rule it is not exempt from.
/// </summary>
internal static class AnalyseCommand
{
    public static int Run(CommandLine args)
    {
        if (args.Flag("--worker"))
        {
            args.Allow("--worker");
            return ProcessTrialRunner.Serve();
        }
        var named = args.Words(int.MaxValue);
        args.Allow("--trials", "--seed", "--out", "--markdown", "--jobs", "--processes");
        var settings = Settings(args.Int("--trials", min: 1), args.One("--seed"));
        var jobs = args.Int("--jobs", min: 1) ?? Math.Min(8, Environment.ProcessorCount);
        var all = new LevelVerifier().SubLevels();
        foreach (var n in named)
            if (!all.Contains(n)) throw new FormatException($"analyse: no sub-level '{n}' in the registry (it has {string.Join(", ", all)})");
        var scenes = named.Count > 0 ? named.ToList() : all.ToList();

        var clock = Stopwatch.StartNew();
        Console.Error.WriteLine($"analyse: {scenes.Count} sub-level(s), {settings.RandomTrials} random trials each, seed {settings.Seed}, {jobs} {(args.Flag("--processes") ? "worker process(es)" : "thread(s)")}");
        var facts = scenes.Select(s => LabFacts.Read(s)).ToList();
        ITrialRunner runner = args.Flag("--processes") ? new ProcessTrialRunner(jobs) : new ThreadTrialRunner(jobs);
        var lab = new PuzzleLab(runner, settings) { Progress = Progress, Registered = all };
        var figures = lab.Measure(facts);
        Console.Error.WriteLine();

        Console.WriteLine(LabReport.Table(figures));
        var ramp = LabReport.Ramp(figures, all);
        if (ramp.Length > 0) Console.WriteLine("\nThe ramp (difficulty per sub-level, level means):\n" + ramp);
        // The limit on easy third stars is the whole game's: only a run over every sub-level can break it.
        var higher = scenes.Count == all.Count ? QualityRules.HigherThirdStars(facts) : null;
        if (higher is not null) Console.WriteLine("third stars: " + higher);
        Console.WriteLine($"wall time {clock.Elapsed.TotalSeconds:0.0} s");
        var outFile = args.One("--out") ?? "analyse.json";
        File.WriteAllText(outFile, LabReport.Json(figures, settings));
        Console.Error.WriteLine($"analyse: figures written to {outFile}");
        if (args.One("--markdown") is { } md)
        {
            File.WriteAllText(md, LabReport.Markdown(figures) + (ramp.Length > 0 ? "\n" + ramp : ""));
            Console.Error.WriteLine($"analyse: table written to {md}");
        }
        return figures.Any(f => f.unexempted.Any()) || higher is not null ? 1 : 0;
    }

    /// <summary>The full table's counts, or the other kinds of run scaled with --trials.</summary>
    private static LabSettings Settings(int? trials, string? seed)
    {
        var s = LabSettings.Full;
        if (trials is { } k)
            s = s with
            {
                RandomTrials = k,
                NudgeTrials = Math.Max(8, k / 5),
                WithoutRandomTrials = Math.Max(8, k * 3 / 10),
                WithoutNudgeTrials = Math.Max(2, k / 20),
            };
        if (seed is not null)
        {
            if (!ulong.TryParse(seed, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n))
                throw new FormatException($"--seed must be a whole number, not '{seed}'");
            s = s with { Seed = n };
        }
        return s;
    }

    private static int _lastLogged = -1;

    private static void Progress(string line)
    {
        // One line rewritten in place on a terminal; a whole line every tenth when the error output goes to a file.
        if (!Console.IsErrorRedirected)
        {
            Console.Error.Write("\ranalyse: " + line + "   ");
            return;
        }
        var open = line.LastIndexOf('(');
        if (open >= 0 && int.TryParse(line.AsSpan(open + 1, line.Length - open - 3), out var percent))
        {
            if (percent / 10 == _lastLogged / 10 && percent != 100) return;
            _lastLogged = percent == 100 ? -1 : percent;
        }
        Console.Error.WriteLine("analyse: " + line);
    }
}
