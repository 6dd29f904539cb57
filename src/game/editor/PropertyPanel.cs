using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The selected object's settings, found by reflection: its pose first, then every component of the object
/// with the public settings the editor can change (bool, whole number, number, text, enum, Vector2/3, colour),
/// a page at a time. Numbers step with - and + (Shift: ten steps, Ctrl: a tenth); a text is typed after a
/// click on it (letters, Space for '_', Backspace; Enter keeps it, Escape drops it).
/// </summary>
internal sealed partial class PropertyPanel
{
    public const int RowsPerPage = 8;
    public const float RowHeight = 40f;

    /// <summary>Settings the game itself sets while it runs: a value put in the file would be overwritten.</summary>
    private static readonly HashSet<string> RunState = new(StringComparer.Ordinal)
    {
        "ObjectStatus.collided", "ObjectStatus.itemNo", "ObjectStatus.objectInputState",
    };

    private readonly EditorController editor;
    private readonly GameObject root;
    private readonly Label heading;
    private readonly Transform list;
    private readonly Label pageLabel;
    private readonly List<PropertyRow> all = new();
    private int page;
    private JsonObject? def;
    private PropertyRow? typing;
    private readonly StringBuilder typed = new();

    public PropertyPanel(EditorController editor, Transform panel)
    {
        this.editor = editor;
        root = panel.GameObject;
        heading = EditorUi.Label(panel, "Heading", "", EditorUi.Top, new Vector2(0, -6), new Vector2(290, 36), 20, TextAlign.MiddleCenter, bold: true);
        list = EditorUi.Element(panel, "Rows", EditorUi.TopLeft, new Vector2(0, -46), new Vector2(310, RowsPerPage * RowHeight)).Transform;
        EditorUi.Button(panel, "Prev", "<", EditorUi.BottomLeft, new Vector2(8, 8), new Vector2(56, 40), () => TurnPage(-1));
        EditorUi.Button(panel, "Next", ">", new Vector2(1, 0), new Vector2(-8, 8), new Vector2(56, 40), () => TurnPage(1));
        pageLabel = EditorUi.Label(panel, "Page", "", new Vector2(0.5f, 0), new Vector2(0, 8), new Vector2(120, 40), 18, TextAlign.MiddleCenter);
        EditorUi.Label(panel, "Hint", "- + steps by ±; Shift x10, Ctrl x0.1. Click a number to type it.", new Vector2(0.5f, 0), new Vector2(0, 54), new Vector2(296, 36), 14, TextAlign.MiddleCenter, EditorUi.DimText, translate: true);
        root.SetActive(false);
    }

    /// <summary>Every row for the selection (all pages).</summary>
    public IReadOnlyList<PropertyRow> Rows => all;

    public bool IsShown => root.ActiveSelf;

    public bool IsTyping => typing is not null;

    /// <summary>Engine settings an author does need: a fan's air, a motor, a tank's water. The rest of the engine's are advanced.</summary>
    private static readonly HashSet<string> AuthorSettings = new(StringComparer.Ordinal)
    {
        "AreaEffector.ForceMagnitude", "AreaEffector.ForceAngle", "BuoyancyEffector.Density",
        "WheelJoint.UseMotor", "WheelJoint.MotorSpeed", "WheelJoint.MaxMotorTorque",
        "HingeJoint.UseMotor", "HingeJoint.MotorSpeed", "HingeJoint.UseLimits", "HingeJoint.LowerAngle", "HingeJoint.UpperAngle",
    };

    private bool advancedOpen;

    /// <summary>The engine's settings are shown too.</summary>
    public bool AdvancedOpen => advancedOpen;

    /// <summary>
    /// Shows the settings of <paramref name="selection"/> (hidden when it is null): the pose, then the gadget's
    /// own settings part by part (the object, then each child that has any: a jumper's mat, a fan's air, a car's
    /// body), then, behind the advanced fold, the engine's settings of every part.
    /// </summary>
    public void Show(JsonObject? selection, GameObject? view)
    {
        typing = null;
        def = selection;
        all.Clear();
        page = 0;
        root.SetActive(selection is not null && view is not null);
        if (selection is null || view is null) return;
        heading.Text = $"{LevelDocument.IdOf(selection)} ({LevelDocument.TemplateOf(selection) ?? "no template"})";
        AddPoseRows(selection, view);
        var engine = new List<PropertyRow>();
        foreach (var t in Parts(view.Transform))
        {
            var part = t == view.Transform ? null : PathOf(view.Transform, t);
            var own = new List<PropertyRow>();
            var rest = new List<PropertyRow>();
            foreach (var c in t.GameObject.Components.GroupBy(c => c.GetType()).Select(g => g.First()))
            {
                var fields = SettingCodec.EditableFields(c.GetType()).Where(f => !RunState.Contains(c.GetType().Name + "." + f.Name)).ToList();
                var gameOwn = c.GetType().Assembly == typeof(GameAssembly).Assembly;
                var mine = fields.Where(f => gameOwn || AuthorSettings.Contains(c.GetType().Name + "." + f.Name)).ToList();
                var others = fields.Except(mine).ToList();
                if (mine.Count > 0) Add(own, c, mine, selection, part, advanced: false);
                if (others.Count > 0) Add(rest, c, others, selection, part, advanced: true);
            }
            if (own.Count > 0)
            {
                if (part is not null) all.Add(new PropertyRow { label = part, kind = PropertyRow.Kind.Part });
                all.AddRange(own);
            }
            if (rest.Count > 0)
            {
                engine.Add(new PropertyRow { label = part ?? LevelDocument.IdOf(selection), kind = PropertyRow.Kind.Part, advanced = true });
                engine.AddRange(rest);
            }
        }
        if (engine.Count > 0)
        {
            all.Add(new PropertyRow { label = "Advanced", kind = PropertyRow.Kind.Fold });
            all.AddRange(engine);
        }
        Layout();
    }

    private void Add(List<PropertyRow> rows, Component c, List<System.Reflection.FieldInfo> fields, JsonObject selection, string? part, bool advanced)
    {
        rows.Add(new PropertyRow { label = c.GetType().Name, kind = PropertyRow.Kind.Heading, advanced = advanced });
        foreach (var f in fields)
            foreach (var r in PropertyRow.ForField(c, f, selection, editor.Document, editor.RefreshAll, part))
            {
                r.advanced = advanced;
                rows.Add(r);
            }
    }

    /// <summary>The object and every child under it, depth first in child order.</summary>
    private static IEnumerable<Transform> Parts(Transform t)
    {
        yield return t;
        foreach (var c in t.Children)
            foreach (var d in Parts(c))
                yield return d;
    }

    private static string PathOf(Transform root, Transform t)
    {
        var names = new List<string>();
        for (var at = t; at is not null && at != root; at = at.Parent) names.Insert(0, at.GameObject.Name);
        return string.Join("/", names);
    }

    /// <summary>The advanced fold: shows or hides the engine's settings.</summary>
    public void ToggleAdvanced()
    {
        advancedOpen = !advancedOpen;
        typing = null;
        Layout();
    }

    /// <summary>The rows shown now (the engine's only with the fold open), in order.</summary>
    public IReadOnlyList<PropertyRow> Visible => all.Where(r => !r.advanced || advancedOpen).ToList();

    private void AddPoseRows(JsonObject selection, GameObject view)
    {
        var doc = editor.Document;
        var t = view.Transform;
        void pose()
        {
            EditorPreview.ApplyPose(selection, view);
            editor.RefreshAll();
        }
        all.Add(new PropertyRow { label = "Transform", kind = PropertyRow.Kind.Heading });
        all.Add(new PropertyRow { label = "position x", kind = PropertyRow.Kind.Number, step = 0.1f, get = () => LevelDocument.PositionOf(selection).X,
            set = v => { doc.SetPosition(selection, LevelDocument.PositionOf(selection) with { X = (float)v! }); pose(); } });
        all.Add(new PropertyRow { label = "position y", kind = PropertyRow.Kind.Number, step = 0.1f, get = () => LevelDocument.PositionOf(selection).Y,
            set = v => { doc.SetPosition(selection, LevelDocument.PositionOf(selection) with { Y = (float)v! }); pose(); } });
        all.Add(new PropertyRow { label = "rotation", kind = PropertyRow.Kind.Number, step = 5f, get = () => LevelDocument.RotationOf(selection),
            set = v => { doc.SetRotation(selection, (float)v!); pose(); } });
        all.Add(new PropertyRow { label = "scale x", kind = PropertyRow.Kind.Number, step = 0.1f, min = 0.05f, get = () => LevelDocument.ScaleOf(selection).X,
            set = v => { doc.SetScale(selection, LevelDocument.ScaleOf(selection) with { X = (float)v! }); pose(); } });
        all.Add(new PropertyRow { label = "scale y", kind = PropertyRow.Kind.Number, step = 0.1f, min = 0.05f, get = () => LevelDocument.ScaleOf(selection).Y,
            set = v => { doc.SetScale(selection, LevelDocument.ScaleOf(selection) with { Y = (float)v! }); pose(); } });
    }

    public void TurnPage(int delta)
    {
        var pages = PageCount;
        page = ((page + delta) % pages + pages) % pages;
        typing = null;
        Layout();
    }

    public int PageCount => Math.Max(1, (Visible.Count + RowsPerPage - 1) / RowsPerPage);

    public int CurrentPage => page;

    /// <summary>
    /// The row labelled <paramref name="label"/> under heading <paramref name="component"/> ("Transform" for the
    /// pose), of the child <paramref name="part"/> when given (else the first found), or null. Advanced rows count.
    /// </summary>
    public PropertyRow? Row(string component, string label, string? part = null)
    {
        var inPart = part is null;
        var under = false;
        foreach (var r in all)
        {
            if (r.kind == PropertyRow.Kind.Part && part is not null) inPart = r.label == part;
            else if (r.kind == PropertyRow.Kind.Heading) under = inPart && r.label == component;
            else if (under && r.label == label) return r;
        }
        return null;
    }

    /// <summary>Shows the values again after a change made elsewhere (a drag, a key).</summary>
    public void RefreshValues()
    {
        foreach (var r in all)
            if (r.valueLabel is { IsDestroyed: false } l) l.Text = ReferenceEquals(r, typing) ? typed + "|" : r.Shown;
    }

    private void Layout()
    {
        EditorUi.Clear(list);
        foreach (var r in all) r.valueLabel = null;
        pageLabel.Text = $"{page + 1}/{PageCount}";
        var shown = Visible;
        for (var i = 0; i < RowsPerPage && page * RowsPerPage + i < shown.Count; i++) AddRow(shown[page * RowsPerPage + i], -i * RowHeight);
    }

    private void AddRow(PropertyRow r, float y)
    {
        var line = EditorUi.Element(list, "Row_" + r.label.Replace(' ', '_').Replace('/', '_'), EditorUi.TopLeft, new Vector2(0, y), new Vector2(310, RowHeight)).Transform;
        switch (r.kind)
        {
            case PropertyRow.Kind.Part:
                EditorUi.Panel(line, "Band", EditorUi.Left, new Vector2(4, 0), new Vector2(302, 34), new Color(0.3f, 0.26f, 0.42f, 1f)).GetComponent<UiImage>()!.RaycastTarget = false;
                EditorUi.Label(line, "Label", r.label, EditorUi.Left, new Vector2(12, 0), new Vector2(286, 34), 18, bold: true);
                return;
            case PropertyRow.Kind.Heading:
                EditorUi.Label(line, "Label", r.label, EditorUi.Left, new Vector2(10, 0), new Vector2(290, 34), 18, color: EditorUi.ActiveColor, bold: true);
                return;
            case PropertyRow.Kind.Fold:
                EditorUi.Button(line, "Fold", (advancedOpen ? "v  " : ">  ") + "Advanced", EditorUi.Left, new Vector2(8, 0), new Vector2(294, 34), ToggleAdvanced, 16, new Color(0.45f, 0.42f, 0.6f, 1f), translate: false);
                return;
        }
        var steps = r.kind == PropertyRow.Kind.Number ? "  ±" + SettingCodec.Show(r.step) : "";
        EditorUi.Label(line, "Label", r.label + steps, EditorUi.Left, new Vector2(10, 0), new Vector2(126, 34), 16, color: EditorUi.DimText);
        switch (r.kind)
        {
            case PropertyRow.Kind.Number:
                var number = EditorUi.Button(line, "Value", r.Shown, EditorUi.Left, new Vector2(138, 0), new Vector2(88, 32), () => BeginTyping(r), 16, new Color(0.24f, 0.2f, 0.33f, 1f), translate: false);
                r.valueLabel = EditorUi.Caption(number);
                EditorUi.Button(line, "Minus", "-", new Vector2(1, 0.5f), new Vector2(-46, 0), new Vector2(36, 32), () => Press(r, -1), 20);
                EditorUi.Button(line, "Plus", "+", new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(36, 32), () => Press(r, 1), 20);
                break;
            case PropertyRow.Kind.Choice:
                r.valueLabel = EditorUi.Label(line, "Value", r.Shown, EditorUi.Left, new Vector2(138, 0), new Vector2(88, 34), 16, TextAlign.MiddleCenter);
                EditorUi.Button(line, "Minus", "-", new Vector2(1, 0.5f), new Vector2(-46, 0), new Vector2(36, 32), () => Press(r, -1), 20);
                EditorUi.Button(line, "Plus", "+", new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(36, 32), () => Press(r, 1), 20);
                break;
            case PropertyRow.Kind.Toggle:
                var toggle = EditorUi.Button(line, "Value", r.Shown, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(150, 32), () => Press(r, 1), 16, translate: false);
                r.valueLabel = EditorUi.Caption(toggle);
                break;
            case PropertyRow.Kind.Text:
                var text = EditorUi.Button(line, "Value", r.Shown, new Vector2(1, 0.5f), new Vector2(-8, 0), new Vector2(150, 32), () => BeginTyping(r), 16, new Color(0.24f, 0.2f, 0.33f, 1f), translate: false);
                r.valueLabel = EditorUi.Caption(text);
                break;
        }
    }

    /// <summary>A click on a row's - or + (or on a switch): Shift makes it ten steps, Ctrl a tenth.</summary>
    public void Press(PropertyRow r, int direction)
    {
        var scale = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift) ? 10f
            : Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl) ? 0.1f : 1f;
        r.StepBy(direction, scale);
        RefreshValues();
    }
}
