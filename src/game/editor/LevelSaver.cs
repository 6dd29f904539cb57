using System.Globalization;
using System.Text;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>What pressing Save came to: whether the file was written, the line to show, and the verifier's findings.</summary>
public sealed record SaveResult(bool Saved, string Message, LevelCheck? Check, string? Path);

/// <summary>
/// Saves a level from the editor only once the level verifier accepts it: its recorded solution, played
/// through the real input path in a fresh headless run, must win with the stars it claims, and pressing Play
/// with nothing placed must not win. A refused level is not written, so the file on disk stays as it was.
/// </summary>
public static class LevelSaver
{
    /// <summary>The scene name a level is checked under in the verifier's own runs.</summary>
    public const string CHECK_SCENE = "editor-check";

    public const string NO_SOLUTION = "Not saved: there is no recorded solution. Press Record, place the items and win the level.";
    public const string NOTHING_PLACED = "Not saved: the level is won with nothing placed. Give the player something to do.";
    public const string DOES_NOT_WIN = "Not saved: the recorded solution does not win when it is played back";

    /// <summary>Checks the session's level and, when it passes, writes NAME.json into the levels folder and lists it under "My levels".</summary>
    public static SaveResult Save(EditorSession session)
    {
        var doc = session.Document;
        var solution = doc.Solution;
        if (solution is null) return Refused(NO_SOLUTION, null);
        // Nothing to place means the empty run is the solution: refused without playing it.
        if (solution.placements.Count == 0) return Refused(NOTHING_PLACED, null);
        var scenes = Runtime.Current.Scenes;
        if (scenes.HomeLevelsFolder is null) return Refused("Not saved: this run has no home folder to keep levels in.", null);
        if (session.KeptFile is { } kept) return Refused($"Not saved: {kept} could not be read and is kept as it is; save the level under a new name.", null);

        var text = doc.ToJson();
        var path = scenes.HomeLevelPath(session.FileName);
        var check = Verify(text, Runtime.Current.Content.Root, path);
        if (!check.passed) return Refused(Refusal(check), check);

        try
        {
            DataFiles.WriteAtomic(path, new UTF8Encoding(false).GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"level editor: {path} cannot be written: {e.Message}");
            return new SaveResult(false, $"Not saved: {path} cannot be written ({e.Message}).", check, null);
        }
        PlayerLevelChecks.Current.NotePassed(text);
        MyLevels.Refresh();
        var stars = check.stars.ToString(CultureInfo.InvariantCulture);
        return new SaveResult(true, $"Saved {path}: the solution wins with {stars} star{(check.stars == 1 ? "" : "s")}, an empty run does not.", check, path);
    }

    /// <summary>
    /// Runs the level verifier on a scene file's text, in runs of its own with a throw-away home folder. The text
    /// is checked from a copy there, so every finding names <paramref name="sourceFile"/>, the author's file,
    /// in its place (the JSON paths are the same, as the copy is the same text).
    /// </summary>
    public static LevelCheck Verify(string sceneText, string contentRoot, string sourceFile)
    {
        var copies = new List<string>();
        var verifier = new LevelVerifier(contentRoot)
        {
            PrepareRun = game =>
            {
                var scenes = game.Runtime.Scenes;
                var path = scenes.HomeLevelPath(CHECK_SCENE + ".json");
                copies.Add(path);
                DataFiles.WriteAtomic(path, new UTF8Encoding(false).GetBytes(sceneText));
                scenes.RegisterHomeScene(CHECK_SCENE, CHECK_SCENE + ".json");
            },
        };
        var check = verifier.Verify(CHECK_SCENE);
        if (check.failure is not { } failure) return check;
        foreach (var copy in copies) failure = failure.Replace(copy, sourceFile, StringComparison.Ordinal);
        return check with { failure = failure };
    }

    /// <summary>The refusal line for a failed check: the empty win and the solution that does not win each say so plainly.</summary>
    public static string Refusal(LevelCheck check)
    {
        if (check.emptyWon) return NOTHING_PLACED;
        if (!check.won) return $"{DOES_NOT_WIN}: {check.failure}";
        return $"Not saved: {check.failure}.";
    }

    private static SaveResult Refused(string why, LevelCheck? check)
    {
        Log.Info($"level editor: {why}");
        return new SaveResult(false, why, check, null);
    }
}
