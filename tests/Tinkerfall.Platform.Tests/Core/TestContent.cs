using System.Text.Json;

namespace Tinkerfall.Platform.Tests.Core;

/// <summary>A throw-away content folder with a registry and the scene and template files a test writes.</summary>
public sealed class TestContent : IDisposable
{
    private readonly Dictionary<string, string> _scenes = new();

    public TestContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "tinkerfall-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        Scene("empty", """{ "objects": [] }""");
    }

    public string Root { get; }

    public TestContent Scene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json);
        _scenes[name] = name + ".json";
        var registry = new { first = "empty", scenes = _scenes };
        File.WriteAllText(Path.Combine(Root, "scenes", "registry.json"), JsonSerializer.Serialize(registry));
        return this;
    }

    public TestContent Template(string name, string json)
    {
        var path = Path.Combine(Root, "templates", name + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
        return this;
    }

    public TestContent Text(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public HeadlessGame Game(ulong seed = 1) => new(Root, componentAssemblies: [typeof(TestContent).Assembly], seed: seed);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
