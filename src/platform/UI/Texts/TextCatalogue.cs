using System.Text.Json;

namespace Tinkerfall.Platform;

/// <summary>
/// The translations of the texts that code builds (toasts, the house ads, messages made of numbers), read once per
/// run from <see cref="File"/>: a list of <c>{ "english": ..., "indonesia": ... }</c> pairs. A text is looked up
/// by its English, so code keeps writing the English and a missing entry shows the English rather than nothing.
/// Scene labels carry their own two texts instead (the game's bilingual label).
/// </summary>
public sealed class TextCatalogue
{
    public const string File = "settings/languages/texts.json";

    private static readonly RunLocal<TextCatalogue> Loaded = new(static rt => Read(rt.Content, rt.Log));

    private readonly Dictionary<string, string> _indonesian = new(StringComparer.Ordinal);

    /// <summary>The catalogue's pairs in file order (tests, tools).</summary>
    public IReadOnlyList<(string English, string Indonesian)> Pairs { get; }

    private TextCatalogue(List<(string, string)> pairs)
    {
        Pairs = pairs;
        foreach (var (english, indonesian) in pairs) _indonesian.TryAdd(english, indonesian);
    }

    /// <summary>The catalogue of <paramref name="runtime"/>, read from its content at the first call.</summary>
    public static TextCatalogue For(Runtime runtime) => Loaded.For(runtime);

    /// <summary>Reads the catalogue of a content folder; a missing or broken file gives an empty one and one log line.</summary>
    public static TextCatalogue Read(ContentFiles content, GameLog? log)
    {
        var pairs = new List<(string, string)>();
        string? text;
        try
        {
            text = content.TryReadText(File);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Error($"{File}: cannot be read ({e.Message}); texts built by code stay in English");
            return new TextCatalogue(pairs);
        }
        if (text is null)
        {
            log?.Warn($"{File}: missing; texts built by code stay in English");
            return new TextCatalogue(pairs);
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (!doc.RootElement.TryGetProperty("texts", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new JsonException("$.texts must be a list of { \"english\", \"indonesia\" } pairs");
            var i = 0;
            foreach (var entry in list.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object || !entry.TryGetProperty("english", out var en) || en.ValueKind != JsonValueKind.String
                    || !entry.TryGetProperty("indonesia", out var id) || id.ValueKind != JsonValueKind.String)
                    throw new JsonException($"$.texts[{i}] must hold the strings \"english\" and \"indonesia\"");
                pairs.Add((en.GetString()!, id.GetString()!));
                i++;
            }
        }
        catch (JsonException e)
        {
            log?.Error($"{File}: {e.Message}; texts built by code stay in English");
            pairs.Clear();
        }
        return new TextCatalogue(pairs);
    }

    /// <summary>Whether <paramref name="english"/> has a translation.</summary>
    public bool Knows(string english) => _indonesian.ContainsKey(english);

    /// <summary><paramref name="english"/> in <paramref name="language"/> (2 Indonesian, anything else English).</summary>
    public string Pick(string english, int language) =>
        language == Texts.Indonesian && _indonesian.TryGetValue(english, out var indonesian) ? indonesian : english;
}
