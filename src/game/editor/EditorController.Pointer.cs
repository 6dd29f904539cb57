using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class EditorController
{
    private enum Handle { None, Move, Turn, Scale }

    /// <summary>Distance from a handle's centre that grabs it, in world units.</summary>
    public const float HandleRadius = 0.45f;

    private Handle dragging;
    private Vector2 grabOffset;
    private float startAngle;
    private float startPointerAngle;
    private Vector2 startScale;
    private float startDistance;

    protected override void Update()
    {
        if (pendingSaveFrames > 0 && --pendingSaveFrames == 0) SaveNow();
        if (properties is { IsTyping: true }) properties.TypeKeys();
        else Keys();
        Pointer();
    }

    private static bool Shift => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);

    private void Keys()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            if (ChoosingTarget)
            {
                ChoosingTarget = false;
                Say("No target chosen.");
                return;
            }
            Select(null);
            return;
        }
        if (Selected is not { } def || ViewOf(def) is not { } view) return;
        if (Input.GetKeyDown(Key.Backspace))
        {
            DeleteSelected();
            return;
        }
        var step = Shift ? 0.5f : 0.05f;
        var nudge = Vector2.Zero;
        if (Input.GetKeyDown(Key.Left)) nudge.X -= step;
        if (Input.GetKeyDown(Key.Right)) nudge.X += step;
        if (Input.GetKeyDown(Key.Up)) nudge.Y += step;
        if (Input.GetKeyDown(Key.Down)) nudge.Y -= step;
        if (nudge != Vector2.Zero)
        {
            var p = view.Transform.LocalPosition;
            view.Transform.LocalPosition = p + new Vector3(nudge, 0);
            CommitPose(def, view, Handle.Move);
        }
        var turn = (Input.GetKeyDown(Key.Q) ? 15f : 0f) - (Input.GetKeyDown(Key.E) ? 15f : 0f);
        if (turn != 0)
        {
            view.Transform.LocalAngle += turn;
            CommitPose(def, view, Handle.Turn);
        }
    }

    private void Pointer()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.FingerId != 0) return;
        var world = WorldPoint(touch.Position);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (!Ui.IsPointerOverUi(touch.Position)) PressAt(world);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                if (dragging != Handle.None) DragTo(world);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                if (dragging != Handle.None)
                {
                    DragTo(world);
                    if (Selected is { } def && ViewOf(def) is { } view) CommitPose(def, view, dragging);
                }
                dragging = Handle.None;
                break;
        }
    }

    /// <summary>A press in the level: a handle of the selection, else the front-most object under it, else nothing.</summary>
    public void PressAt(Vector2 world)
    {
        dragging = Handle.None;
        if (ChoosingTarget)
        {
            ChooseTarget(Pick(world));
            return;
        }
        if (Selected is { } current && ViewOf(current) is { } sel)
        {
            var centre = Position(sel);
            var (turnAt, scaleAt) = HandlePoints(sel);
            if (Vector2.Distance(world, turnAt) <= HandleRadius)
            {
                dragging = Handle.Turn;
                startAngle = sel.Transform.LocalAngle;
                startPointerAngle = AngleOf(world - centre);
                return;
            }
            if (Vector2.Distance(world, scaleAt) <= HandleRadius)
            {
                dragging = Handle.Scale;
                startScale = new Vector2(sel.Transform.LocalScale.X, sel.Transform.LocalScale.Y);
                startDistance = Math.Max(0.05f, Vector2.Distance(world, centre));
                return;
            }
        }
        var hit = Pick(world);
        Select(hit);
        if (hit is not null && ViewOf(hit) is { } view)
        {
            Say($"{LevelDocument.IdOf(hit)}: drag to move it, the round handle turns it, the arrows scale it.");
            dragging = Handle.Move;
            grabOffset = world - Position(view);
        }
    }

    /// <summary>The object whose drawing is front-most under the point (the later one in the file on a tie), or null.</summary>
    public System.Text.Json.Nodes.JsonObject? Pick(Vector2 world)
    {
        System.Text.Json.Nodes.JsonObject? best = null;
        var bestOrder = int.MinValue;
        foreach (var (def, view) in previews)
            if (EditorPreview.HitOrder(view, world) is { } order && order >= bestOrder)
            {
                best = def;
                bestOrder = order;
            }
        return best;
    }

    /// <summary>Moves, turns or scales the selection while the finger is down; the document takes the result on release.</summary>
    public void DragTo(Vector2 world)
    {
        if (Selected is null || ViewOf(Selected) is not { } view) return;
        var t = view.Transform;
        switch (dragging)
        {
            case Handle.Move:
                var snap = Shift ? 0.25f : 0.01f;
                var p = world - grabOffset;
                t.LocalPosition = new Vector3(MathF.Round(p.X / snap) * snap, MathF.Round(p.Y / snap) * snap, t.LocalPosition.Z);
                break;
            case Handle.Turn:
                var a = startAngle + AngleOf(world - Position(view)) - startPointerAngle;
                var step = Shift ? 15f : 1f;
                t.LocalAngle = MathF.Round(a / step) * step;
                break;
            case Handle.Scale:
                var k = Vector2.Distance(world, Position(view)) / startDistance;
                var s = Vector2.Clamp(startScale * k, new Vector2(0.1f), new Vector2(10f));
                t.LocalScale = new Vector3(MathF.Round(s.X * 20) / 20, MathF.Round(s.Y * 20) / 20, 1);
                break;
        }
        RefreshGizmo();
    }

    /// <summary>
    /// Writes the one part of the pose a gesture changed into the file: a move writes only the position, so a
    /// pose the preview shows for any other reason never reaches the file.
    /// </summary>
    private void CommitPose(System.Text.Json.Nodes.JsonObject def, GameObject view, Handle what)
    {
        var t = view.Transform;
        var p = new Vector2(t.LocalPosition.X, t.LocalPosition.Y);
        if (what == Handle.Move && p != LevelDocument.PositionOf(def)) Document.SetPosition(def, p);
        if (what == Handle.Turn && MathF.Abs(t.LocalAngle - LevelDocument.RotationOf(def)) > 1e-4f) Document.SetRotation(def, t.LocalAngle);
        var s = new Vector2(t.LocalScale.X, t.LocalScale.Y);
        if (what == Handle.Scale && s != LevelDocument.ScaleOf(def)) Document.SetScale(def, s);
        EditorPreview.ApplyPose(def, view);
        RefreshAll();
    }

    /// <summary>Where the turn and scale handles of a preview are, in world units.</summary>
    private (Vector2 turn, Vector2 scale) HandlePoints(GameObject view)
    {
        var (min, max) = EditorPreview.Bounds(view);
        var centre = Position(view);
        return (new Vector2(centre.X, max.Y + handleGap), new Vector2(max.X + 0.35f, max.Y + 0.35f));
    }

    /// <summary>Puts the outline and the two handles around the selection, or hides them.</summary>
    private void RefreshGizmo()
    {
        if (gizmo is null) return;
        var view = ViewOf(Selected);
        var outline = gizmo.Transform.Find("Outline")?.GameObject;
        var turn = gizmo.Transform.Find("Turn")?.GameObject;
        var scale = gizmo.Transform.Find("Scale")?.GameObject;
        var shown = view is not null;
        outline?.SetActive(shown);
        turn?.SetActive(shown);
        scale?.SetActive(shown);
        if (view is null) return;
        var (min, max) = EditorPreview.Bounds(view);
        min -= new Vector2(0.08f);
        max += new Vector2(0.08f);
        if (outline?.GetComponent<LineRenderer>() is { } line)
            line.Positions = [new(min.X, min.Y, -5), new(max.X, min.Y, -5), new(max.X, max.Y, -5), new(min.X, max.Y, -5)];
        var (turnAt, scaleAt) = HandlePoints(view);
        if (turn is not null) turn.Transform.Position = new Vector3(turnAt, -5);
        if (scale is not null) scale.Transform.Position = new Vector3(scaleAt, -5);
    }

    private static Vector2 Position(GameObject view) => new(view.Transform.Position.X, view.Transform.Position.Y);

    private static float AngleOf(Vector2 v) => MathF.Atan2(v.Y, v.X) * 180f / MathF.PI;

    public static Vector2 WorldPoint(Vector2 screen)
    {
        var camera = Camera.Main;
        if (camera is null) return screen;
        var w = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }

    public static Vector2 ScreenPoint(Vector2 world)
    {
        var camera = Camera.Main;
        if (camera is null) return world;
        var s = camera.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(s.X, s.Y);
    }
}
