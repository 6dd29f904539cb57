using System.Numerics;
using System.Text.Json.Nodes;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class EditorController
{
    /// <summary>The grid's spacing in world units; Shift snaps a move to it.</summary>
    public const float GridStep = 0.5f;

    /// <summary>How far a paste or a duplicate lands from what it copies.</summary>
    public static readonly Vector2 CopyOffset = new(0.5f, -0.5f);

    private GameObject? gridLines;

    public bool GridShown => gridLines is { ActiveSelf: true };

    /// <summary>Ctrl+Z and the Undo button: the level as it was before the last edit.</summary>
    public void Undo() => Step(Document.Undo(), "Undone.", "Nothing to undo.");

    /// <summary>Ctrl+Y, Ctrl+Shift+Z and the Redo button.</summary>
    public void Redo() => Step(Document.Redo(), "Redone.", "Nothing to redo.");

    private void Step(bool done, string yes, string no)
    {
        if (!done)
        {
            Say(no);
            return;
        }
        var ids = selection.Select(LevelDocument.IdOf).ToList();
        var primary = Selected is { } p ? LevelDocument.IdOf(p) : null;
        Selected = null;
        selection.Clear();
        Rebuild();
        // The same objects stay selected where they still exist.
        foreach (var (def, _) in previews)
            if (ids.Contains(LevelDocument.IdOf(def))) selection.Add(def);
        Select(previews.Select(x => x.def).FirstOrDefault(d => LevelDocument.IdOf(d) == primary) ?? selection.FirstOrDefault(), keepOthers: true);
        Say(yes);
    }

    /// <summary>Ctrl+C: the selection, kept for Paste in this run (other levels too).</summary>
    public void Copy()
    {
        if (selection.Count == 0)
        {
            Say("Select what to copy first.");
            return;
        }
        session.Clipboard = selection.Select(d => (JsonObject)d.DeepClone()).ToList();
        Say($"Copied {Count(selection.Count)}.");
    }

    /// <summary>Ctrl+V: copies of what was copied, a little to the side, selected.</summary>
    public void Paste()
    {
        if (session.Clipboard is not { Count: > 0 } copied)
        {
            Say("Nothing copied yet: select something and press Copy (Ctrl+C).");
            return;
        }
        AddCopies(copied, "Pasted");
    }

    /// <summary>Ctrl+D: a copy of each selected object, a little to the side, selected.</summary>
    public void Duplicate()
    {
        if (selection.Count == 0)
        {
            Say("Select what to duplicate first.");
            return;
        }
        AddCopies(selection.ToList(), "Duplicated");
    }

    private void AddCopies(IReadOnlyList<JsonObject> sources, string verb)
    {
        // The copies land beside what they copy, but never off the canvas or under a panel.
        var offset = ClampDelta(sources.ToDictionary(d => d, LevelDocument.PositionOf), CopyOffset);
        var made = sources.Select(s => Document.AddCopy(s, offset)).ToList();
        foreach (var def in made)
        {
            previews.Add((def, EditorPreview.Build(def, level?.Transform ?? Transform, holder!.Transform, out var problem)));
            if (problem is not null) Log.Warn($"level editor: {problem}");
        }
        selection.Clear();
        selection.AddRange(made);
        Select(made[0], keepOthers: true);
        Say($"{verb} {Count(made.Count)}.");
        RefreshAll();
    }

    private static string Count(int n) => n == 1 ? "1 object" : $"{n} objects";

    /// <summary>G and the Grid button: shows or hides the grid (Shift snaps a move to it either way).</summary>
    public void ToggleGrid()
    {
        gridLines ??= BuildGrid();
        gridLines.SetActive(!gridLines.ActiveSelf);
        if (gridButton is not null) EditorUi.Tint(gridButton, GridShown ? EditorUi.ActiveColor : EditorUi.ButtonColor);
        Say(GridShown ? $"Grid on: lines every {GridStep} units; hold Shift while dragging to snap to them." : "Grid off (Shift still snaps).");
    }

    private GameObject BuildGrid()
    {
        var grid = GameObject.Create("Grid", gizmo?.Transform ?? Transform);
        const float halfWidth = 8.889f, halfHeight = 5f;
        for (var x = -8.5f; x <= halfWidth; x += GridStep) Line(grid, new Vector3(x, -halfHeight, 4), new Vector3(x, halfHeight, 4));
        for (var y = -halfHeight; y <= halfHeight; y += GridStep) Line(grid, new Vector3(-halfWidth, y, 4), new Vector3(halfWidth, y, 4));
        grid.SetActive(false);
        return grid;
    }

    private static void Line(GameObject grid, Vector3 a, Vector3 b)
    {
        var o = GameObject.Create("Line", grid.Transform);
        var line = o.AddComponent<LineRenderer>();
        line.Positions = [a, b];
        line.Width = 0.02f;
        line.Color = new Color(1f, 1f, 1f, 0.22f);
        line.Order = -900;
    }
}
