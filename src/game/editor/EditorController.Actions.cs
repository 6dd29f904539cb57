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

    private void BuildInterface(Transform ui)
    {
        var bar = EditorUi.Panel(ui, "TopBar", EditorUi.Top, Vector2.Zero, new Vector2(1280, 64), EditorUi.PanelColor).Transform;
        var x = 8f;
        UiButton add(string name, string text, float width, Action action)
        {
            var b = EditorUi.Button(bar, name, text, EditorUi.Left, new Vector2(x, 0), new Vector2(width, 48), action);
            x += width + 6;
            return b;
        }
        add("Back", "Back", 84, Back);
        add("New", "New", 76, NewLevel);
        add("Open", "Open", 80, OpenNext);
        title = EditorUi.Label(bar, "Title", "", EditorUi.Left, new Vector2(x + 6, 0), new Vector2(470, 48), 20, bold: true);
        title.Wrap = false;
        x += 488;
        add("Star", "Star", 76, AddStar);
        add("Goal", "Goal", 76, ToggleObjective);
        add("Target", "Target", 86, BeginChoosingTarget);
        add("Delete", "Delete", 86, DeleteSelected);
        add("Record", "Record", 100, Record);
        add("Save", "Save", 84, Save);
        status = EditorUi.Label(ui, "Status", "", EditorUi.Top, new Vector2(0, -66), new Vector2(1240, 30), 18, TextAlign.MiddleCenter, EditorUi.TextColor);

        palette = new EditorPalette(this, EditorUi.Panel(ui, "Palette", EditorUi.TopLeft, new Vector2(6, -100), new Vector2(240, 516), EditorUi.PanelColor).Transform);
        properties = new PropertyPanel(this, EditorUi.Panel(ui, "Properties", EditorUi.TopRight, new Vector2(-6, -100), new Vector2(310, 516), EditorUi.PanelColor).Transform);
        inventory = new InventoryPanel(this, EditorUi.Panel(ui, "Inventory", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(1268, 92), EditorUi.PanelColor).Transform);
    }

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

    public void NewLevel()
    {
        if (!Confirmed("new", "New")) return;
        session.Open(EditorSession.FreeName());
        AfterOpen();
    }

    /// <summary>Opens the next saved level (in file-name order, after the current one).</summary>
    public void OpenNext()
    {
        var files = MyLevels.Files().Select(f => f[..^".json".Length]).Where(EditorSession.IsLevelName).ToList();
        if (files.Count == 0)
        {
            Say("There are no saved levels yet.");
            return;
        }
        if (!Confirmed("open", "Open")) return;
        var next = files.FirstOrDefault(f => string.CompareOrdinal(f, session.Name) > 0) ?? files[0];
        session.Open(next);
        AfterOpen();
    }

    private void AfterOpen()
    {
        Selected = null;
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
    public void Record()
    {
        var scenes = Runtime.Current.Scenes;
        if (Document.Slots.Count == 0)
        {
            Say("Put at least one item in the inventory bar before recording.");
            return;
        }
        if (ObjectiveCount() == 0)
        {
            Say("Mark at least one goal before recording: select an object and press Goal.");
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
