using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>Where an element's rectangle lands on the screen.</summary>
internal readonly record struct UiFrame(Vector2 Origin, Vector2 PixelsPerUnit, Vector2 Size, Vector2 Pivot)
{
    /// <summary>Screen pixels of the rectangle's bottom-left corner; the rectangle spans Size × PixelsPerUnit.</summary>
    public Rect ScreenRect
    {
        get
        {
            var a = Origin;
            var b = Origin + Size * PixelsPerUnit;
            return Rect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        }
    }

    public Vector2 PivotScreen => Origin + Size * Pivot * PixelsPerUnit;

    public bool Visible => PixelsPerUnit.X != 0 && PixelsPerUnit.Y != 0;
}

/// <summary>
/// Works out rectangles from anchors, pivots, sizes, scales, grids and the canvas scale, walking up from the
/// element to its canvas (or down from it, in the layout pass). Nothing is cached, so a value read right after a
/// change is already right.
/// </summary>
internal static class UiLayout
{
    public static UiFrame FrameOf(Transform t)
    {
        var go = t.GameObject;
        PartsOf(go, out var canvas, out var rt, out _);
        if (canvas is not null) return CanvasFrame(canvas);
        var scale = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        if (t.Parent is null)
        {
            // An element outside any canvas is laid out as if on a default canvas.
            var k = DefaultScale();
            var screen = new Vector2(Screen.Width, Screen.Height) / k;
            if (rt is null) return new UiFrame(Vector2.Zero, new Vector2(k) * scale, screen, new Vector2(0.5f));
            return Place(rt, new UiFrame(Vector2.Zero, new Vector2(k), screen, new Vector2(0.5f)), scale, null);
        }
        PartsOf(t.Parent.GameObject, out _, out _, out var parentGrid);
        return Below(rt, FrameOf(t.Parent), scale, parentGrid);
    }

    /// <summary>
    /// The same as <see cref="FrameOf"/> for an object that has a parent, given the parent's frame and grid
    /// layout: a pass that walks down the hierarchy lays out every element once instead of once per ancestor.
    /// </summary>
    public static UiFrame FrameIn(Transform t, in UiFrame parent, GridLayout? parentGrid, Canvas? canvas, RectTransform? rt)
    {
        if (canvas is not null) return CanvasFrame(canvas);
        return Below(rt, parent, new Vector2(t.LocalScale.X, t.LocalScale.Y), parentGrid);
    }

    private static UiFrame CanvasFrame(Canvas canvas)
    {
        var k = canvas.ScaleFactor;
        return new UiFrame(Vector2.Zero, new Vector2(k), canvas.Size, new Vector2(0.5f));
    }

    /// <summary>
    /// The first canvas, rect transform and grid layout of an object (what GetComponent would return for each),
    /// found in one pass over its components: layout asks for all three of every element every frame.
    /// </summary>
    public static void PartsOf(GameObject go, out Canvas? canvas, out RectTransform? rect, out GridLayout? grid)
    {
        canvas = null;
        rect = null;
        grid = null;
        var list = go.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            switch (list[i])
            {
                case Canvas c:
                    canvas ??= c;
                    break;
                case RectTransform r:
                    rect ??= r;
                    break;
                case GridLayout g:
                    grid ??= g;
                    break;
            }
        }
    }

    private static UiFrame Below(RectTransform? rt, in UiFrame parent, Vector2 scale, GridLayout? parentGrid)
    {
        if (rt is null)
        {
            // A plain object passes its parent's rectangle on, scaled about the parent's pivot.
            var pivot = parent.PivotScreen;
            var ppu = parent.PixelsPerUnit * scale;
            var origin = pivot - parent.Size * parent.Pivot * ppu;
            return new UiFrame(origin, ppu, parent.Size, parent.Pivot);
        }
        return Place(rt, parent, scale, parentGrid);
    }

    private static UiFrame Place(RectTransform rt, UiFrame parent, Vector2 scale, GridLayout? grid)
    {
        Vector2 size, pivotLocal;
        if (grid is not null && grid.IsActiveAndEnabled && rt.GameObject.ActiveSelf && grid.TryGetCell(rt.Transform, parent.Size, out var cell))
        {
            size = cell.Size;
            pivotLocal = cell.Min + size * rt.Pivot;
        }
        else
        {
            var anchorMin = parent.Size * rt.AnchorMin;
            var anchorMax = parent.Size * rt.AnchorMax;
            size = anchorMax - anchorMin + rt.SizeDelta;
            pivotLocal = Vector2.Lerp(anchorMin, anchorMax, rt.Pivot) + rt.AnchoredPosition;
        }
        var pivotScreen = parent.Origin + pivotLocal * parent.PixelsPerUnit;
        var ppu = parent.PixelsPerUnit * scale;
        var origin = pivotScreen - size * rt.Pivot * ppu;
        return new UiFrame(origin, ppu, size, rt.Pivot);
    }

    /// <summary>Pixels per unit of the parent rectangle, in which anchored positions are measured.</summary>
    public static Vector2 ParentPixelsPerUnit(Transform t)
    {
        if (t.Parent is null) return new Vector2(DefaultScale());
        return FrameOf(t.Parent).PixelsPerUnit;
    }

    public static bool IsDrivenByGrid(Transform t) =>
        t.Parent?.GameObject.GetComponent<GridLayout>() is { IsActiveAndEnabled: true } && t.GameObject.ActiveSelf;

    private static float DefaultScale()
    {
        var w = Screen.Width / 1280f;
        var h = Screen.Height / 720f;
        return MathF.Sqrt(w * h);
    }
}
