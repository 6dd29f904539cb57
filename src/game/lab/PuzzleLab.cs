using System.Globalization;

namespace Tinkerfall.Game;

/// <summary>
/// Measures sub-levels as a puzzle designer would: Play with nothing placed, random placements of the whole
/// bar, the stored solution nudged by small to large amounts and within the Hint's own tolerance, and for each
/// inventory slot the best stars reached with one of its items left out. Every run goes through the real input
/// path in a headless game of its own; the same seed gives the same figures.
/// </summary>
public sealed partial class PuzzleLab
{
    private readonly ITrialRunner _runner;
    private readonly LabSettings _settings;

    public PuzzleLab(ITrialRunner runner, LabSettings? settings = null)
    {
        _runner = runner;
        _settings = settings ?? LabSettings.Full;
    }

    /// <summary>Every sub-level the game ships, so that levels measured whole can be compared with each other.</summary>
    public IReadOnlyList<string>? Registered { get; init; }

    /// <summary>Called with a line that says how far the work is.</summary>
    public Action<string>? Progress { get; init; }

    /// <summary>Measures every sub-level of <paramref name="facts"/> and judges them against the quality rules.</summary>
    public IReadOnlyList<SubLevelFigures> Measure(IReadOnlyList<LabFacts> facts)
    {
        // First the solution on its own: how long it takes sets how long the other runs are watched.
        var first = facts.SelectMany(f => new[]
        {
            new LabTrial(f.scene, TrialKind.Empty, TrialSeed(f.scene, "empty", 0), "empty"),
            new LabTrial(f.scene, TrialKind.Solution, TrialSeed(f.scene, "solution", 0), "solution"),
        }).ToList();
        var baseline = Run(first, "solutions");

        var trials = new List<LabTrial>();
        for (var i = 0; i < facts.Count; i++)
        {
            var solved = baseline[2 * i + 1];
            trials.AddRange(Plan(facts[i], WatchSeconds(solved)));
        }
        var outcomes = Run(trials, "trials");

        var figures = new List<SubLevelFigures>();
        for (var i = 0; i < facts.Count; i++)
        {
            var mine = new List<(LabTrial trial, LabOutcome outcome)>();
            for (var t = 0; t < trials.Count; t++)
                if (trials[t].scene == facts[i].scene) mine.Add((trials[t], outcomes[t]));
            figures.Add(Figures(facts[i], baseline[2 * i], baseline[2 * i + 1], mine));
        }
        return QualityRules.Judge(figures, facts, _settings.RampMargin, Registered);
    }

    /// <summary>How long a run is watched after Play: twice the solution's time and a little, 8 to 30 game seconds.</summary>
    public static float WatchSeconds(LabOutcome solved) =>
        solved.won ? Math.Clamp(2f * solved.seconds + 3f, 8f, 30f) : 30f;

    /// <summary>Every trial of one sub-level after the baseline.</summary>
    public IReadOnlyList<LabTrial> Plan(LabFacts f, float watch)
    {
        var s = f.scene;
        var list = new List<LabTrial>();
        for (var k = 0; k < _settings.RandomTrials; k++)
            list.Add(new LabTrial(s, TrialKind.Random, TrialSeed(s, "random", k), "random", timeout: watch));
        var nudges = LabSettings.Nudges.Where(n => !(_settings.SkipMediumNudge && n.name == "medium"))
            .Append(new NudgeSize(LabSettings.HintNudge, f.hintDistance, f.hintDegrees, radial: true));
        foreach (var n in nudges)
        {
            var group = "nudge:" + n.name;
            for (var k = 0; k < _settings.NudgeTrials; k++)
                list.Add(new LabTrial(s, TrialKind.Nudge, TrialSeed(s, group, k), group, n.distance, n.degrees, n.radial, timeout: watch));
        }
        // Parking: each item the plain route leaves in the bar dropped straight on each star, the cheapest way a
        // player can try to buy a star.
        if (_settings.Parking && f.plain is { } plain)
            for (var slot = 0; slot < f.slotCounts.Count; slot++)
            {
                if (f.slotCounts[slot] <= plain.placements.Count(p => p.slot == slot)) continue;
                for (var star = 0; star < f.stars; star++)
                    list.Add(new LabTrial(s, TrialKind.Park, TrialSeed(s, ParkGroup, slot * 16 + star), ParkGroup, timeout: watch, parkSlot: slot, parkStar: star));
            }
        var medium = LabSettings.Nudges[1];
        for (var slot = 0; slot < f.slotCounts.Count; slot++)
        {
            if (f.slotCounts[slot] <= 0) continue;
            var group = Without(slot);
            for (var k = 0; k < _settings.WithoutRandomTrials; k++)
                list.Add(new LabTrial(s, TrialKind.Random, TrialSeed(s, group + ":random", k), group, omitSlot: slot, timeout: watch));
            for (var p = 0; p < f.solution.placements.Count; p++)
            {
                if (f.solution.placements[p].slot != slot) continue;
                list.Add(new LabTrial(s, TrialKind.Solution, TrialSeed(s, group, p), group, omitPlacement: p, timeout: watch));
                // The rest of the solution moved a little, and a lot: an item left out may be made up for by
                // moving the others.
                foreach (var n in new[] { medium, LabSettings.WideNudge })
                {
                    var key = group + ":" + p.ToString(CultureInfo.InvariantCulture) + ":" + n.name;
                    for (var k = 0; k < _settings.WithoutNudgeTrials; k++)
                        list.Add(new LabTrial(s, TrialKind.Nudge, TrialSeed(s, key, k), group, n.distance, n.degrees, omitPlacement: p, timeout: watch));
                }
            }
        }
        return list;
    }

    private const string ParkGroup = "park";

    private static string Without(int slot) => "without:" + slot.ToString(CultureInfo.InvariantCulture);

    private SubLevelFigures Figures(LabFacts f, LabOutcome empty, LabOutcome solved, List<(LabTrial trial, LabOutcome outcome)> runs)
    {
        var expected = f.solution.stars;
        RunTally Tally(string group)
        {
            var of = runs.Where(r => r.trial.group == group).Select(r => r.outcome).ToList();
            return new RunTally(of.Count, of.Count(o => o.won), of.Count(o => o.threeStars), of.Count(o => o.won && o.stars >= expected));
        }
        var random = Tally("random");
        var nudges = new Dictionary<string, RunTally>();
        foreach (var n in LabSettings.Nudges.Where(n => !(_settings.SkipMediumNudge && n.name == "medium"))) nudges[n.name] = Tally("nudge:" + n.name);
        nudges[LabSettings.HintNudge] = Tally("nudge:" + LabSettings.HintNudge);

        var items = new List<ItemNeed>();
        for (var slot = 0; slot < f.slotCounts.Count; slot++)
        {
            if (f.slotCounts[slot] <= 0) continue;
            var bestRun = runs.Where(r => r.trial.group == Without(slot)).OrderByDescending(r => r.outcome.won ? r.outcome.stars : -1).FirstOrDefault();
            var best = bestRun.outcome is { won: true } o ? o.stars : 0;
            var layout = best > 0 ? bestRun.outcome.layout : "";
            // A solution that leaves an item of this slot in the bar is itself a run without it.
            if (solved.won && solved.stars > best && f.solution.placements.Count(p => p.slot == slot) < f.slotCounts[slot])
            {
                best = solved.stars;
                layout = "the stored solution, which leaves it in the bar";
            }
            items.Add(new ItemNeed(slot, f.slotItems.Count > slot ? f.slotItems[slot] : "", best, expected > 0 && best >= expected, layout));
        }
        var failure = empty.failure ?? solved.failure;
        var placements = f.solution.placements.Count;
        return new SubLevelFigures(f.scene, empty.won, solved.won, solved.stars, expected, solved.seconds, failure, random, nudges, items,
            Difficulty.Of(random, nudges["large"], placements))
        {
            randomWinLayouts = runs.Where(r => r.trial.group == "random" && r.outcome.won)
                .OrderByDescending(r => r.outcome.stars).Take(5).Select(r => $"{r.outcome.stars}*: {r.outcome.layout}").ToList(),
            parking = Parking(f, runs),
        };
    }

    /// <summary>The parking that earned the most stars, when it earned more than the plain route's.</summary>
    private static Parking? Parking(LabFacts f, List<(LabTrial trial, LabOutcome outcome)> runs)
    {
        if (f.plain is not { } plain) return null;
        var best = runs.Where(r => r.trial.group == ParkGroup && r.outcome.won && r.outcome.stars > plain.stars)
            .OrderByDescending(r => r.outcome.stars).ThenBy(r => r.trial.parkSlot).ThenBy(r => r.trial.parkStar).FirstOrDefault();
        if (best.trial is null) return null;
        var slot = best.trial.parkSlot;
        return new Parking(slot, f.slotItems.Count > slot ? f.slotItems[slot] : "", best.trial.parkStar, best.outcome.stars, plain.stars);
    }

    private IReadOnlyList<LabOutcome> Run(IReadOnlyList<LabTrial> trials, string what)
    {
        var last = -1;
        var gate = new object();
        var outcomes = _runner.Run(trials, done =>
        {
            // Every whole per cent, and the last one; a runner may report from several threads.
            var percent = done * 100 / Math.Max(1, trials.Count);
            lock (gate)
            {
                if (percent <= last && done != trials.Count) return;
                last = percent;
                Progress?.Invoke($"{what}: {done}/{trials.Count} ({percent}%)");
            }
        });
        if (outcomes.Count != trials.Count) throw new InvalidOperationException($"the runner gave {outcomes.Count} outcomes for {trials.Count} trials");
        return outcomes;
    }

    /// <summary>A trial's seed from the lab's seed, the sub-level, the group and the trial's index: stable across runs and machines.</summary>
    public ulong TrialSeed(string scene, string group, int index)
    {
        var h = 14695981039346656037UL ^ _settings.Seed;
        foreach (var c in scene + "|" + group + "|" + index.ToString(CultureInfo.InvariantCulture))
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h == 0 ? 1 : h;
    }
}
