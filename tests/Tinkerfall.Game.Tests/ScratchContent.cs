using System.Text.Json;

namespace Tinkerfall.Game.Tests;

/// <summary>
/// What the content fixtures of these tests have in common: a throw-away content folder under the temp folder (and
/// home folders beside it when a fixture asks), parts of the shipped content copied in, scene files written with the
/// registry kept in step, and every folder removed on dispose. A fixture on top adds its own way of putting scenes
/// together and starting games.
/// </summary>
public abstract class ScratchContent : IDisposable
{
    private readonly string _id = Guid.NewGuid().ToString("N");
    private readonly List<string> _folders = new();
    private readonly Dictionary<string, string> _scenes = new();
    private string _first = "empty";

    /// <param name="prefix">Names the folder in the temp folder ("tinkerfall-PREFIX-id"), so a leftover says whose it was.</param>
    protected ScratchContent(string prefix)
    {
        Root = Folder(prefix);
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
    }

    public string Root { get; }

    /// <summary>A new empty folder "tinkerfall-PREFIX-id" beside the content folder, removed with it.</summary>
    protected string Folder(string prefix)
    {
        var path = Path.Combine(Path.GetTempPath(), $"tinkerfall-{prefix}-{_id}");
        Directory.CreateDirectory(path);
        _folders.Add(path);
        return path;
    }

    /// <summary>Copies these folders of the shipped content (paths relative to it) into the same places here; missing ones are skipped.</summary>
    protected void CopyShipped(params string[] folders)
    {
        var shipped = ContentFiles.Locate();
        foreach (var folder in folders)
        {
            var from = Path.Combine(shipped, folder);
            if (Directory.Exists(from)) CopyTree(from, Path.Combine(Root, folder));
        }
    }

    /// <summary>Writes scenes/NAME.json and a registry that lists it with every scene written before.</summary>
    protected void WriteScene(string name, string json)
    {
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json);
        _scenes[name] = name + ".json";
        WriteRegistry();
    }

    /// <summary>Makes <paramref name="name"/> the scene a run starts in ("empty" until told).</summary>
    protected void WriteFirst(string name)
    {
        _first = name;
        WriteRegistry();
    }

    private void WriteRegistry() =>
        File.WriteAllText(Path.Combine(Root, "scenes", "registry.json"), JsonSerializer.Serialize(new { first = _first, scenes = _scenes }));

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
        foreach (var d in Directory.GetDirectories(from)) CopyTree(d, Path.Combine(to, Path.GetFileName(d)));
    }

    /// <summary>Removes the folders; a fixture that holds a game disposes it first, so no file is still open.</summary>
    public virtual void Dispose()
    {
        foreach (var dir in _folders)
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        GC.SuppressFinalize(this);
    }
}
