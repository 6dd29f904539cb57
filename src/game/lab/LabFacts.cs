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
    public const string DecoysKey = "decoys";
    public const string ThirdStarKey = "thirdStar";

    /// <summary>
    /// What the third star asks beyond the plain route: the plain items with one a bit higher or further,
    /// another way through, an item the plain route does without used well, fewer items, or a timing.
    /// </summary>
    public static readonly string[] ThirdStarKinds = ["higher", "route", "optional", "fewer", "timing"];

    /// <summary>Inventory slots the designer put in the bar as decoys: the best solution does without them.</summary>
    public IReadOnlyList<int> decoys { get; init; } = [];

    /// <summary>One of <see cref="ThirdStarKinds"/>, or null when the file does not say.</summary>
    public string? thirdStar { get; init; }

    /// <summary>The plain solution its file keeps beside the shipped one, or null.</summary>
    public Solution? plain { get; init; }

    /// <summary>How many stars the sub-level holds.</summary>
    public int stars { get; init; }

    /// <summary>Where the scene's stars stand, in the scene's own order.</summary>
    public static IReadOnlyList<System.Numerics.Vector2> StarPositions(Scene scene) =>
        scene.AllObjects().Select(o => o.GetComponent<Stars>()).OfType<Stars>()
            .Select(s => new System.Numerics.Vector2(s.Transform.Position.X, s.Transform.Position.Y)).ToList();

    /// <summary>Every item in the bar, over all slots.</summary>
    public int barItems => slotCounts.Sum();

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
            return new LabFacts(scene, counts, items, solution, hint?.placedDistance ?? 0.15f, hint?.placedDegrees ?? 6f, Exemptions(loaded))
            {
                decoys = Decoys(loaded, counts.Count),
                thirdStar = ThirdStar(loaded),
                plain = Solution.PlainOf(loaded),
                stars = StarPositions(loaded).Count,
            };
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

    /// <summary>The decoy slots of a loaded scene's meta: a list of slot indexes of its bar; anything else is a <see cref="SceneFileException"/>.</summary>
    public static IReadOnlyList<int> Decoys(Scene scene, int slots)
    {
        if (Meta(scene, DecoysKey) is not { } list) return [];
        var path = $"$.meta.{DecoysKey}";
        if (list.ValueKind != JsonValueKind.Array) throw new SceneFileException(scene.File, path, "must be a list of inventory slot indexes");
        var found = new List<int>();
        var i = 0;
        foreach (var e in list.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out var slot) || slot < 0 || slot >= slots)
                throw new SceneFileException(scene.File, $"{path}[{i}]", $"must be the index of one of the bar's {slots} slots (0 to {slots - 1})");
            if (!found.Contains(slot)) found.Add(slot);
            i++;
        }
        return found;
    }

    /// <summary>The third star's kind in a loaded scene's meta, null when it says none; an unknown kind is a <see cref="SceneFileException"/>.</summary>
    public static string? ThirdStar(Scene scene)
    {
        if (Meta(scene, ThirdStarKey) is not { } kind) return null;
        var name = kind.ValueKind == JsonValueKind.String ? kind.GetString() : null;
        if (name is null || Array.IndexOf(ThirdStarKinds, name) < 0)
            throw new SceneFileException(scene.File, $"$.meta.{ThirdStarKey}", $"must be one of {string.Join(", ", ThirdStarKinds)}");
        return name;
    }

    private static JsonElement? Meta(Scene scene, string key) =>
        scene.Extras.TryGetValue("meta", out var meta) && meta.ValueKind == JsonValueKind.Object && meta.TryGetProperty(key, out var value)
            ? value : null;
}
