using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class EditorController
{
    /// <summary>Stars a level can use: the win stores at most three.</summary>
    public const int MAX_STARS = 3;

    private int pendingSaveFrames;
    private string? confirming;
    private readonly List<GameObject> marks = new();

    /// <summary>The level has changes that are not in its file.</summary>
    public bool Unsaved => Document.Edits != session.savedEdits;

    /// <summary>The last save's outcome (tests and the window read it).</summary>
    public SaveResult? LastSave { get; private set; }

    /// <summary>A click that throws away unsaved work asks first: the same button again goes ahead.</summary>
    private bool Confirmed(string action, string what)
    {
        if (!Unsaved || confirming == action)
        {
            confirming = null;
            return true;
        }
        confirming = action;
        Say($"The level has unsaved changes: press {what} again to drop them.");
        return false;
    }

    public void Back()
    {
        if (!Confirmed("back", "Back")) return;
        Load(session.backScene);
    }

    private void AfterOpen()
    {
        Selected = null;
        selection.Clear();
        ResetView();
        Rebuild();
        properties?.Show(null, null);
        Say(session.message ?? $"Editing '{session.Name}'.");
        session.message = null;
    }

    /// <summary>Adds a star near the top of the level; more than three are allowed but only three count.</summary>
    public void AddStar()
    {
        var stars = previews.Count(p => p.view.GetComponent<Stars>() is not null);
        Place("items/star", new Vector2(-3f + 3f * (stars % MAX_STARS), 3f - 1.2f * (stars / MAX_STARS)));
        if (stars + 1 > MAX_STARS) Say($"Star {stars + 1} placed: a run keeps at most {MAX_STARS}.");
    }

    /// <summary>
    /// Plays the level as it is now in a run of its own, with a recorder that notes every item the player takes
    /// out and where it is when Play is pressed; the win brings the editor back with that solution.
    /// </summary>
    public void Record() => PlayRun(recording: true);

    /// <summary>The Test button: plays the level as it is now; the win only says how it went, the solution is not touched.</summary>
    public void TestPlay() => PlayRun(recording: false);

    private void PlayRun(bool recording)
    {
        var scenes = Runtime.Current.Scenes;
        var what = recording ? "recording" : "testing";
        if (Document.Slots.Count == 0)
        {
            Say($"Put at least one item in the inventory bar before {what}.");
            return;
        }
        if (ObjectiveCount() == 0)
        {
            Say($"Mark at least one goal before {what}: select an object and press Goal.");
            return;
        }
        if (scenes.HomeLevelsFolder is null)
        {
            Say("This run keeps no files, so the level cannot be played from one.");
            return;
        }
        if (GoalProblems() is [var first, ..])
        {
            Say("This level cannot be won: " + first);
            return;
        }
        var recorder = new JsonObject { ["template"] = SolutionRecorder.TEMPLATE };
        if (!recording) recorder["components"] = new JsonArray(new JsonObject { ["type"] = nameof(SolutionRecorder), ["recording"] = false });
        try
        {
            DataFiles.WriteAtomic(scenes.HomeLevelPath(EditorSession.RECORDING_FILE), new UTF8Encoding(false).GetBytes(Document.ToJson(false, recorder)));
            scenes.RegisterHomeScene(EditorSession.RECORDING_SCENE, EditorSession.RECORDING_FILE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Say($"The level cannot be played: {e.Message}");
            return;
        }
        Load(EditorSession.RECORDING_SCENE);
    }

    /// <summary>The Save button: the check plays the level twice, so it starts a frame later, after the "checking" line is drawn.</summary>
    public void Save()
    {
        Say("Checking the level: playing the recorded solution and an empty run, then the puzzle lab's quick look...");
        pendingSaveFrames = 2;
    }

    /// <summary>Checks and saves at once; refused levels are not written.</summary>
    public SaveResult SaveNow()
    {
        pendingSaveFrames = 0;
        var result = LevelSaver.Save(session);
        LastSave = result;
        if (result.Saved) session.savedEdits = Document.Edits;
        Say(result.Message);
        savePanel?.Show(result, result.Saved ? [LAB_MEASURING] : []);
        if (result.Saved && result.Path is { } path) StartLab(File.ReadAllText(path));
        RefreshAll();
        return result;
    }

    public const string LAB_MEASURING = "Puzzle lab: measuring the level (a few seconds)...";

    private Task<QuickFigures>? lab;

    /// <summary>The puzzle lab's look at the saved level is still being taken.</summary>
    public bool LabMeasuring => lab is not null;

    /// <summary>
    /// The puzzle lab's quick look plays the level some dozens of times in headless runs of their own, a few
    /// seconds, so it runs on a worker and the save card takes its figures when they are ready.
    /// </summary>
    private void StartLab(string levelText)
    {
        var content = Runtime.Current.Content.Root;
        lab = Task.Run(() => PuzzleLab.Quick(levelText, content));
    }

    private void TakeLab()
    {
        if (lab is not { IsCompleted: true } done) return;
        lab = null;
        var lines = done.IsCompletedSuccessfully ? LabLines(done.Result) : [$"The puzzle lab could not measure it: {done.Exception?.GetBaseException().Message}"];
        Log.Info("level editor: " + string.Join(" ", lines));
        if (LastSave is { } saved && savePanel is { Shown: true }) savePanel.Show(saved, lines);
    }

    /// <summary>The puzzle lab's quick look at a saved level, in lines for the save card.</summary>
    public static IReadOnlyList<string> LabLines(QuickFigures q)
    {
        if (q.failure is { } why) return [$"The puzzle lab could not measure it: {why}"];
        var lines = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture, $"Puzzle lab, a quick look: difficulty {q.difficulty:0.0}; random placements win {q.randomWinRate:P0} ({q.randomThreeStarRate:P0} with three stars)."),
            string.Create(CultureInfo.InvariantCulture, $"Nudged a little, the solution keeps its stars {q.robustness:P0} of the time; placed within the Hint's reach it wins {q.hintWinRate:P0}."),
        };
        if (q.notNeeded.Count > 0) lines.Add("Not needed for the stars: " + string.Join(", ", q.notNeeded.Select(i => $"slot {i.slot + 1} ({i.item})")) + ".");
        lines.AddRange(q.warnings.Select(w => "Lab: " + w));
        return lines;
    }

    internal static void Load(string scene)
    {
        if (SceneController.s is { } controller) controller.loadLevelName(scene);
        else Runtime.Current.Scenes.LoadAsync(scene);
    }

    /// <summary>A ring over every object that is a goal, so the level's objectives can be seen at a glance.</summary>
    private void RefreshMarks()
    {
        foreach (var m in marks) DestroyView(m);
        marks.Clear();
        if (gizmo is null) return;
        foreach (var (_, view) in previews)
        {
            if (ObjectiveOf(view) == ObjectStatus.Objective.none) continue;
            var mark = GameObject.Create("GoalMark", gizmo.Transform);
            mark.Transform.Position = new Vector3(Position(view), -4);
            var sr = mark.AddComponent<SpriteRenderer>();
            sr.Sprite = "hint_circle";
            sr.Size = new Vector2(1.1f, 1.1f);
            sr.Color = new Color(1f, 0.55f, 0.2f, 0.85f);
            sr.Order = 400;
            marks.Add(mark);
        }
    }
}
