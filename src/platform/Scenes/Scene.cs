using System.Text.Json;

namespace Tinkerfall.Platform;

/// <summary>A loaded scene: its root objects in order. Each scene owns its objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, string file, Runtime runtime)
    {
        Name = name;
        File = file;
        Runtime = runtime;
    }

    /// <summary>The run this scene belongs to.</summary>
    public Runtime Runtime { get; }

    public string Name { get; }

    /// <summary>The content path the scene came from ("" for the scene that holds objects surviving loads).</summary>
    public string File { get; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Extra top-level data of the scene file that the loader itself does not use (for example "solution").</summary>
    public IReadOnlyDictionary<string, JsonElement> Extras { get; internal set; } = new Dictionary<string, JsonElement>();

    internal int RootIndexOf(GameObject obj) => _roots.IndexOf(obj);

    internal void AddRoot(GameObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    /// <summary>Every object of the scene, pre-order, inactive ones included.</summary>
    public IEnumerable<GameObject> AllObjects()
    {
        foreach (var root in _roots.ToArray())
            foreach (var o in Walk(root)) yield return o;
    }

    private static IEnumerable<GameObject> Walk(GameObject o)
    {
        yield return o;
        foreach (var c in o.Transform.Children.ToArray())
            foreach (var d in Walk(c.GameObject)) yield return d;
    }

    /// <summary>Finds a root object by name, then a path below it ("Canvas/Bar/Slot").</summary>
    public GameObject? Find(string path)
    {
        var parts = path.Split('/', 2);
        foreach (var r in _roots)
        {
            if (r.Name != parts[0]) continue;
            if (parts.Length == 1) return r;
            var t = r.Transform.Find(parts[1]);
            if (t is not null) return t.GameObject;
        }
        return null;
    }

    public override string ToString() => Name;
}
