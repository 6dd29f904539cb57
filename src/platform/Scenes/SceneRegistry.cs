using System.Text.Json;

namespace Tinkerfall.Platform;

/// <summary>Scene names ("menu", "1_1", ...) and the files under content/scenes that hold them.</summary>
public sealed class SceneRegistry
{
    public const string FileName = "scenes/registry.json";

    private readonly Dictionary<string, string> _files = new(StringComparer.Ordinal);

    public string FirstScene { get; private set; } = "";

    public IReadOnlyDictionary<string, string> Files => _files;

    public bool TryGetFile(string name, out string file) => _files.TryGetValue(name, out file!);

    public static SceneRegistry Load(ContentFiles content)
    {
        var registry = new SceneRegistry();
        string text;
        try
        {
            text = content.ReadText(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(FileName, "$", $"cannot be read: {e.Message}", e);
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SceneFileException(FileName, "$", "must be an object");
            if (root.TryGetProperty("first", out var first) && first.ValueKind == JsonValueKind.String) registry.FirstScene = first.GetString()!;
            else throw new SceneFileException(FileName, "$.first", "must name the first scene");
            if (!root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Object)
                throw new SceneFileException(FileName, "$.scenes", "must map scene names to files");
            foreach (var p in scenes.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) throw new SceneFileException(FileName, $"$.scenes.{p.Name}", "must be a file name");
                registry._files[p.Name] = "scenes/" + p.Value.GetString();
            }
            if (!registry._files.ContainsKey(registry.FirstScene)) throw new SceneFileException(FileName, "$.first", $"names '{registry.FirstScene}', which is not in $.scenes");
        }
        catch (JsonException e)
        {
            throw new SceneFileException(FileName, $"line {e.LineNumber + 1}", $"is not valid JSON: {e.Message}", e);
        }
        return registry;
    }
}
