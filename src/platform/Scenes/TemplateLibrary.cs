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
    // The templates being built, outermost first, each with the file and path that asked for it.
    private readonly List<(string Name, string AskingFile, string AskingPath)> _building = new();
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
        var open = _building.FindIndex(b => b.Name == name);
        if (open >= 0) throw Cycle(open, name, askingFile, askingPath);
        _building.Add((name, askingFile, askingPath));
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
            _building.RemoveAt(_building.Count - 1);
        }
    }

    /// <summary>
    /// A template that includes itself, directly or through others, is reported in its own file at the place
    /// where the loop leaves it, with the whole loop.
    /// </summary>
    private SceneFileException Cycle(int open, string name, string askingFile, string askingPath)
    {
        var loop = string.Join(" -> ", _building.Skip(open).Select(b => b.Name).Append(name));
        var (file, path) = open + 1 < _building.Count ? (_building[open + 1].AskingFile, _building[open + 1].AskingPath) : (askingFile, askingPath);
        return new SceneFileException(file, path, $"template '{name}' includes itself ({loop})");
    }

    /// <summary>Forgets every built template (tests that rewrite content call this).</summary>
    public void Clear() => _built.Clear();
}
