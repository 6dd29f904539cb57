using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>Inner margins of a layout, in reference units.</summary>
public sealed class Padding
{
    public int Left;
    public int Right;
    public int Top;
    public int Bottom;
}

/// <summary>
/// Places its active child elements in a grid of equal cells, row by row from the top left: cell size,
/// spacing between cells, padding inside the rectangle, a fixed number of columns (0 fits as many as the
/// width allows) and the alignment of the whole block within the rectangle. Children's own anchors and
/// positions are ignored while the grid drives them.
/// </summary>
public sealed class GridLayout : Behaviour
{
    public Vector2 CellSize = new(100, 100);
    public Vector2 Spacing;
    public Padding Padding = new();

    /// <summary>Columns; 0 fits as many as the width allows.</summary>
    public int ConstraintCount;

    public TextAlign Alignment = TextAlign.UpperLeft;

    /// <summary>Columns used for <paramref name="width"/> and <paramref name="count"/> cells.</summary>
    public int ColumnsFor(float width, int count)
    {
        int columns;
        if (ConstraintCount > 0) columns = ConstraintCount;
        else
        {
            var inner = width - Padding.Left - Padding.Right;
            var step = CellSize.X + Spacing.X;
            columns = step > 0 ? (int)MathF.Floor((inner + Spacing.X + 1e-3f) / step) : 1;
        }
        return Math.Max(1, Math.Min(columns, Math.Max(1, count)));
    }

    /// <summary>The cell of <paramref name="child"/> in the rectangle of size <paramref name="size"/>, bottom-left based.</summary>
    internal bool TryGetCell(Transform child, Vector2 size, out Rect cell)
    {
        cell = default;
        var index = -1;
        var count = 0;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i);
            if (!c.GameObject.ActiveSelf || c.GameObject.GetComponent<RectTransform>() is null) continue;
            if (c == child) index = count;
            count++;
        }
        if (index < 0) return false;
        var columns = ColumnsFor(size.X, count);
        var rows = (count + columns - 1) / columns;
        var blockW = columns * CellSize.X + (columns - 1) * Spacing.X;
        var blockH = rows * CellSize.Y + (rows - 1) * Spacing.Y;
        var innerW = size.X - Padding.Left - Padding.Right;
        var innerH = size.Y - Padding.Top - Padding.Bottom;
        var left = Padding.Left + (innerW - blockW) * Alignment.Horizontal();
        var top = size.Y - Padding.Top - (innerH - blockH) * (1f - Alignment.Vertical());
        var col = index % columns;
        var row = index / columns;
        var x = left + col * (CellSize.X + Spacing.X);
        var y = top - row * (CellSize.Y + Spacing.Y) - CellSize.Y;
        cell = new Rect(x, y, CellSize.X, CellSize.Y);
        return true;
    }
}
