using System.Text;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The lab's first look at one level, for the editor's save panel: how hard it measures, how often random
/// placement wins, how well the solution stands a small nudge, and the items it does not need.
/// </summary>
/// <param name="difficulty">the difficulty figure (see <see cref="Difficulty"/>)</param>
/// <param name="randomWinRate">share of random placements of the whole bar that win</param>
/// <param name="randomThreeStarRate">share of random placements that win with three stars</param>
/// <param name="robustness">share of runs of the solution nudged by ±0.05 units and ±2° that keep its stars</param>
/// <param name="hintWinRate">share of runs of the solution placed anywhere inside the Hint's tolerance that win</param>
/// <param name="notNeeded">inventory slots whose item the stars can do without</param>
/// <param name="warnings">every quality rule the level breaks, in words</param>
/// <param name="failure">why the level could not be measured at all (a broken file), or null</param>
public sealed record QuickFigures(
    double difficulty,
    double randomWinRate,
    double randomThreeStarRate,
    double robustness,
    double hintWinRate,
    IReadOnlyList<ItemNeed> notNeeded,
    IReadOnlyList<string> warnings,
    string? failure);

public sealed partial class PuzzleLab
{
    /// <summary>The scene name a level is measured under in the quick look's own runs.</summary>
    public const string QuickScene = "lab-quick";

    /// <summary>
    /// Measures a level given as the text of its scene file, with <see cref="LabSettings.Quick"/> trials (a few
    /// seconds), each in a headless run of its own with a throw-away home folder, on up to half the cores. Call
    /// it between frames; it returns when the figures are in. A level that cannot be loaded comes back with
    /// <see cref="QuickFigures.failure"/>.
    /// </summary>
    public static QuickFigures Quick(string levelJson, string? contentRoot = null, LabSettings? settings = null)
    {
        void Register(HeadlessGame game)
        {
            var scenes = game.Runtime.Scenes;
            var path = scenes.HomeLevelPath(QuickScene + ".json");
            DataFiles.WriteAtomic(path, new UTF8Encoding(false).GetBytes(levelJson));
            scenes.RegisterHomeScene(QuickScene, QuickScene + ".json");
        }

        LabFacts facts;
        try
        {
            facts = LabFacts.Read(QuickScene, contentRoot, Register);
        }
        catch (SceneFileException e)
        {
            return new QuickFigures(0, 0, 0, 0, 0, [], [], e.Message);
        }
        var runner = new ThreadTrialRunner(Math.Max(1, Environment.ProcessorCount / 2), new TrialPlayer(contentRoot, Register));
        var lab = new PuzzleLab(runner, settings ?? LabSettings.Quick);
        var f = lab.Measure([facts])[0];
        return new QuickFigures(
            f.difficulty,
            f.random.winRate,
            f.random.threeStarRate,
            f.nudges.TryGetValue("small", out var small) ? small.keptRate : 0,
            f.nudges.TryGetValue(LabSettings.HintNudge, out var hint) ? hint.winRate : 0,
            f.items.Where(i => i.notNeeded).ToList(),
            f.breaks.Select(b => $"{b.detail}" + (b.exempt ? $" (kept on purpose: {b.exemptBecause})" : "")).ToList(),
            f.solutionWon ? null : f.failure);
    }
}
