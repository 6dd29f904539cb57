using System.Text.Json;

namespace Tinkerfall.Platform;

/// <summary>
/// Screen views appended to analytics.jsonl in the home folder, one JSON object per line:
/// {"seq":1,"screen":"Tinkerfall: Main Menu","tracker":"...","frame":12,"realTime":0.2,"utc":"2026-..."}.
/// A run without a home folder, or one whose file cannot be written, keeps the views in memory (one log line).
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    private readonly Runtime _runtime;
    private bool _writeFailed;
    private bool _checkedTail;
    private int _sequence;

    public JsonLinesAnalytics(Runtime runtime)
    {
        _runtime = runtime;
        if (runtime.Options.HomeFolder is { } home) FilePath = Path.Combine(home, FileName);
    }

    /// <summary>The file written to, or null when the run keeps no files.</summary>
    public string? FilePath { get; }

    /// <summary>Every view of this run, in order.</summary>
    public List<string> Screens { get; } = new();

    public void ScreenView(string trackingId, string screenName)
    {
        Screens.Add(screenName);
        _sequence++;
        if (FilePath is null || _writeFailed) return;
        var line = JsonSerializer.Serialize(new ScreenViewLine(
            _sequence, screenName, trackingId, _runtime.Clock.FrameCount, Math.Round(_runtime.Clock.RealTime, 3),
            _runtime.Options.WallClock.GetUtcNow().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", System.Globalization.CultureInfo.InvariantCulture)));
        try
        {
            // A line left unfinished by a crash would swallow the first view of this run: start on a fresh line.
            if (!_checkedTail)
            {
                _checkedTail = true;
                if (EndsInsideALine(FilePath)) line = "\n" + line;
            }
            using var stream = SafeFile.OpenAppend(FilePath, _runtime.Options.HomeFolder, out var setAside);
            if (setAside is not null) _runtime.Log.Warn(setAside);
            stream.Write(System.Text.Encoding.UTF8.GetBytes(line + "\n"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _writeFailed = true;
            _runtime.Log.Warn($"analytics log {FilePath} cannot be written ({e.Message}); screen views stay in memory for this run");
        }
    }

    private static bool EndsInsideALine(string path)
    {
        var entry = SafeFile.Inspect(path);
        if (entry.Kind != EntryKind.File || entry.Length == 0) return false;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() != '\n';
    }

    /// <summary>The screen names of a log file, in order; lines that are not screen views are skipped.</summary>
    public static List<string> ReadScreens(string path)
    {
        var screens = new List<string>();
        if (SafeFile.Inspect(path).Kind != EntryKind.File) return screens;
        foreach (var raw in File.ReadLines(path))
        {
            if (raw.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(raw);
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("screen", out var s) && s.ValueKind == JsonValueKind.String)
                    screens.Add(s.GetString()!);
            }
            catch (JsonException)
            {
                // A line cut short by a crash: the views before and after it still count.
            }
        }
        return screens;
    }

    private sealed record ScreenViewLine(
        [property: System.Text.Json.Serialization.JsonPropertyName("seq")] int Seq,
        [property: System.Text.Json.Serialization.JsonPropertyName("screen")] string Screen,
        [property: System.Text.Json.Serialization.JsonPropertyName("tracker")] string Tracker,
        [property: System.Text.Json.Serialization.JsonPropertyName("frame")] long Frame,
        [property: System.Text.Json.Serialization.JsonPropertyName("realTime")] double RealTime,
        [property: System.Text.Json.Serialization.JsonPropertyName("utc")] string Utc);
}
