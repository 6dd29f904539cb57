using System.Numerics;
using System.Text.Json.Nodes;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

public sealed partial class EditorController
{
    private enum Handle { None, Move, Turn, Scale, Box, Pan }

    /// <summary>Distance from a handle's centre that grabs it, in world units.</summary>
    public const float HandleRadius = 0.45f;

    private Handle dragging;
    private Vector2 grabWorld;
    private Vector2 grabScreen;
    private readonly Dictionary<JsonObject, Vector2> startPositions = new();
    private float startAngle;
    private float startPointerAngle;
    private Vector2 startScale;
    private float startDistance;
    private Vector3 startCamera;

    protected override void Update()
    {
        // Whatever the last frame changed (a click, a key, a drag's release) is one undo step.
        Document.CommitStep();
        if (pendingSaveFrames > 0 && --pendingSaveFrames == 0) SaveNow();
        TakeLab();
        if (prompt is not null) TypePrompt();
        else if (properties is { IsTyping: true }) properties.TypeKeys();
        else Keys();
        if (prompt is null && !OverlayShown) Pointer();
        Document.CommitStep();
    }

    private static bool Shift => Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);

    private static bool Ctrl => Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);

    private void Keys()
    {
        if (Input.GetKeyDown(Key.F1)) ToggleHelp();
        if (Input.GetKeyDown(Key.Escape))
        {
            if (HelpShown) ToggleHelp();
            else if (OverlayShown) CloseOverlay();
            else if (ChoosingTarget)
            {
                ChoosingTarget = false;
                Say("No target chosen.");
            }
            else Select(null);
            return;
        }
        if (OverlayShown) return;
        if (Ctrl)
        {
            if (Input.GetKeyDown(Key.Z)) { if (Shift) Redo(); else Undo(); }
            if (Input.GetKeyDown(Key.Y)) Redo();
            if (Input.GetKeyDown(Key.C)) Copy();
            if (Input.GetKeyDown(Key.V)) Paste();
            if (Input.GetKeyDown(Key.D)) Duplicate();
            return;
        }
        if (Input.GetKeyDown(Key.G)) ToggleGrid();
        if (Input.GetKeyDown(Key.Home)) ResetView();
        if (selection.Count == 0 || dragging != Handle.None) return;
        if (Input.GetKeyDown(Key.Backspace) || Input.GetKeyDown(Key.Delete))
        {
            DeleteSelected();
            return;
        }
        var step = Shift ? GridStep : 0.05f;
        var nudge = Vector2.Zero;
        if (Input.GetKeyDown(Key.Left)) nudge.X -= step;
        if (Input.GetKeyDown(Key.Right)) nudge.X += step;
        if (Input.GetKeyDown(Key.Up)) nudge.Y += step;
        if (Input.GetKeyDown(Key.Down)) nudge.Y -= step;
        if (nudge != Vector2.Zero) MoveSelection(nudge);
        var turn = (Input.GetKeyDown(Key.Q) ? 15f : 0f) - (Input.GetKeyDown(Key.E) ? 15f : 0f);
        if (turn != 0 && Selected is { } def && ViewOf(def) is { } view)
        {
            view.Transform.LocalAngle += turn;
            CommitPose(def, view, Handle.Turn);
        }
    }

    private void MoveSelection(Vector2 delta)
    {
        var starts = selection.ToDictionary(d => d, LevelDocument.PositionOf);
        foreach (var (def, at) in starts)
            if (ViewOf(def) is { } v) v.Transform.LocalPosition = new Vector3(at + ClampDelta(starts, delta), v.Transform.LocalPosition.Z);
        foreach (var def in starts.Keys)
            if (ViewOf(def) is { } v) CommitPose(def, v, Handle.Move);
    }

    private void Pointer()
    {
        Zoom();
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.FingerId != 0) return;
        var world = WorldPoint(touch.Position);
        switch (touch.Phase)
        {
            case TouchPhase.Began:
                if (Ui.IsPointerOverUi(touch.Position)) break;
                if (Input.GetKey(Key.Space) || Input.MiddleHeld) BeginPan(touch.Position);
                else PressAt(world, Shift);
                break;
            case TouchPhase.Moved or TouchPhase.Stationary:
                if (dragging == Handle.Pan) PanTo(touch.Position);
                else if (dragging != Handle.None) DragTo(world);
                break;
            case TouchPhase.Ended or TouchPhase.Canceled:
                if (dragging is Handle.Move or Handle.Turn or Handle.Scale)
                {
                    DragTo(world);
                    foreach (var def in dragging == Handle.Move ? selection.ToList() : Selected is { } s ? [s] : [])
                        if (ViewOf(def) is { } view) CommitPose(def, view, dragging);
                }
                else if (dragging == Handle.Box) EndBox(world);
                dragging = Handle.None;
                RefreshGizmo();
                break;
        }
    }

    /// <summary>
    /// A press in the level: a handle of the selection, else the front-most object under it (with
    /// <paramref name="adding"/>, Shift, it joins or leaves the selection), else the start of a selection box.
    /// </summary>
    public void PressAt(Vector2 world, bool adding = false)
    {
        dragging = Handle.None;
        if (ChoosingTarget)
        {
            ChooseTarget(Pick(world));
            return;
        }
        if (!adding && Selected is { } current && ViewOf(current) is { } sel)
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
        if (hit is null)
        {
            if (!adding) Select(null);
            dragging = Handle.Box;
            grabWorld = world;
            return;
        }
        if (adding && selection.Contains(hit))
        {
            selection.Remove(hit);
            Select(selection.LastOrDefault(), keepOthers: true);
            return;
        }
        Select(hit, keepOthers: adding || selection.Contains(hit));
        Say(selection.Count > 1 ? $"{selection.Count} objects selected: drag one to move them all." : $"{LevelDocument.IdOf(hit)}: drag to move it, the round handle turns it, the arrows scale it.");
        dragging = Handle.Move;
        grabWorld = world;
        startPositions.Clear();
        foreach (var def in selection) startPositions[def] = LevelDocument.PositionOf(def);
    }

    /// <summary>The object whose drawing is front-most under the point (the later one in the file on a tie), or null.</summary>
    public JsonObject? Pick(Vector2 world)
    {
        JsonObject? best = null;
        var bestOrder = int.MinValue;
        foreach (var (def, view) in previews)
            if (EditorPreview.HitOrder(view, world) is { } order && order >= bestOrder)
            {
                best = def;
                bestOrder = order;
            }
        return best;
    }

    /// <summary>Moves (all of the selection), turns or scales while the finger is down; the document takes the result on release.</summary>
    public void DragTo(Vector2 world)
    {
        if (dragging == Handle.Box)
        {
            ShowBox(grabWorld, world);
            return;
        }
        if (Selected is null || ViewOf(Selected) is not { } view) return;
        var t = view.Transform;
        switch (dragging)
        {
            case Handle.Move:
                var delta = world - grabWorld;
                if (Shift && startPositions.TryGetValue(Selected, out var from))
                {
                    var to = from + delta;
                    delta = new Vector2(MathF.Round(to.X / GridStep) * GridStep, MathF.Round(to.Y / GridStep) * GridStep) - from;
                }
                else delta = new Vector2(MathF.Round(delta.X * 100) / 100, MathF.Round(delta.Y * 100) / 100);
                delta = ClampDelta(startPositions, delta);
                foreach (var (def, at) in startPositions)
                    if (ViewOf(def) is { } v) v.Transform.LocalPosition = new Vector3(at + delta, v.Transform.LocalPosition.Z);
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
    private void CommitPose(JsonObject def, GameObject view, Handle what)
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
