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
        using var doc = SceneBuilder.Parse(text, FileName);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new SceneFileException(FileName, "$", "must be an object");
        if (root.TryGetProperty("first", out var first) && first.ValueKind == JsonValueKind.String) registry.FirstScene = first.GetString()!;
        else throw new SceneFileException(FileName, "$.first", "must name the first scene");
        if (!root.TryGetProperty("scenes", out var scenes) || scenes.ValueKind != JsonValueKind.Object)
            throw new SceneFileException(FileName, "$.scenes", "must map scene names to files");
        foreach (var p in scenes.EnumerateObject())
        {
            var path = $"$.scenes.{p.Name}";
            if (p.Value.ValueKind != JsonValueKind.String) throw new SceneFileException(FileName, path, "must be a file name");
            var name = p.Value.GetString()!;
            // A scene file sits in the scenes folder itself: no folders, no way out of the content.
            // A missing file is only found when that scene loads: the other scenes still work.
            if (!IsInsideScenes(name)) throw new SceneFileException(FileName, path, $"'{name}' is not a file in the scenes folder (\"name.json\" or \"folder/name.json\")");
            registry._files[p.Name] = "scenes/" + name;
        }
        if (!registry._files.ContainsKey(registry.FirstScene)) throw new SceneFileException(FileName, "$.first", $"names '{registry.FirstScene}', which is not in $.scenes");
        return registry;
    }

    /// <summary>A relative path below the scenes folder: plain names between '/', no "..", nothing absolute.</summary>
    private static bool IsInsideScenes(string name) =>
        name.Length > 0 && name.Split('/').All(DataFiles.IsPlainFileName);
}
