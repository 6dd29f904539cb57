using System.Text.Json.Nodes;
using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Menus;

/// <summary>
/// A copy of all the shipped content and an empty home folder, for tests that play the real game from its first
/// scene through the real input path, as a player would.
/// </summary>
public sealed class ShippedGameCopy : ScratchContent
{
    /// <param name="prefix">Names the folders in the temp folder ("tinkerfall-PREFIX-content-id", "...-home-id").</param>
    public ShippedGameCopy(string prefix) : base(prefix + "-content")
    {
        Home = Folder(prefix + "-home");
        CopyShipped("");
    }

    public string Home { get; }

    /// <summary>
    /// Points the registry's <paramref name="scene"/> at the demo level; with <paramref name="keepShipped"/> only where
    /// the shipped registry lists no such scene.
    /// </summary>
    public ShippedGameCopy DemoLevelFor(string scene, bool keepShipped = false)
    {
        var registryPath = Path.Combine(Root, "scenes", "registry.json");
        var registry = JsonNode.Parse(File.ReadAllText(registryPath))!;
        var scenes = registry["scenes"]!.AsObject();
        if (!keepShipped || !scenes.ContainsKey(scene)) scenes[scene] = "demo_level.json";
        File.WriteAllText(registryPath, registry.ToJsonString());
        return this;
    }

    /// <summary>A new run on this copy and home folder, its first scene asked for; no frame has run yet.</summary>
    public HeadlessGame Launch()
    {
        var g = new HeadlessGame(Root, homeFolder: Home, componentAssemblies: [typeof(GameAssembly).Assembly]);
        g.With(() => g.Runtime.Scenes.LoadAsync(g.Runtime.Scenes.Registry.FirstScene));
        return g;
    }
}
