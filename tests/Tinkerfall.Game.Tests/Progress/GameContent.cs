using System.Text.Json;
using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Progress;

/// <summary>
/// A throw-away content folder (registry, scenes, templates, texts) and a home folder that outlives single runs,
/// so a test can start the game, play, quit and start it again on the same files.
/// </summary>
public sealed class GameContent : ScratchContent
{
    public GameContent() : base("gc")
    {
        Home = Folder("home");
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        Scene("empty", """{ "objects": [] }""");
    }

    public string Home { get; }

    public GameContent Scene(string name, string json)
    {
        WriteScene(name, json);
        return this;
    }

    public GameContent Template(string name, string json) => Text($"templates/{name}.json", json);

    public GameContent Text(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    public GameContent Delete(string relative)
    {
        File.Delete(Path.Combine(Root, relative));
        return this;
    }

    /// <summary>A game on this content; every run of one test shares the home folder unless another is named.</summary>
    public HeadlessGame Game(string? home = null) =>
        new(Root, homeFolder: home ?? Home, componentAssemblies: [typeof(GameAssembly).Assembly, typeof(GameContent).Assembly]);

    /// <summary>The JSON of a LevelManager component with one level per (file, sub-levels) pair.</summary>
    public static string Manager(bool clearFile = false, bool encrypted = false, int? key = null, params (string File, int SubLevels)[] levels)
    {
        var list = levels.Select((l, i) => new Dictionary<string, object> { ["fileName"] = l.File, ["levelTitle"] = $"L{i + 1}", ["totalLevels"] = l.SubLevels });
        var c = new Dictionary<string, object> { ["type"] = "LevelManager", ["clearFile"] = clearFile, ["encrypted"] = encrypted, ["levels"] = list };
        if (key is { } k) c["scrambleKey"] = k;
        return JsonSerializer.Serialize(c);
    }

    /// <summary>Writes a scene "progress" holding just a level manager, and returns this.</summary>
    public GameContent ManagerScene(bool clearFile = false, bool encrypted = false, int? key = null, params (string File, int SubLevels)[] levels) =>
        Scene("progress", $$"""{ "objects": [ { "id": "Manager", "components": [ {{Manager(clearFile, encrypted, key, levels)}} ] } ] }""");

    public string HomeFile(string name) => Path.Combine(Home, name);

    public byte[] Bytes(string name) => File.ReadAllBytes(HomeFile(name));

    public string TextOf(string name) => File.ReadAllText(HomeFile(name));
}
