using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tinkerfall.Game;

/// <summary>The lab's figures as a text table, a Markdown table and JSON.</summary>
public static class LabReport
{
    private static readonly string[] Header =
        ["sub-level", "empty", "random win", "random 3*", "small", "medium", "large", "hint win", "without each slot", "3rd star", "difficulty", "rules"];

    /// <summary>One row per sub-level, each rule break on a line below it, then the summary.</summary>
    public static string Table(IReadOnlyList<SubLevelFigures> figures)
    {
        var rows = figures.Select(Cells).ToList();
        var widths = Header.Select((h, i) => rows.Select(r => r[i].Length).Append(h.Length).Max()).ToArray();
        var sb = new StringBuilder();
        void Line(IReadOnlyList<string> cells) => sb.Append(string.Join("  ", cells.Select((c, i) => c.PadRight(widths[i]))).TrimEnd()).Append('\n');
        Line(Header);
        for (var i = 0; i < figures.Count; i++)
        {
            Line(rows[i]);
            foreach (var b in figures[i].breaks) sb.Append("    ").Append(Describe(b)).Append('\n');
            foreach (var n in figures[i].items.Where(n => n.notNeeded))
                sb.Append("    without slot ").Append(n.slot).Append(": ").Append(n.bestLayout).Append('\n');
            if (figures[i].parking is { } park) sb.Append("    ").Append(Describe(park)).Append('\n');
        }
        sb.Append(Summary(figures));
        return sb.ToString();
    }

    /// <summary>The last line: how many sub-levels keep every rule, and the names of those that do not.</summary>
    public static string Summary(IReadOnlyList<SubLevelFigures> figures)
    {
        var failing = figures.Where(f => f.unexempted.Any()).ToList();
        var exempt = figures.Where(f => f.breaks.Any(b => b.exempt)).Select(f => f.scene).ToList();
        var line = $"{figures.Count - failing.Count} of {figures.Count} sub-levels keep every quality rule";
        if (failing.Count > 0)
            line += "; breaking a rule: " + string.Join(", ", failing.Select(f => $"{f.scene} ({string.Join(", ", f.unexempted.Select(b => b.rule).Distinct())})"));
        if (exempt.Count > 0) line += "; exempt on purpose: " + string.Join(", ", exempt);
        var kinds = figures.Where(f => f.thirdStar is not null).GroupBy(f => f.thirdStar!).OrderBy(g => Array.IndexOf(LabFacts.ThirdStarKinds, g.Key))
            .Select(g => $"{g.Count()} {g.Key}").ToList();
        if (kinds.Count > 0) line += $"\nthird stars: {string.Join(", ", kinds)} (at most {QualityRules.MaxHigherThirdStars:0%} may be higher)";
        return line;
    }

    /// <summary>The same table in Markdown, a rule break list below it.</summary>
    public static string Markdown(IReadOnlyList<SubLevelFigures> figures)
    {
        var sb = new StringBuilder();
        sb.Append("| ").Append(string.Join(" | ", Header)).Append(" |\n");
        sb.Append('|').Append(string.Concat(Header.Select(_ => " --- |"))).Append('\n');
        foreach (var f in figures) sb.Append("| ").Append(string.Join(" | ", Cells(f))).Append(" |\n");
        var breaks = figures.SelectMany(f => f.breaks.Select(b => (f.scene, b))).ToList();
        if (breaks.Count > 0)
        {
            sb.Append('\n');
            foreach (var (scene, b) in breaks) sb.Append("- ").Append(scene).Append(": ").Append(Describe(b)).Append('\n');
        }
        var parked = figures.Where(f => f.parking is not null).ToList();
        if (parked.Count > 0)
        {
            sb.Append('\n');
            foreach (var f in parked) sb.Append("- ").Append(f.scene).Append(": ").Append(Describe(f.parking!)).Append('\n');
        }
        sb.Append('\n').Append(Summary(figures)).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// The difficulty ramp: per level measured whole, its sub-levels' difficulties in order, their mean, and a bar
    /// of the mean (one block per half point), so the rise from level to level shows at a glance.
    /// </summary>
    public static string Ramp(IReadOnlyList<SubLevelFigures> figures, IReadOnlyList<string> registered)
    {
        var means = QualityRules.LevelMeans(figures, registered);
        if (means.Count == 0) return "";
        var byName = figures.ToDictionary(f => f.scene);
        var widest = registered.GroupBy(n => LevelVerifier.ParseName(n)?.level ?? 0).Where(g => means.ContainsKey(g.Key)).Max(g => g.Count());
        var sb = new StringBuilder();
        sb.Append("| level | ").Append(string.Join(" | ", Enumerable.Range(1, widest).Select(i => i.ToString(CultureInfo.InvariantCulture))))
          .Append(" | mean | |\n|").Append(string.Concat(Enumerable.Repeat(" --- |", widest + 3))).Append('\n');
        foreach (var (level, mean) in means)
        {
            var mine = registered.Where(n => LevelVerifier.ParseName(n)?.level == level).OrderBy(n => LevelVerifier.ParseName(n)!.Value.subLevel)
                .Select(n => byName[n].difficulty.ToString("0.00", CultureInfo.InvariantCulture)).ToList();
            while (mine.Count < widest) mine.Add("");
            var blocks = (int)Math.Round(mean * 2);
            sb.Append("| ").Append(level).Append(" | ").Append(string.Join(" | ", mine)).Append(" | ")
              .Append(mean.ToString("0.00", CultureInfo.InvariantCulture)).Append(" | `").Append(new string('#', blocks)).Append("` |\n");
        }
        return sb.ToString();
    }

    private static string Describe(Parking p) =>
        $"parking: slot {p.slot} ({p.item}), which the plain route leaves in the bar, dropped on star {p.star + 1} wins {p.stars} stars (the plain route {p.plainStars})";

    private static string Describe(RuleBreak b) => $"[{b.rule}] {b.detail}" + (b.exempt ? $" (exempt: {b.exemptBecause})" : "");

    private static string[] Cells(SubLevelFigures f)
    {
        string Kept(string nudge) => f.nudges.TryGetValue(nudge, out var t) && t.trials > 0 ? Pct(t.keptRate) : "-";
        var without = string.Join(" ", f.items.Select(i => $"{i.slot}:{i.bestStarsWithout}{(f.decoys.Contains(i.slot) ? " decoy" : i.notNeeded ? "!" : "")}"));
        var rules = f.breaks.Count == 0 ? "ok" : string.Join(",", f.breaks.Select(b => b.exempt ? b.rule + "(exempt)" : b.rule));
        return
        [
            f.scene,
            f.emptyWon ? "WINS" : "no win",
            Pct(f.random.winRate),
            Pct(f.random.threeStarRate),
            Kept("small"),
            Kept("medium"),
            Kept("large"),
            f.nudges.TryGetValue(LabSettings.HintNudge, out var h) ? Pct(h.winRate) : "-",
            without.Length == 0 ? "-" : without,
            f.thirdStar ?? "-",
            f.difficulty.ToString("0.00", CultureInfo.InvariantCulture),
            rules,
        ];
    }

    private static string Pct(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>Every figure, for tools: {"settings", "levels": [...], "summary"}.</summary>
    public static string Json(IReadOnlyList<SubLevelFigures> figures, LabSettings settings)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("settings");
            w.WriteNumber("seed", settings.Seed);
            w.WriteNumber("randomTrials", settings.RandomTrials);
            w.WriteNumber("nudgeTrials", settings.NudgeTrials);
            w.WriteNumber("withoutRandomTrials", settings.WithoutRandomTrials);
            w.WriteNumber("withoutNudgeTrials", settings.WithoutNudgeTrials);
            w.WriteEndObject();
            w.WriteStartArray("levels");
            foreach (var f in figures) Write(w, f);
            w.WriteEndArray();
            w.WriteString("summary", Summary(figures));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Write(Utf8JsonWriter w, SubLevelFigures f)
    {
        w.WriteStartObject();
        w.WriteString("scene", f.scene);
        w.WriteBoolean("emptyWon", f.emptyWon);
        w.WriteBoolean("solutionWon", f.solutionWon);
        w.WriteNumber("solutionStars", f.solutionStars);
        w.WriteNumber("expectedStars", f.expectedStars);
        w.WriteNumber("solutionSeconds", Math.Round(f.solutionSeconds, 3));
        if (f.failure is null) w.WriteNull("failure");
        else w.WriteString("failure", f.failure);
        Tally(w, "random", f.random);
        w.WriteStartObject("nudges");
        foreach (var (name, t) in f.nudges) Tally(w, name, t);
        w.WriteEndObject();
        w.WriteStartArray("items");
        foreach (var i in f.items)
        {
            w.WriteStartObject();
            w.WriteNumber("slot", i.slot);
            w.WriteString("item", i.item);
            w.WriteNumber("bestStarsWithout", i.bestStarsWithout);
            w.WriteBoolean("notNeeded", i.notNeeded);
            w.WriteString("bestLayoutWithout", i.bestLayout);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("randomWins");
        foreach (var l in f.randomWinLayouts) w.WriteStringValue(l);
        w.WriteEndArray();
        w.WriteNumber("difficulty", Math.Round(f.difficulty, 3));
        if (f.parking is { } park)
        {
            w.WriteStartObject("parking");
            w.WriteNumber("slot", park.slot);
            w.WriteString("item", park.item);
            w.WriteNumber("star", park.star + 1);
            w.WriteNumber("stars", park.stars);
            w.WriteNumber("plainStars", park.plainStars);
            w.WriteEndObject();
        }
        w.WriteStartArray("breaks");
        foreach (var b in f.breaks)
        {
            w.WriteStartObject();
            w.WriteString("rule", b.rule);
            w.WriteString("detail", b.detail);
            if (b.exemptBecause is null) w.WriteNull("exempt");
            else w.WriteString("exempt", b.exemptBecause);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static void Tally(Utf8JsonWriter w, string name, RunTally t)
    {
        w.WriteStartObject(name);
        w.WriteNumber("trials", t.trials);
        w.WriteNumber("wins", t.wins);
        w.WriteNumber("threeStars", t.threeStars);
        w.WriteNumber("keptStars", t.keptStars);
        w.WriteEndObject();
    }
}
