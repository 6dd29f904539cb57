using System.Text.Json;
using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Content;

/// <summary>
/// The sub-levels the registry ships, as test data, and what the tests read from them: a scene is loaded headless
/// (objects built, no frame run) so its objects, inventory and solution can be inspected.
/// </summary>
public static class ShippedLevels
{
    /// <summary>Every sub-level scene of the shipped registry ("1_1", "1_2", ...).</summary>
    public static TheoryData<string> SubLevels()
    {
        var data = new TheoryData<string>();
        foreach (var name in new LevelVerifier().SubLevels()) data.Add(name);
        return data;
    }

    /// <summary>The sub-levels whose file also carries a plain solution (meta.plainSolution).</summary>
    public static TheoryData<string> WithPlainSolution()
    {
        var data = new TheoryData<string>();
        foreach (var name in new LevelVerifier().SubLevels())
        {
            using var game = Game();
            var scene = game.Load(name);
            if (game.With(() => PlainSolution(scene)) is not null) data.Add(name);
        }
        return data;
    }

    public static HeadlessGame Game() => new(componentAssemblies: [typeof(GameAssembly).Assembly]);

    /// <summary>
    /// A winning placement that misses stars, kept beside the shipped solution to show that the stars ask for a
    /// better idea than just winning: <c>"meta": { "plainSolution": { "placements": [...], "stars": 1 } }</c>.
    /// </summary>
    public static Solution? PlainSolution(Scene scene) => Solution.PlainOf(scene);

    /// <summary>The level manager's levels as the progress template ships them.</summary>
    public static IReadOnlyList<(string title, int subLevels, int unlockedTotalStars)> ManagerLevels()
    {
        var text = File.ReadAllText(Path.Combine(ContentFiles.Locate(), "templates", "progress", "level_manager.json"));
        using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var manager = doc.RootElement.GetProperty("components").EnumerateArray().First(c => c.GetProperty("type").GetString() == "LevelManager");
        return manager.GetProperty("levels").EnumerateArray()
            .Select(l => (l.GetProperty("levelTitle").GetString() ?? "", l.GetProperty("totalLevels").GetInt32(),
                l.TryGetProperty("unlockedTotalStars", out var u) ? u.GetInt32() : 0))
            .ToList();
    }

    public static IEnumerable<T> All<T>(Scene scene) where T : Component =>
        scene.AllObjects().Select(o => o.GetComponent<T>()).OfType<T>();
}
