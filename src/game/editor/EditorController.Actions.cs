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
    public bool unsaved => document.edits != session.savedEdits;

    /// <summary>The last save's outcome (tests and the window read it).</summary>
    public SaveResult? lastSave { get; private set; }

    private void buildInterface(Transform ui)
    {
        var bar = EditorUi.panel(ui, "TopBar", EditorUi.Top, Vector2.Zero, new Vector2(1280, 64), EditorUi.PanelColor).Transform;
        var x = 8f;
        UiButton add(string name, string text, float width, Action action)
        {
            var b = EditorUi.button(bar, name, text, EditorUi.Left, new Vector2(x, 0), new Vector2(width, 48), action);
            x += width + 6;
            return b;
        }
        add("Back", "Back", 84, back);
        add("New", "New", 76, newLevel);
        add("Open", "Open", 80, openNext);
        title = EditorUi.label(bar, "Title", "", EditorUi.Left, new Vector2(x + 6, 0), new Vector2(470, 48), 20, bold: true);
        title.Wrap = false;
        x += 488;
        add("Star", "Star", 76, addStar);
        add("Goal", "Goal", 76, toggleObjective);
        add("Delete", "Delete", 86, deleteSelected);
        add("Record", "Record", 100, record);
        add("Save", "Save", 84, save);
        status = EditorUi.label(ui, "Status", "", EditorUi.Top, new Vector2(0, -66), new Vector2(1240, 30), 18, TextAlign.MiddleCenter, EditorUi.TextColor);

        palette = new EditorPalette(this, EditorUi.panel(ui, "Palette", EditorUi.TopLeft, new Vector2(6, -100), new Vector2(240, 516), EditorUi.PanelColor).Transform);
        properties = new PropertyPanel(this, EditorUi.panel(ui, "Properties", EditorUi.TopRight, new Vector2(-6, -100), new Vector2(310, 516), EditorUi.PanelColor).Transform);
        inventory = new InventoryPanel(this, EditorUi.panel(ui, "Inventory", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(1268, 92), EditorUi.PanelColor).Transform);
    }

    /// <summary>A click that throws away unsaved work asks first: the same button again goes ahead.</summary>
    private bool confirmed(string action, string what)
    {
        if (!unsaved || confirming == action)
        {
            confirming = null;
            return true;
        }
        confirming = action;
        say($"The level has unsaved changes: press {what} again to drop them.");
        return false;
    }

    public void back()
    {
        if (!confirmed("back", "Back")) return;
        load(session.backScene);
    }

    public void newLevel()
    {
        if (!confirmed("new", "New")) return;
        session.open(EditorSession.freeName());
        afterOpen();
    }

    /// <summary>Opens the next saved level (in file-name order, after the current one).</summary>
    public void openNext()
    {
        var files = MyLevels.files().Select(f => f[..^".json".Length]).Where(EditorSession.isLevelName).ToList();
        if (files.Count == 0)
        {
            say("There are no saved levels yet.");
            return;
        }
        if (!confirmed("open", "Open")) return;
        var next = files.FirstOrDefault(f => string.CompareOrdinal(f, session.name) > 0) ?? files[0];
        session.open(next);
        afterOpen();
    }

    private void afterOpen()
    {
        selected = null;
        rebuild();
        properties?.show(null, null);
        say(session.message ?? $"Editing '{session.name}'.");
        session.message = null;
    }

    /// <summary>Adds a star near the top of the level; more than three are allowed but only three count.</summary>
    public void addStar()
    {
        var stars = previews.Count(p => p.view.GetComponent<Stars>() is not null);
        place("items/star", new Vector2(-3f + 3f * (stars % MAX_STARS), 3f - 1.2f * (stars / MAX_STARS)));
        if (stars + 1 > MAX_STARS) say($"Star {stars + 1} placed: a run keeps at most {MAX_STARS}.");
    }

    /// <summary>Steps the selection's objective on: none, shift (reach the target layer), disable (be removed), none.</summary>
    public void toggleObjective()
    {
        if (selected is not { } def || viewOf(def) is not { } view)
        {
            say("Select an object first.");
            return;
        }
        if (view.GetComponent<ObjectStatus>() is { } st)
        {
            st.objective = (ObjectStatus.Objective)(((int)st.objective + 1) % 3);
            document.setSetting(def, nameof(ObjectStatus), nameof(ObjectStatus.objective), SettingCodec.encode(st.objective, typeof(ObjectStatus.Objective)));
            say($"{LevelDocument.idOf(def)}: goal {st.objective}.");
        }
        else if (view.GetComponent<GameObjective>() is { } goal)
        {
            goal.objective = (GameObjective.Objective)(((int)goal.objective + 1) % 3);
            document.setSetting(def, nameof(GameObjective), nameof(GameObjective.objective), SettingCodec.encode(goal.objective, typeof(GameObjective.Objective)));
            say($"{LevelDocument.idOf(def)}: goal area {goal.objective}.");
        }
        else
        {
            say($"{LevelDocument.idOf(def)} cannot be a goal: it is neither a puzzle object nor a goal area.");
            return;
        }
        refreshAll();
    }

    /// <summary>
    /// Plays the level as it is now in a run of its own, with a recorder that notes every item the player takes
    /// out and where it is when Play is pressed; the win brings the editor back with that solution.
    /// </summary>
    public void record()
    {
        var scenes = Runtime.Current.Scenes;
        if (document.slots.Count == 0)
        {
            say("Put at least one item in the inventory bar before recording.");
            return;
        }
        if (objectiveCount() == 0)
        {
            say("Mark at least one goal before recording: select an object and press Goal.");
            return;
        }
        if (scenes.HomeLevelsFolder is null)
        {
            say("This run keeps no files, so the level cannot be played from one.");
            return;
        }
        var recorder = new JsonObject { ["template"] = SolutionRecorder.TEMPLATE };
        try
        {
            DataFiles.WriteAtomic(scenes.HomeLevelPath(EditorSession.RECORDING_FILE), new UTF8Encoding(false).GetBytes(document.toJson(false, recorder)));
            scenes.RegisterHomeScene(EditorSession.RECORDING_SCENE, EditorSession.RECORDING_FILE);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            say($"The level cannot be played: {e.Message}");
            return;
        }
        load(EditorSession.RECORDING_SCENE);
    }

    /// <summary>The Save button: the check plays the level twice, so it starts a frame later, after the "checking" line is drawn.</summary>
    public void save()
    {
        say("Checking the level: playing the recorded solution and an empty run...");
        pendingSaveFrames = 2;
    }

    /// <summary>Checks and saves at once; refused levels are not written.</summary>
    public SaveResult saveNow()
    {
        pendingSaveFrames = 0;
        var result = LevelSaver.save(session);
        lastSave = result;
        if (result.saved) session.savedEdits = document.edits;
        say(result.message);
        refreshAll();
        return result;
    }

    internal static void load(string scene)
    {
        if (SceneController.s is { } controller) controller.loadLevelName(scene);
        else Runtime.Current.Scenes.LoadAsync(scene);
    }

    /// <summary>A ring over every object that is a goal, so the level's objectives can be seen at a glance.</summary>
    private void refreshMarks()
    {
        foreach (var m in marks) destroyView(m);
        marks.Clear();
        if (gizmo is null) return;
        foreach (var (_, view) in previews)
        {
            if (objectiveOf(view) == ObjectStatus.Objective.none) continue;
            var mark = GameObject.Create("GoalMark", gizmo.Transform);
            mark.Transform.Position = new Vector3(position(view), -4);
            var sr = mark.AddComponent<SpriteRenderer>();
            sr.Sprite = "hint_circle";
            sr.Size = new Vector2(1.1f, 1.1f);
            sr.Color = new Color(1f, 0.55f, 0.2f, 0.85f);
            sr.Order = 400;
            marks.Add(mark);
        }
    }
}
