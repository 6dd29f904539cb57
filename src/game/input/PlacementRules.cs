using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>Why a pose of a placed item is refused.</summary>
public enum PlacementProblem
{
    None = 0,
    /// <summary>It overlaps scenery, a gadget or another placed item.</summary>
    Overlap = 1,
    /// <summary>Part of it lies outside the visible play area.</summary>
    OutOfView = 2,
    /// <summary>Part of it lies under a button or the inventory bar.</summary>
    UnderButton = 3,
}

/// <summary>
/// The one place that says whether an item may stand where it is: clear of every solid collider and of every
/// other placed piece (placed pieces stay triggers until Play, yet they are no less in the way), wholly inside
/// the visible play area, and clear of the buttons and the inventory bar. Dropping, dragging, turning and any
/// other way of placing (keys, a gamepad) ask the same rules.
/// </summary>
/// <remarks>
/// One instance per thread (<see cref="Shared"/>), so a check allocates nothing once its lists have grown.
/// Call only between physics steps or from behaviours (never inside a physics callback).
/// </remarks>
public sealed class PlacementRules
{
    [ThreadStatic] private static PlacementRules? t_shared;

    /// <summary>This thread's rules.</summary>
    public static PlacementRules Shared => t_shared ??= new PlacementRules();

    private readonly List<Collider> pieces = new();
    private readonly Collider[] hits = new Collider[4];
    private readonly List<RectTransform> buttons = new();
    private readonly Func<Collider, bool> countsAsPiece;
    private Scene? buttonsOf;
    private int buttonsStamp = -1;
    private GameObject? root;
    private GameObject? piecesOf;
    private readonly List<Collider> known = new();

    private PlacementRules() => countsAsPiece = IsOtherPiece;

    /// <summary>What is wrong with <paramref name="item"/> where it stands now.</summary>
    public static PlacementProblem Check(GameObject item) => Shared.Judge(item);

    /// <summary>Whether <paramref name="item"/> may stand at <paramref name="position"/> turned to <paramref name="angle"/> degrees; it is left where it was.</summary>
    public static bool IsLegal(GameObject item, Vector3 position, float angle) => CheckPose(item, position, angle) == PlacementProblem.None;

    /// <summary>What would be wrong with <paramref name="item"/> at a pose; it is put back where it was.</summary>
    public static PlacementProblem CheckPose(GameObject item, Vector3 position, float angle)
    {
        var t = item.Transform;
        var (p, r) = (t.Position, t.Rotation);
        t.Position = position;
        t.Angle = angle;
        try
        {
            return Shared.Judge(item);
        }
        finally
        {
            t.Position = p;
            t.Rotation = r;
        }
    }

    /// <summary>Largest step of a checked turn; a turn never jumps over an obstacle thinner than this sweeps.</summary>
    public const float TurnStepDegrees = 2f;

    /// <summary>
    /// Turns <paramref name="item"/> about its position towards <paramref name="angle"/> degrees the short way
    /// round, and stops at the last free angle when the turn would run into an overlap, out of the view or under
    /// a button. An item that already stands where it may not turns freely (nothing it does can make it worse).
    /// Returns the angle it was left at.
    /// </summary>
    public static float Turn(GameObject item, float angle)
    {
        var t = item.Transform;
        var from = t.EulerZ;
        var delta = Wrap(angle - from);
        if (MathF.Abs(delta) < 1e-4f) return from;
        if (Check(item) != PlacementProblem.None)
        {
            t.Angle = from + delta;
            return t.EulerZ;
        }
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(delta) / TurnStepDegrees));
        var free = 0f;
        for (var i = 1; i <= steps; i++)
        {
            var d = delta * i / steps;
            t.Angle = from + d;
            if (Check(item) == PlacementProblem.None)
            {
                free = d;
                continue;
            }
            // Closer to the obstacle than a whole step, by halves.
            var blocked = d;
            for (var k = 0; k < 5; k++)
            {
                var mid = (free + blocked) * 0.5f;
                t.Angle = from + mid;
                if (Check(item) == PlacementProblem.None) free = mid;
                else blocked = mid;
            }
            t.Angle = from + free;
            return t.EulerZ;
        }
        return t.EulerZ;
    }

    /// <summary>
    /// Whether a turn of <paramref name="item"/> from <paramref name="from"/> to <paramref name="to"/> degrees the
    /// short way round, standing at <paramref name="position"/>, would meet nothing in the way; it is left where it was.
    /// </summary>
    public static bool TurnIsFree(GameObject item, Vector3 position, float from, float to)
    {
        var delta = Wrap(to - from);
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(delta) / TurnStepDegrees));
        for (var i = 0; i <= steps; i++)
            if (CheckPose(item, position, from + delta * i / steps) != PlacementProblem.None) return false;
        return true;
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }

    private PlacementProblem Judge(GameObject item)
    {
        root = item.Transform.Root.GameObject;
        try
        {
            Pieces(root);
            if (pieces.Count == 0) return PlacementProblem.None;
            var bounds = pieces[0].Bounds;
            for (var i = 1; i < pieces.Count; i++) bounds = Union(bounds, pieces[i].Bounds);
            if (!InView(bounds)) return PlacementProblem.OutOfView;
            if (!ClearOfButtons(bounds)) return PlacementProblem.UnderButton;
            foreach (var c in pieces)
            {
                var n = Physics2D.OverlapCollider(c, hits, countsAsPiece);
                for (var i = 0; i < n; i++)
                    if (hits[i].Transform.Root.GameObject != root) return PlacementProblem.Overlap;
            }
            return PlacementProblem.None;
        }
        finally
        {
            Array.Clear(hits);
            pieces.Clear();
            root = null;
        }
    }

    /// <summary>
    /// The colliders of the item that will be solid in play and take part now. An item's colliders are found
    /// once (the drag asks every physics step) and looked up again only for another item.
    /// </summary>
    private void Pieces(GameObject item)
    {
        if (!ReferenceEquals(item, piecesOf))
        {
            piecesOf = item;
            known.Clear();
            var status = item.GetComponent<ObjectStatus>();
            foreach (var c in item.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                var solid = status is not null && ReferenceEquals(c.GameObject, status.GameObject) ? status.SolidInPlay(c) : !c.IsTrigger;
                if (solid) known.Add(c);
            }
        }
        pieces.Clear();
        foreach (var c in known)
            if (!c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy) pieces.Add(c);
    }

    /// <summary>A trigger that is the body of another placed piece (its own collider, made a trigger while handled).</summary>
    private bool IsOtherPiece(Collider c) =>
        c.Enabled && c.Transform.Root.GameObject != root && c.GameObject.GetComponent<ObjectStatus>() is { } st && st.SolidInPlay(c);

    /// <summary>Whether a world box lies inside the camera's view.</summary>
    public static bool InView(Rect world)
    {
        var view = PlayArea.View();
        const float Slack = 0.01f;
        return view.Width > 0 && world.X >= view.X - Slack && world.Y >= view.Y - Slack
            && world.X + world.Width <= view.X + view.Width + Slack && world.Y + world.Height <= view.Y + view.Height + Slack;
    }

    /// <summary>Whether a world box lies clear of every button shown over the level and of the inventory bar.</summary>
    public bool ClearOfButtons(Rect world)
    {
        var camera = Camera.Main;
        if (camera is null) return true;
        var a = camera.WorldToScreenPoint(new Vector3(world.X, world.Y, 0));
        var b = camera.WorldToScreenPoint(new Vector3(world.X + world.Width, world.Y + world.Height, 0));
        var screen = Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        FindButtons();
        foreach (var rt in buttons)
        {
            if (rt.IsDestroyed || !rt.GameObject.ActiveInHierarchy) continue;
            var r = rt.ScreenRect;
            // A hidden button is scaled to nothing; a full-screen dim is a backdrop, not a button.
            if (r.Width < 2 || r.Width >= Screen.Width) continue;
            if (Overlaps(screen, r)) return false;
        }
        if (InventoryBar.s is { TotalActiveChild: > 0 } bar && bar.GetComponent<RectTransform>() is { } barRect)
        {
            // Where the bar stands when shown, even while it slides: an item dropped there would hide under it.
            var r = barRect.ScreenRect;
            if (Overlaps(screen, new Rect(0, r.Y, r.Width, r.Height))) return false;
        }
        return true;
    }

    /// <summary>The buttons of the level, found once per scene (and again when objects were added).</summary>
    private void FindButtons()
    {
        var scene = Runtime.Current.Scenes.Active;
        var stamp = scene.Roots.Count;
        if (ReferenceEquals(scene, buttonsOf) && stamp == buttonsStamp) return;
        buttonsOf = scene;
        buttonsStamp = stamp;
        buttons.Clear();
        foreach (var o in scene.AllObjects())
            if (o.GetComponent<UiButton>() is not null && o.GetComponent<RectTransform>() is { } rt) buttons.Add(rt);
    }

    private static bool Overlaps(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    private static Rect Union(Rect a, Rect b) =>
        Rect.FromMinMax(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
}
