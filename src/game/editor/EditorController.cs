using System.Numerics;
using System.Text.Json.Nodes;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The level editor: shows the session's level, lets the pointer pick, move, turn and scale its objects, and
/// drives the palette, the property panel and the inventory row. Game time stands still while it runs, so
/// nothing in the level moves until it is played in the recording run.
/// </summary>
/// <remarks>
/// Scene data: <see cref="level"/> receives the previews, <see cref="gizmo"/> has the children "Outline" (a line
/// renderer), "Turn" and "Scale" (sprite handles) and <see cref="canvas"/> is the interface's root. Every change goes
/// into the session's <see cref="LevelDocument"/> first and the preview follows it.
/// </remarks>
public sealed partial class EditorController : Behaviour
{
    private static readonly SharedInstance<EditorController> Shared = new();
    // Every shared instance of the game is reached as "s", the editor's too.
#pragma warning disable IDE1006
    public static EditorController? s { get => Shared.Value; set => Shared.Value = value; }
#pragma warning restore IDE1006

    public GameObject? level;
    public GameObject? gizmo;
    public GameObject? canvas;

    /// <summary>How far from the object's box the turn handle sits, in world units.</summary>
    public float handleGap = 0.8f;

    private EditorSession session = null!;
    private readonly List<(JsonObject def, GameObject view)> previews = new();
    private readonly List<JsonObject> selection = new();
    private GameObject? holder;
    private Label? status;
    private Label? title;
    private EditorPalette? palette;
    private PropertyPanel? properties;
    private InventoryPanel? inventory;

    /// <summary>The selected object's definition, or null.</summary>
    public JsonObject? Selected { get; private set; }

    public LevelDocument Document => session.Document;

    /// <summary>The line shown under the tool bar.</summary>
    public string StatusText => status?.Text ?? "";

    /// <summary>The property panel (tests read and press its rows).</summary>
    internal PropertyPanel? PropertyPanel => properties;

    internal EditorPalette? TemplatePalette => palette;

    internal InventoryPanel? InventoryPanel => inventory;

    protected override void OnCreate()
    {
        s = this;
        session = EditorSession.Current;
        if (!session.Opened) session.Open(EditorSession.FreeName());
        Time.TimeScale = 0f;
    }

    protected override void Start()
    {
        holder = GameObject.Create("EditorHolder", Transform);
        holder.SetActive(false);
        if (canvas is not null) BuildInterface(canvas.Transform);
        Rebuild();
        Say(session.message ?? $"Editing '{session.Name}'.");
        session.message = null;
    }

    protected override void OnDestroy()
    {
        // The next scene runs on game time again.
        Time.TimeScale = 1f;
    }

    /// <summary>The preview object of a definition, or null.</summary>
    public GameObject? ViewOf(JsonObject? def) => def is null ? null : previews.FirstOrDefault(p => ReferenceEquals(p.def, def)).view;

    /// <summary>The definitions of the level's objects with their previews, in file order.</summary>
    public IReadOnlyList<(JsonObject def, GameObject view)> Objects => previews;

    /// <summary>Builds every preview again from the document.</summary>
    public void Rebuild()
    {
        foreach (var (_, view) in previews) DestroyView(view);
        previews.Clear();
        var problems = new List<string>();
        foreach (var def in Document.Objects)
        {
            previews.Add((def, EditorPreview.Build(def, level?.Transform ?? Transform, holder!.Transform, out var problem)));
            if (problem is not null) problems.Add(problem);
        }
        foreach (var p in problems) Log.Warn($"level editor: {p}");
        if (Selected is not null && ViewOf(Selected) is null) Selected = null;
        selection.RemoveAll(d => ViewOf(d) is null);
        RefreshAll();
    }

    /// <summary>Builds the preview of one definition again (after a setting changed that the preview cannot take in place).</summary>
    public void Rebuild(JsonObject def)
    {
        var i = previews.FindIndex(p => ReferenceEquals(p.def, def));
        if (i < 0) return;
        DestroyView(previews[i].view);
        previews[i] = (def, EditorPreview.Build(def, level?.Transform ?? Transform, holder!.Transform, out _));
        RefreshAll();
    }

    private static void DestroyView(GameObject view)
    {
        view.SetActive(false);
        GameObject.Destroy(view);
    }

    /// <summary>
    /// Adds a copy of <paramref name="template"/> and selects it: at <paramref name="at"/>, or where the template
    /// itself stands when that is not the origin (a backdrop or a floor fits the level as it comes).
    /// </summary>
    public JsonObject Place(string template, Vector2 at)
    {
        var depth = 0f;
        try
        {
            var p = Runtime.Current.Templates.Get(template, "(level editor)", "$").Transform.LocalPosition;
            if (p.X != 0 || p.Y != 0) at = new Vector2(p.X, p.Y);
            depth = p.Z;
        }
        catch (SceneFileException)
        {
            // Reported when the preview is built.
        }
        var def = Document.Add(template, at, depth);
        previews.Add((def, EditorPreview.Build(def, level?.Transform ?? Transform, holder!.Transform, out var problem)));
        if (problem is not null) Say(problem);
        else Say($"Placed {template}.");
        Select(def);
        RefreshAll();
        return def;
    }

    /// <summary>
    /// Makes <paramref name="def"/> the selection (the one whose handles and settings show); with
    /// <paramref name="keepOthers"/> the other selected objects stay selected with it.
    /// </summary>
    public void Select(JsonObject? def, bool keepOthers = false)
    {
        if (!keepOthers) selection.Clear();
        if (def is not null && !selection.Contains(def)) selection.Add(def);
        Selected = def;
        properties?.Show(def, ViewOf(def));
        RefreshGizmo();
    }

    /// <summary>Every selected object (the one <see cref="Selected"/> among them), in the order they were chosen.</summary>
    public IReadOnlyList<JsonObject> Selection => selection;

    /// <summary>Backspace, Delete and the Delete button: removes every selected object from the level.</summary>
    public void DeleteSelected()
    {
        if (selection.Count == 0)
        {
            Say("Select what to remove first.");
            return;
        }
        var gone = selection.ToList();
        foreach (var def in gone)
        {
            var view = ViewOf(def);
            Document.Remove(def);
            previews.RemoveAll(p => ReferenceEquals(p.def, def));
            if (view is not null) DestroyView(view);
        }
        Say(gone.Count == 1 ? $"Removed {LevelDocument.IdOf(gone[0])}." : $"Removed {gone.Count} objects.");
        Select(null);
        RefreshAll();
    }

    /// <summary>Shows a line under the tool bar (and logs it).</summary>
    public void Say(string text)
    {
        if (status is not null) status.Text = text;
        Log.Info($"level editor: {text}");
    }

    /// <summary>Everything that shows the document: title, gizmo, objective marks, the inventory row, the panel's values.</summary>
    public void RefreshAll()
    {
        if (title is not null) title.Text = $"{session.Name}  ·  {Summary()}";
        RefreshGizmo();
        RefreshMarks();
        inventory?.Refresh();
        properties?.RefreshValues();
    }

    /// <summary>"3 objects, 1 goal, 3 stars, 2 slots, solution recorded".</summary>
    public string Summary()
    {
        var goals = ObjectiveCount();
        var stars = previews.Count(p => p.view.GetComponent<Stars>() is not null);
        var sol = Document.Solution is null ? "no solution" : Document.SolutionStale ? "solution out of date" : "solution recorded";
        return $"{previews.Count} objects, {goals} goal{(goals == 1 ? "" : "s")}, {stars} star{(stars == 1 ? "" : "s")}, {Document.Slots.Count} slot{(Document.Slots.Count == 1 ? "" : "s")}, {sol}";
    }

    /// <summary>Objects whose puzzle object or goal area asks for something.</summary>
    public int ObjectiveCount() => previews.Count(p => ObjectiveOf(p.view) != ObjectStatus.Objective.none);

    internal static ObjectStatus.Objective ObjectiveOf(GameObject view)
    {
        if (view.GetComponent<ObjectStatus>() is { objective: not ObjectStatus.Objective.none } st) return st.objective;
        if (view.GetComponent<GameObjective>() is { objective: not GameObjective.Objective.none } goal) return (ObjectStatus.Objective)(int)goal.objective;
        return ObjectStatus.Objective.none;
    }
}
