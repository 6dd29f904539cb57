using System.Runtime.CompilerServices;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public static partial class MyLevels
{
    private sealed class Gate
    {
    }

    private static readonly ConditionalWeakTable<Runtime, Gate> s_gates = new();

    /// <summary>The level file's own name for a card: "mylevel" for mylevel.json.</summary>
    public static string CardName(string fileName) => fileName.EndsWith(".json", StringComparison.Ordinal) ? fileName[..^".json".Length] : fileName;

    /// <summary>
    /// Checks every listed file, gives each card its level's name and the reason a level cannot be played, and
    /// (once per run) refuses the load of a level file that cannot be played, checked again as it is then.
    /// </summary>
    private static void Check(Level record, IReadOnlyList<string> names)
    {
        var rt = Runtime.Current;
        var checks = PlayerLevelChecks.Current;
        record.SubLevelNames = names.Select(CardName).ToArray();
        record.SubLevelProblems = names.Select(n => checks.ProblemOf(rt.Scenes.HomeLevelPath(n))).ToArray();
        if (s_gates.TryGetValue(rt, out _)) return;
        s_gates.Add(rt, new Gate());
        // The editor's own working files (a leading '.') are not listed, and not checked.
        rt.Scenes.HomeSceneCheck = (_, path) => Path.GetFileName(path).StartsWith('.') ? null : PlayerLevelChecks.Current.ProblemOf(path);
    }
}
