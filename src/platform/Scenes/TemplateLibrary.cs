using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tinkerfall.Platform;

/// <summary>
/// Template files under content/templates ("items/plank" is content/templates/items/plank.json), each
/// one object with its children. Each is read once and kept as a template object that scenes copy.
/// </summary>
public sealed partial class TemplateLibrary
{
    private readonly Dictionary<string, GameObject> _built = new(StringComparer.Ordinal);
    private readonly HashSet<string> _building = new(StringComparer.Ordinal);
    private readonly ContentFiles _content;
    private readonly ComponentRegistry _components;

    public TemplateLibrary(ContentFiles content, ComponentRegistry components)
    {
        _content = content;
        _components = components;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]+(/[A-Za-z0-9_-]+)*$")]
    private static partial Regex NamePattern();

    public static string FileOf(string name) => $"templates/{name}.json";

    /// <summary>The template object of <paramref name="name"/>; errors name the file and JSON path that asked for it.</summary>
    public GameObject Get(string name, string askingFile, string askingPath)
    {
        if (!NamePattern().IsMatch(name)) throw new SceneFileException(askingFile, askingPath, $"'{name}' is not a template name (letters, digits, '_', '-', '/' between parts)");
        if (_built.TryGetValue(name, out var ready)) return ready;
        if (!_building.Add(name)) throw new SceneFileException(askingFile, askingPath, $"template '{name}' includes itself");
        try
        {
            var file = FileOf(name);
            if (!_content.Exists(file)) throw new SceneFileException(askingFile, askingPath, $"there is no template '{name}' ({file})");
            using var json = SceneBuilder.ParseFile(_content, file);
            var builder = new SceneBuilder(file, _components, this);
            var obj = builder.BuildObject(json.RootElement, "$", null);
            builder.Finish();
            obj.Origin = file;
            _built[name] = obj;
            return obj;
        }
        finally
        {
            _building.Remove(name);
        }
    }

    /// <summary>Forgets every built template (tests that rewrite content call this).</summary>
    public void Clear() => _built.Clear();
}
