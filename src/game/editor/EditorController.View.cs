using System.Numerics;
using System.Text.Json.Nodes;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class EditorController
{
    /// <summary>How far the view zooms in and out from the whole level.</summary>
    public const float MinZoom = 0.35f, MaxZoom = 2.5f;

    private float baseSize;
    private Vector3 baseCamera;
    private bool viewKnown;
    private readonly List<GameObject> extraOutlines = new();
    private GameObject? box;

    private void KnowView()
    {
        if (viewKnown || Camera.Main is not { } cam) return;
        baseSize = cam.OrthographicSize;
        baseCamera = cam.Transform.Position;
        viewKnown = true;
    }

    /// <summary>The view's size against the whole level: 1 shows it all, less is closer.</summary>
    public float ZoomFactor => Camera.Main is { } cam && viewKnown ? cam.OrthographicSize / baseSize : 1f;

    /// <summary>The wheel over the level zooms about the pointer.</summary>
    private void Zoom()
    {
        var wheel = Input.Wheel;
        if (wheel == 0 || Camera.Main is not { } cam || Ui.IsPointerOverUi(Input.PointerPosition)) return;
        ZoomAt(Input.PointerPosition, MathF.Pow(0.9f, wheel));
    }

    /// <summary>Zooms by <paramref name="factor"/> (less than 1 is closer) keeping the world point under <paramref name="screen"/> in place.</summary>
    public void ZoomAt(Vector2 screen, float factor)
    {
        KnowView();
        if (Camera.Main is not { } cam) return;
        var before = WorldPoint(screen);
        cam.OrthographicSize = Math.Clamp(cam.OrthographicSize * factor, baseSize * MinZoom, baseSize * MaxZoom);
        var after = WorldPoint(screen);
        cam.Transform.Position += new Vector3(before - after, 0);
        RefreshGizmo();
    }

    private void BeginPan(Vector2 screen)
    {
        KnowView();
        dragging = Handle.Pan;
        grabScreen = screen;
        startCamera = Camera.Main?.Transform.Position ?? Vector3.Zero;
    }

    private void PanTo(Vector2 screen)
    {
        if (Camera.Main is not { } cam) return;
        var delta = (screen - grabScreen) / cam.PixelsPerUnit;
        cam.Transform.Position = startCamera - new Vector3(delta, 0);
    }

    /// <summary>Home: the whole level in view again.</summary>
    public void ResetView()
    {
        KnowView();
        if (Camera.Main is not { } cam) return;
        cam.OrthographicSize = baseSize;
        cam.Transform.Position = baseCamera;
        RefreshGizmo();
    }

    /// <summary>
    /// The part of the level seen between the panels, in world units: a moved object's centre stays inside it,
    /// so nothing can be dropped off screen or under a panel.
    /// </summary>
    public (Vector2 min, Vector2 max) FreeArea()
    {
        var min = WorldPoint(Vector2.Zero);
        var max = WorldPoint(new Vector2(Screen.Width, Screen.Height));
        if (canvas is null) return (min, max);
        var left = 0f;
        var right = (float)Screen.Width;
        var bottom = 0f;
        var top = (float)Screen.Height;
        foreach (var name in new[] { "Palette", "Properties", "Inventory", "TopBar", "Status" })
        {
            if (canvas.Transform.Find(name) is not { } panel || !panel.GameObject.ActiveInHierarchy || panel.GameObject.GetComponent<RectTransform>() is not { } rt) continue;
            var r = rt.ScreenRect;
            switch (name)
            {
                case "Palette": left = Math.Max(left, r.Max.X); break;
                case "Properties": right = Math.Min(right, r.Min.X); break;
                case "Inventory": bottom = Math.Max(bottom, r.Max.Y); break;
                default: top = Math.Min(top, r.Min.Y); break;
            }
        }
        const float margin = 12f;
        return (WorldPoint(new Vector2(left + margin, bottom + margin)), WorldPoint(new Vector2(right - margin, top - margin)));
    }

    /// <summary>The move of <paramref name="delta"/> cut back so every moved object's centre stays in the free area.</summary>
    private Vector2 ClampDelta(IReadOnlyDictionary<JsonObject, Vector2> starts, Vector2 delta)
    {
        if (starts.Count == 0) return delta;
        var (min, max) = FreeArea();
        var lo = new Vector2(float.MinValue);
        var hi = new Vector2(float.MaxValue);
        foreach (var at in starts.Values)
        {
            // One already outside (a backdrop placed by its template) may move, but not further out.
            lo = Vector2.Max(lo, Vector2.Min(min - at, Vector2.Zero));
            hi = Vector2.Min(hi, Vector2.Max(max - at, Vector2.Zero));
        }
        return Vector2.Clamp(delta, lo, hi);
    }

    private void ShowBox(Vector2 a, Vector2 b)
    {
        if (gizmo is null) return;
        if (box is null)
        {
            box = GameObject.Create("SelectBox", gizmo.Transform);
            var line = box.AddComponent<LineRenderer>();
            line.Loop = true;
            line.Width = 0.04f;
            line.Color = new Color(1f, 0.98f, 0.95f, 0.9f);
            line.Order = 502;
        }
        box.SetActive(true);
        var lo = Vector2.Min(a, b);
        var hi = Vector2.Max(a, b);
        box.GetComponent<LineRenderer>()!.Positions = [new(lo.X, lo.Y, -5), new(hi.X, lo.Y, -5), new(hi.X, hi.Y, -5), new(lo.X, hi.Y, -5)];
    }

    /// <summary>The end of a box drag: every object whose centre is inside joins the selection.</summary>
    private void EndBox(Vector2 world)
    {
        box?.SetActive(false);
        var lo = Vector2.Min(grabWorld, world);
        var hi = Vector2.Max(grabWorld, world);
        if (Vector2.Distance(lo, hi) < 0.1f) return;
        var inside = previews.Where(p => Position(p.view) is var c && c.X >= lo.X && c.X <= hi.X && c.Y >= lo.Y && c.Y <= hi.Y).Select(p => p.def).ToList();
        foreach (var def in inside)
            if (!selection.Contains(def)) selection.Add(def);
        Select(selection.FirstOrDefault(), keepOthers: true);
        Say(selection.Count == 0 ? "Nothing in the box." : $"{Count(selection.Count)} selected: drag one to move them all.");
    }

    /// <summary>Where the turn and scale handles of a preview are, in world units.</summary>
    private (Vector2 turn, Vector2 scale) HandlePoints(GameObject view)
    {
        var (_, max) = EditorPreview.Bounds(view);
        var centre = Position(view);
        return (new Vector2(centre.X, max.Y + handleGap), new Vector2(max.X + 0.35f, max.Y + 0.35f));
    }

    /// <summary>Puts the outline and the two handles around the selection (and an outline round each other selected object), or hides them.</summary>
    private void RefreshGizmo()
    {
        if (gizmo is null) return;
        var view = ViewOf(Selected);
        var outline = gizmo.Transform.Find("Outline")?.GameObject;
        var turn = gizmo.Transform.Find("Turn")?.GameObject;
        var scale = gizmo.Transform.Find("Scale")?.GameObject;
        var shown = view is not null;
        outline?.SetActive(shown);
        turn?.SetActive(shown && selection.Count <= 1);
        scale?.SetActive(shown && selection.Count <= 1);
        var others = selection.Where(d => !ReferenceEquals(d, Selected)).Select(ViewOf).OfType<GameObject>().ToList();
        while (extraOutlines.Count < others.Count && outline is not null)
        {
            var copy = GameObject.Instantiate(outline, gizmo.Transform);
            copy.Name = "Also";
            extraOutlines.Add(copy);
        }
        for (var i = 0; i < extraOutlines.Count; i++)
        {
            extraOutlines[i].SetActive(i < others.Count);
            if (i < others.Count) Surround(extraOutlines[i], others[i]);
        }
        if (view is null) return;
        if (outline is not null) Surround(outline, view);
        var (turnAt, scaleAt) = HandlePoints(view);
        if (turn is not null) turn.Transform.Position = new Vector3(turnAt, -5);
        if (scale is not null) scale.Transform.Position = new Vector3(scaleAt, -5);
    }

    private static void Surround(GameObject outline, GameObject view)
    {
        var (min, max) = EditorPreview.Bounds(view);
        min -= new Vector2(0.08f);
        max += new Vector2(0.08f);
        if (outline.GetComponent<LineRenderer>() is { } line)
            line.Positions = [new(min.X, min.Y, -5), new(max.X, min.Y, -5), new(max.X, max.Y, -5), new(min.X, max.Y, -5)];
    }
}
