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
        Say("Checking the level: playing the recorded solution and an empty run...");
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
        savePanel?.Show(result, []);
        RefreshAll();
        return result;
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
