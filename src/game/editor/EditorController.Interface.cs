using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class EditorController
{
    /// <summary>Height of the two button rows and the status line under them, in canvas units.</summary>
    public const float BarHeight = 146f;

    private GameObject? helpPanel;
    private UiButton? gridButton;

    /// <summary>
    /// Two rows of buttons: the level's file (Back, New, Open, Rename, Share, Import, Delete level, the title, ?)
    /// and the edits (Undo, Redo, Copy, Paste, Duplicate, Delete, Grid; Star, Goal, Target; Test, Record, Save).
    /// </summary>
    private void BuildInterface(Transform ui)
    {
        var bar = EditorUi.Panel(ui, "TopBar", EditorUi.Top, Vector2.Zero, new Vector2(1280, 112), EditorUi.PanelColor).Transform;
        var x = 8f;
        var y = -6f;
        UiButton add(string name, string text, float width, Action action)
        {
            var b = EditorUi.Button(bar, name, text, EditorUi.TopLeft, new Vector2(x, y), new Vector2(width, 46), action, 18);
            x += width + 5;
            return b;
        }
        add("Back", "Back", 74, Back);
        add("New", "New", 66, NewLevel);
        add("Open", "Open", 70, OpenList);
        add("Rename", "Rename", 90, BeginRename);
        add("Share", "Share", 76, ShareCode);
        add("Import", "Import", 84, ImportCode);
        add("DeleteLevel", "Delete level", 124, DeleteLevel);
        title = EditorUi.Label(bar, "Title", "", EditorUi.TopLeft, new Vector2(x + 6, y), new Vector2(1280 - x - 76, 46), 18, bold: true);
        title.Wrap = false;
        x = 1280 - 58;
        add("Help", "?", 50, ToggleHelp);

        x = 8f;
        y = -58f;
        add("Undo", "Undo", 72, Undo);
        add("Redo", "Redo", 72, Redo);
        add("Copy", "Copy", 70, Copy);
        add("Paste", "Paste", 74, Paste);
        add("Duplicate", "Duplicate", 106, Duplicate);
        add("Delete", "Delete", 80, DeleteSelected);
        gridButton = add("Grid", "Grid", 66, ToggleGrid);
        x += 18;
        add("Star", "Star", 66, AddStar);
        add("Goal", "Goal", 66, ToggleObjective);
        add("Target", "Target", 82, BeginChoosingTarget);
        x += 18;
        add("Test", "Test", 70, TestPlay);
        add("Record", "Record", 92, Record);
        add("Save", "Save", 74, Save);
        status = EditorUi.Label(ui, "Status", "", EditorUi.Top, new Vector2(0, -114), new Vector2(1240, 30), 18, TextAlign.MiddleCenter, EditorUi.TextColor);

        palette = new EditorPalette(this, EditorUi.Panel(ui, "Palette", EditorUi.TopLeft, new Vector2(6, -BarHeight), new Vector2(240, 470), EditorUi.PanelColor).Transform);
        properties = new PropertyPanel(this, EditorUi.Panel(ui, "Properties", EditorUi.TopRight, new Vector2(-6, -BarHeight), new Vector2(310, 470), EditorUi.PanelColor).Transform);
        inventory = new InventoryPanel(this, EditorUi.Panel(ui, "Inventory", new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(1268, 92), EditorUi.PanelColor).Transform);
        helpPanel = BuildHelp(ui);
        BuildOverlays(ui);
    }

    /// <summary>The editor's keys, one line each (the "?" button and F1 show them).</summary>
    public static readonly string[] HelpLines =
    [
        "Click an object to select it; drag it to move it. Shift-click or drag a box to select several.",
        "The round handle turns it, the corner arrows scale it. Hold Shift while dragging to snap: 0.5 (the grid), 15 degrees.",
        "Arrows nudge the selection (Shift: 0.5), Q and E turn it by 15 degrees.",
        "Backspace or Delete removes the selection.",
        "Ctrl+Z undoes, Ctrl+Y (or Ctrl+Shift+Z) redoes; Ctrl+C copies, Ctrl+V pastes, Ctrl+D duplicates.",
        "G shows the grid. The wheel zooms, the middle button (or Space and drag) pans; Home shows it all.",
        "Goal: what the selected object must do. Target: select the ball, press it, click the basket.",
        "Test plays the level as it is. Record plays it and keeps your win as the solution. Save checks it.",
        "In the property panel, click a number to type it (Enter keeps it); - and + step it (Shift x10, Ctrl x0.1).",
        "Escape lets go of the selection; F1 or ? shows this list.",
    ];

    private static GameObject BuildHelp(Transform ui)
    {
        var panel = EditorUi.Panel(ui, "HelpPanel", EditorUi.Centre, Vector2.Zero, new Vector2(1000, 80 + HelpLines.Length * 38), new Color(0.12f, 0.1f, 0.17f, 0.97f));
        EditorUi.Label(panel.Transform, "Heading", "Editor keys", EditorUi.Top, new Vector2(0, -10), new Vector2(900, 40), 24, TextAlign.MiddleCenter, bold: true, translate: true);
        for (var i = 0; i < HelpLines.Length; i++)
            EditorUi.Label(panel.Transform, "Line" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), HelpLines[i], EditorUi.TopLeft, new Vector2(24, -56 - i * 38), new Vector2(952, 36), 17, translate: true);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The "?" button and F1: shows or hides the list of the editor's keys.</summary>
    public void ToggleHelp()
    {
        if (helpPanel is null) return;
        helpPanel.SetActive(!helpPanel.ActiveSelf);
    }

    public bool HelpShown => helpPanel is { ActiveSelf: true };
}
