using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// The user interface of a run: its canvases, drawing order, hit tests, button clicks and scroll views
/// (before the behaviours' Update) and the layout written into transforms after every frame.
/// </summary>
public sealed partial class UiSystem : IFrameModule
{
    private readonly List<Canvas> _canvases = new();
    private readonly List<PagedScrollView> _scrollViews = new();
    private readonly List<UiGraphic> _scratch = new();
    private readonly List<Canvas> _canvasScratch = new();
    private readonly List<Canvas> _layoutScratch = new();
    private long _serial;

    public static UiSystem Current => Runtime.Current.Module<UiSystem>()
        ?? throw new InvalidOperationException("this run has no user interface");

    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Movement in screen pixels (at the 720-pixel reference height) after which a press on a scroll view becomes a swipe.</summary>
    public float DragThreshold { get; set; } = 12f;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    internal long NextSerial() => ++_serial;
    internal void Add(Canvas c) => _canvases.Add(c);
    internal void Remove(Canvas c) => _canvases.Remove(c);
    internal void Add(PagedScrollView v) => _scrollViews.Add(v);
    internal void Remove(PagedScrollView v) => _scrollViews.Remove(v);

    /// <summary>Canvases back to front: by sort order, then by creation.</summary>
    public void SortedCanvases(List<Canvas> into)
    {
        into.Clear();
        into.AddRange(_canvases);
        into.Sort((a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Serial.CompareTo(b.Serial));
    }

    /// <summary>Every visible graphic in drawing order, back to front (canvas by canvas, parents before children).</summary>
    public void CollectGraphics(List<UiGraphic> into)
    {
        into.Clear();
        // Called several times a frame (hit tests, drawing): the walk allocates nothing.
        SortedCanvases(_canvasScratch);
        try
        {
            foreach (var c in _canvasScratch) Walk(c.Transform, into, isRoot: true);
        }
        finally
        {
            _canvasScratch.Clear();
        }
    }

    private static void Walk(Transform t, List<UiGraphic> into, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        if (!isRoot && go.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return;
        var s = t.LocalScale;
        if (s.X == 0 || s.Y == 0) return;
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is UiGraphic g && g.IsActiveAndEnabled) into.Add(g);
        for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), into, isRoot: false);
    }

    /// <summary>The objects of the graphics under <paramref name="screenPoint"/> that take hit tests, front to back.</summary>
    public void RaycastAll(Vector2 screenPoint, List<GameObject> results)
    {
        results.Clear();
        // Runs every frame: the walk visits the graphics in drawing order as CollectGraphics does, working each
        // rectangle out from its parent's on the way down and noting blocking groups as it passes them.
        SortedCanvases(_canvasScratch);
        try
        {
            foreach (var c in _canvasScratch)
            {
                var blocked = c.Transform.Parent is { } above && !CanvasGroup.AllowsRaycasts(above);
                HitWalk(c.Transform, UiLayout.FrameOf(c.Transform), isRoot: true, blocked, screenPoint);
            }
        }
        finally
        {
            _canvasScratch.Clear();
        }
        for (var i = _scratch.Count - 1; i >= 0; i--)
        {
            var go = _scratch[i].GameObject;
            if (!results.Contains(go)) results.Add(go);
        }
        _scratch.Clear();
    }

    /// <summary>Adds the hit-test graphics of <paramref name="t"/> and below that contain the point, in drawing order.</summary>
    private void HitWalk(Transform t, UiFrame frame, bool isRoot, bool blocked, Vector2 point)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        UiLayout.PartsOf(go, out var canvas, out var rect, out var grid);
        HitWalk(t, frame, isRoot, blocked, point, canvas, rect, grid);
    }

    private void HitWalk(Transform t, UiFrame frame, bool isRoot, bool blocked, Vector2 point, Canvas? canvas, RectTransform? rect, GridLayout? grid)
    {
        var go = t.GameObject;
        if (!isRoot && canvas is { IsActiveAndEnabled: true }) return;
        var s = t.LocalScale;
        if (s.X == 0 || s.Y == 0) return;
        var components = go.ComponentList;
        CanvasGroup? group = null;
        for (var i = 0; i < components.Count && group is null; i++)
            if (components[i] is CanvasGroup g) group = g;
        if (group is { IsActiveAndEnabled: true, BlocksRaycasts: false }) blocked = true;
        if (!blocked && rect is not null && frame.ScreenRect.Contains(point))
        {
            for (var i = 0; i < components.Count; i++)
                if (components[i] is UiGraphic { RaycastTarget: true } g && g.IsActiveAndEnabled) _scratch.Add(g);
        }
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var childObject = child.GameObject;
            if (!childObject.ActiveInHierarchy || childObject.IsDestroyed) continue;
            UiLayout.PartsOf(childObject, out var childCanvas, out var childRect, out var childGrid);
            var childFrame = UiLayout.FrameIn(child, frame, grid, childCanvas, childRect);
            HitWalk(child, childFrame, isRoot: false, blocked, point, childCanvas, childRect, childGrid);
        }
    }

    public GameObject? RaycastFirst(Vector2 screenPoint)
    {
        var hits = new List<GameObject>();
        RaycastAll(screenPoint, hits);
        return hits.Count > 0 ? hits[0] : null;
    }

    void IFrameModule.EndOfFrame()
    {
        // A copy, as layout may add or remove canvases; kept between frames so it allocates nothing.
        _layoutScratch.AddRange(_canvases);
        try
        {
            foreach (var c in _layoutScratch)
            {
                if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) continue;
                UiLayout.PartsOf(c.GameObject, out _, out var rt, out var grid);
                WriteLayout(c.Transform, UiLayout.FrameOf(c.Transform), rt, grid);
            }
        }
        finally
        {
            _layoutScratch.Clear();
        }
    }

    /// <summary>Writes the layout of <paramref name="t"/>, whose frame is <paramref name="frame"/>, and of everything under it, parents first.</summary>
    private static void WriteLayout(Transform t, UiFrame frame, RectTransform? rt, GridLayout? grid)
    {
        if (rt is not null) frame = rt.WriteTransform(frame);
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.GameObject.ActiveInHierarchy) continue;
            UiLayout.PartsOf(child.GameObject, out var childCanvas, out var childRect, out var childGrid);
            WriteLayout(child, UiLayout.FrameIn(child, frame, grid, childCanvas, childRect), childRect, childGrid);
        }
    }

    void IFrameModule.SceneUnloading(Scene scene)
    {
        ResetPointer();
        // The next scene says for itself whether its keys move a focus.
        Focused = null;
        _history.Clear();
        _pendingPageView = null;
        KeyboardNavigation = false;
    }
}
