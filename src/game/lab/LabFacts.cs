using System.Text.Json;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>A quality rule a sub-level's file keeps against on purpose, with the designer's reason.</summary>
public sealed record LabExemption(string rule, string why);

/// <summary>
/// What the lab needs to know of a sub-level before it plans its trials: the bar's items, the stored solution,
/// how closely the Hint wants an item placed, and the rules the file is exempt from.
/// </summary>
/// <remarks>
/// An exemption is written in the scene file's meta, with its reason:
/// <code>"meta": { "labExempt": [ { "rule": "random-win", "why": "a toy level: any drop wins" } ] }</code>
/// </remarks>
public sealed record LabFacts(
    string scene,
    IReadOnlyList<int> slotCounts,
    IReadOnlyList<string> slotItems,
    Solution solution,
    float hintDistance,
    float hintDegrees,
    IReadOnlyList<LabExemption> exemptions)
{
    public const string ExemptKey = "labExempt";

    /// <summary>Loads the sub-level in a run of its own and reads its facts; throws <see cref="SceneFileException"/> for a broken file.</summary>
    public static LabFacts Read(string scene, string? contentRoot = null, Action<HeadlessGame>? prepareRun = null)
    {
        using var game = new HeadlessGame(contentRoot, componentAssemblies: [typeof(GameAssembly).Assembly], frameTime: TrialPlayer.FrameTime);
        prepareRun?.Invoke(game);
        var loaded = game.Load(scene);
        game.RunUntil(() => GameController.s is { state: State.start }, 30f);
        return game.With(() =>
        {
            var solution = Solution.Of(loaded);
            var counts = new List<int>();
            var items = new List<string>();
            if (InventoryBar.s is { } bar)
            {
                for (var i = 0; i < bar.Transform.ChildCount; i++)
                {
                    var info = bar.Transform.GetChild(i).GameObject.GetComponent<ItemInfo>();
                    counts.Add(info is { itemTemplate: not null } ? info.totalItem : 0);
                    items.Add(info?.itemTemplate?.Name ?? "");
                }
            }
            var hint = HintController.s;
            return new LabFacts(scene, counts, items, solution, hint?.placedDistance ?? 0.15f, hint?.placedDegrees ?? 6f, Exemptions(loaded));
        });
    }

    /// <summary>The exemptions of a loaded scene's meta; a malformed list is a <see cref="SceneFileException"/> naming the file.</summary>
    public static IReadOnlyList<LabExemption> Exemptions(Scene scene)
    {
        if (!scene.Extras.TryGetValue("meta", out var meta) || meta.ValueKind != JsonValueKind.Object
            || !meta.TryGetProperty(ExemptKey, out var list)) return [];
        var path = $"$.meta.{ExemptKey}";
        if (list.ValueKind != JsonValueKind.Array) throw new SceneFileException(scene.File, path, "must be a list of { rule, why }");
        var found = new List<LabExemption>();
        var i = 0;
        foreach (var e in list.EnumerateArray())
        {
            var at = $"{path}[{i++}]";
            if (e.ValueKind != JsonValueKind.Object
                || !e.TryGetProperty("rule", out var rule) || rule.ValueKind != JsonValueKind.String
                || !e.TryGetProperty("why", out var why) || why.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(why.GetString()))
                throw new SceneFileException(scene.File, at, "must be { \"rule\": NAME, \"why\": the reason the level keeps against it }");
            var name = rule.GetString()!;
            if (Array.IndexOf(QualityRules.Names, name) < 0)
                throw new SceneFileException(scene.File, $"{at}.rule", $"unknown rule '{name}' (the rules are {string.Join(", ", QualityRules.Names)})");
            found.Add(new LabExemption(name, why.GetString()!));
        }
        return found;
    }
}
