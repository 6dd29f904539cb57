using Tinkerfall.Game;
using Tinkerfall.Platform;

namespace Tinkerfall.Bench.Harness;

/// <summary>
/// The content folder and the scenes the suite measures: every sub-level of the registry (so a level added
/// to the registry is measured without touching the bench), then the demo level and the gadget showcase.
/// </summary>
public static class BenchContent
{
    /// <summary>Extra scenes measured beside the sub-levels when the registry has them.</summary>
    public static readonly string[] ExtraScenes = ["demo_level", "gadgets"];

    /// <summary>$TINKERFALL_CONTENT, else the repository's content folder above the working directory, else the copy next to the build.</summary>
    public static string Root { get; } = Locate();

    private static string Locate()
    {
        var env = Environment.GetEnvironmentVariable("TINKERFALL_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "registry.json"))) return candidate;
        }
        return ContentFiles.Locate();
    }

    public static SceneRegistry Registry() => SceneRegistry.Load(new ContentFiles(Root));

    /// <summary>Sub-levels in level then sub-level order.</summary>
    public static IReadOnlyList<string> SubLevels() => LevelVerifier.SubLevels(Registry());

    /// <summary>Sub-levels, then the extra scenes the registry holds.</summary>
    public static IReadOnlyList<string> MeasuredScenes()
    {
        var registry = Registry();
        var list = LevelVerifier.SubLevels(registry).ToList();
        foreach (var extra in ExtraScenes)
            if (registry.TryGetFile(extra, out _)) list.Add(extra);
        return list;
    }

    private static readonly List<string> Homes = new();

    /// <summary>
    /// A headless game as a returning player has it: a home folder whose language is already chosen, so the
    /// first scene goes straight on to the menu with the run-long controllers in place.
    /// </summary>
    public static HeadlessGame NewGame(bool throughMenu = true)
    {
        var home = Path.Combine(Path.GetTempPath(), "tinkerfall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        Homes.Add(home);
        File.WriteAllText(Path.Combine(home, "prefs.txt"), $"{SetTextLanguage.LANGUAGE_KEY}={SetTextLanguage.ENGLISH}\n");
        var game = new HeadlessGame(Root, homeFolder: home, componentAssemblies: [typeof(GameAssembly).Assembly]);
        var scenes = game.Runtime.Scenes;
        if (throughMenu && scenes.Registry.TryGetFile("menu", out _))
        {
            game.Load(scenes.Registry.FirstScene);
            game.RunUntil(() => scenes.Active.Name == "menu" && !scenes.IsLoading, 10f);
            game.Frames(2);
        }
        return game;
    }

    /// <summary>Removes the home folders the bench made.</summary>
    public static void CleanUp()
    {
        foreach (var home in Homes)
            try { Directory.Delete(home, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        Homes.Clear();
    }
}
