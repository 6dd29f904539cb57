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
internal sealed class PropertyPanel
{
    public const int RowsPerPage = 10;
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
        root.SetActive(false);
    }

    /// <summary>Every row for the selection (all pages).</summary>
    public IReadOnlyList<PropertyRow> Rows => all;

    public bool IsShown => root.ActiveSelf;

    public bool IsTyping => typing is not null;

    /// <summary>Shows the settings of <paramref name="selection"/> (hidden when it is null).</summary>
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
        // The game's own behaviours (the puzzle settings) come before the platform's pieces (body, colliders, sprite).
        foreach (var c in view.Components.OrderBy(c => c.GetType().Assembly == typeof(GameAssembly).Assembly ? 0 : 1))
        {
            var fields = SettingCodec.EditableFields(c.GetType()).Where(f => !RunState.Contains(c.GetType().Name + "." + f.Name)).ToList();
            if (fields.Count == 0) continue;
            all.Add(new PropertyRow { label = c.GetType().Name, kind = PropertyRow.Kind.Heading });
            foreach (var f in fields) all.AddRange(PropertyRow.ForField(c, f, selection, editor.Document, editor.RefreshAll));
        }
        Layout();
    }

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

    public int PageCount => Math.Max(1, (all.Count + RowsPerPage - 1) / RowsPerPage);

    public int CurrentPage => page;

    /// <summary>The row labelled <paramref name="label"/> under heading <paramref name="component"/> ("Transform" for the pose), or null.</summary>
    public PropertyRow? Row(string component, string label)
    {
        var under = false;
        foreach (var r in all)
        {
            if (r.kind == PropertyRow.Kind.Heading) under = r.label == component;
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
        for (var i = 0; i < RowsPerPage && page * RowsPerPage + i < all.Count; i++) AddRow(all[page * RowsPerPage + i], -i * RowHeight);
    }

    private void AddRow(PropertyRow r, float y)
    {
        var line = EditorUi.Element(list, "Row_" + r.label.Replace(' ', '_'), EditorUi.TopLeft, new Vector2(0, y), new Vector2(310, RowHeight)).Transform;
        if (r.kind == PropertyRow.Kind.Heading)
        {
            EditorUi.Label(line, "Label", r.label, EditorUi.Left, new Vector2(10, 0), new Vector2(290, 34), 18, color: EditorUi.ActiveColor, bold: true);
            return;
        }
        EditorUi.Label(line, "Label", r.label, EditorUi.Left, new Vector2(10, 0), new Vector2(126, 34), 16, color: EditorUi.DimText);
        switch (r.kind)
        {
            case PropertyRow.Kind.Number or PropertyRow.Kind.Choice:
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

    public void BeginTyping(PropertyRow r)
    {
        typing = r;
        typed.Clear();
        typed.Append(r.get() as string ?? "");
        RefreshValues();
    }

    /// <summary>This frame's keys while a text is being typed.</summary>
    public void TypeKeys()
    {
        if (typing is not { } r) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            typing = null;
            RefreshValues();
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            typing = null;
            r.set(typed.ToString());
            RefreshValues();
            return;
        }
        var upper = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        for (var k = Key.A; k <= Key.Z; k++)
            if (Input.GetKeyDown(k)) typed.Append((char)((upper ? 'A' : 'a') + (k - Key.A)));
        if (Input.GetKeyDown(Key.Space)) typed.Append('_');
        if (Input.GetKeyDown(Key.Backspace) && typed.Length > 0) typed.Length--;
        RefreshValues();
    }
}
