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
    public static EditorController? s { get => Shared.Value; set => Shared.Value = value; }

    public GameObject? level;
    public GameObject? gizmo;
    public GameObject? canvas;

    /// <summary>How far from the object's box the turn handle sits, in world units.</summary>
    public float handleGap = 0.8f;

    private EditorSession session = null!;
    private readonly List<(JsonObject def, GameObject view)> previews = new();
    private GameObject? holder;
    private Label? status;
    private Label? title;
    private EditorPalette? palette;
    private PropertyPanel? properties;
    private InventoryPanel? inventory;

    /// <summary>The selected object's definition, or null.</summary>
    public JsonObject? selected { get; private set; }

    public LevelDocument document => session.document;

    /// <summary>The line shown under the tool bar.</summary>
    public string statusText => status?.Text ?? "";

    /// <summary>The property panel (tests read and press its rows).</summary>
    internal PropertyPanel? propertyPanel => properties;

    internal EditorPalette? templatePalette => palette;

    internal InventoryPanel? inventoryPanel => inventory;

    protected override void OnCreate()
    {
        s = this;
        session = EditorSession.current;
        if (!session.opened) session.open(EditorSession.freeName());
        Time.TimeScale = 0f;
    }

    protected override void Start()
    {
        holder = GameObject.Create("EditorHolder", Transform);
        holder.SetActive(false);
        if (canvas is not null) buildInterface(canvas.Transform);
        rebuild();
        say(session.message ?? $"Editing '{session.name}'.");
        session.message = null;
    }

    protected override void OnDestroy()
    {
        // The next scene runs on game time again.
        Time.TimeScale = 1f;
    }

    /// <summary>The preview object of a definition, or null.</summary>
    public GameObject? viewOf(JsonObject? def) => def is null ? null : previews.FirstOrDefault(p => ReferenceEquals(p.def, def)).view;

    /// <summary>The definitions of the level's objects with their previews, in file order.</summary>
    public IReadOnlyList<(JsonObject def, GameObject view)> objects => previews;

    /// <summary>Builds every preview again from the document.</summary>
    public void rebuild()
    {
        foreach (var (_, view) in previews) destroyView(view);
        previews.Clear();
        var problems = new List<string>();
        foreach (var def in document.objects)
        {
            previews.Add((def, EditorPreview.build(def, level?.Transform ?? Transform, holder!.Transform, out var problem)));
            if (problem is not null) problems.Add(problem);
        }
        foreach (var p in problems) Log.Warn($"level editor: {p}");
        if (selected is not null && viewOf(selected) is null) selected = null;
        refreshAll();
    }

    /// <summary>Builds the preview of one definition again (after a setting changed that the preview cannot take in place).</summary>
    public void rebuild(JsonObject def)
    {
        var i = previews.FindIndex(p => ReferenceEquals(p.def, def));
        if (i < 0) return;
        destroyView(previews[i].view);
        previews[i] = (def, EditorPreview.build(def, level?.Transform ?? Transform, holder!.Transform, out _));
        refreshAll();
    }

    private static void destroyView(GameObject view)
    {
        view.SetActive(false);
        GameObject.Destroy(view);
    }

    /// <summary>
    /// Adds a copy of <paramref name="template"/> and selects it: at <paramref name="at"/>, or where the template
    /// itself stands when that is not the origin (a backdrop or a floor fits the level as it comes).
    /// </summary>
    public JsonObject place(string template, Vector2 at)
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
        var def = document.add(template, at, depth);
        previews.Add((def, EditorPreview.build(def, level?.Transform ?? Transform, holder!.Transform, out var problem)));
        if (problem is not null) say(problem);
        else say($"Placed {template}.");
        select(def);
        refreshAll();
        return def;
    }

    public void select(JsonObject? def)
    {
        selected = def;
        properties?.show(def, viewOf(def));
        refreshGizmo();
    }

    /// <summary>Removes the selected object from the level.</summary>
    public void deleteSelected()
    {
        if (selected is not { } def) return;
        var view = viewOf(def);
        document.remove(def);
        previews.RemoveAll(p => ReferenceEquals(p.def, def));
        if (view is not null) destroyView(view);
        say($"Removed {LevelDocument.idOf(def)}.");
        select(null);
        refreshAll();
    }

    /// <summary>Shows a line under the tool bar (and logs it).</summary>
    public void say(string text)
    {
        if (status is not null) status.Text = text;
        Log.Info($"level editor: {text}");
    }

    /// <summary>Everything that shows the document: title, gizmo, objective marks, the inventory row, the panel's values.</summary>
    public void refreshAll()
    {
        if (title is not null) title.Text = $"{session.name}  ·  {summary()}";
        refreshGizmo();
        refreshMarks();
        inventory?.refresh();
        properties?.refreshValues();
    }

    /// <summary>"3 objects, 1 goal, 3 stars, 2 slots, solution recorded".</summary>
    public string summary()
    {
        var goals = objectiveCount();
        var stars = previews.Count(p => p.view.GetComponent<Stars>() is not null);
        var sol = document.solution is null ? "no solution" : document.solutionStale ? "solution out of date" : "solution recorded";
        return $"{previews.Count} objects, {goals} goal{(goals == 1 ? "" : "s")}, {stars} star{(stars == 1 ? "" : "s")}, {document.slots.Count} slot{(document.slots.Count == 1 ? "" : "s")}, {sol}";
    }

    /// <summary>Objects whose puzzle object or goal area asks for something.</summary>
    public int objectiveCount() => previews.Count(p => objectiveOf(p.view) != ObjectStatus.Objective.none);

    internal static ObjectStatus.Objective objectiveOf(GameObject view)
    {
        if (view.GetComponent<ObjectStatus>() is { objective: not ObjectStatus.Objective.none } st) return st.objective;
        if (view.GetComponent<GameObjective>() is { objective: not GameObjective.Objective.none } goal) return (ObjectStatus.Objective)(int)goal.objective;
        return ObjectStatus.Objective.none;
    }
}
