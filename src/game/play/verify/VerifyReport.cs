using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tinkerfall.Game;

/// <summary>The verifier's findings as a text table or as JSON; the last line of the table is "N passed, M failed".</summary>
public static class VerifyReport
{
    public static int Passed(IReadOnlyList<LevelCheck> checks) => checks.Count(c => c.passed);

    public static int Failed(IReadOnlyList<LevelCheck> checks) => checks.Count(c => !c.passed);

    public static string Summary(IReadOnlyList<LevelCheck> checks) => $"{Passed(checks)} passed, {Failed(checks)} failed";

    /// <summary>One row per sub-level (a failure's reason on the line below it), then the summary line.</summary>
    public static string Table(IReadOnlyList<LevelCheck> checks)
    {
        var sb = new StringBuilder();
        sb.Append(Row("sub-level", "won", "stars", "seconds", "empty run", "result"));
        foreach (var c in checks)
        {
            var stars = c.expectedStars < 0 ? "-" : $"{c.stars}/{c.expectedStars}";
            var seconds = c.secondsToWin is { } s ? s.ToString("0.00", CultureInfo.InvariantCulture) : "-";
            sb.Append(Row(c.scene, c.won ? "yes" : "no", stars, seconds, c.emptyWon ? "WINS" : "no win", c.passed ? "ok" : "FAILED"));
            if (c.failure is not null) sb.Append("    ").Append(c.failure).Append('\n');
        }
        sb.Append(Summary(checks));
        return sb.ToString();
    }

    private static string Row(string scene, string won, string stars, string seconds, string empty, string result) =>
        $"{scene,-10} {won,-4} {stars,-6} {seconds,8}  {empty,-9} {result}\n";

    /// <summary>{"levels": [{scene, passed, won, stars, expectedStars, secondsToWin, emptyWon, failure, bodyHash}], "passed", "failed"}.</summary>
    public static string Json(IReadOnlyList<LevelCheck> checks)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("levels");
            foreach (var c in checks)
            {
                w.WriteStartObject();
                w.WriteString("scene", c.scene);
                w.WriteBoolean("passed", c.passed);
                w.WriteBoolean("won", c.won);
                w.WriteNumber("stars", c.stars);
                w.WriteNumber("expectedStars", c.expectedStars);
                if (c.secondsToWin is { } s) w.WriteNumber("secondsToWin", Math.Round(s, 3));
                else w.WriteNull("secondsToWin");
                w.WriteBoolean("emptyWon", c.emptyWon);
                if (c.failure is null) w.WriteNull("failure");
                else w.WriteString("failure", c.failure);
                w.WriteString("bodyHash", c.bodyHash.ToString("x16", CultureInfo.InvariantCulture));
                w.WriteNumber("playFrame", c.playFrame);
                w.WriteNumber("winFrame", c.winFrame);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("passed", Passed(checks));
            w.WriteNumber("failed", Failed(checks));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
