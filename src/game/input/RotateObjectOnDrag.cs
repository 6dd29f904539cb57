using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The rotation handle beside the selected object (child 1 of the <see cref="InputController"/>). Pressing it
/// and moving the finger around the object turns the object about z by the angle the finger has swept around
/// the object's position, with no jump at the press, as far as the placement rules let it turn: it stops at the
/// last free angle before an overlap, the edge of the view or a button. Outside the placing state the handle
/// switches itself off.
/// </summary>
/// <remarks>
/// Pointer presses are handled before the frame's updates, so the drag input already sees
/// <see cref="InputController.rotated"/> in the same frame; the turning runs in <see cref="Update"/>.
/// </remarks>
public sealed class RotateObjectOnDrag : Behaviour
{
    private InputController? input;
    private GameObject? obj;
    private bool _isRotating;
    private float angleDiff;
    private float gripRadius;

    /// <summary>A turn is in progress (from the press on the handle until the pointer is released).</summary>
    public bool IsRotating => _isRotating;

    protected override void OnEnable() => _isRotating = false;

    protected override void Start() => input = Transform.Parent?.GameObject.GetComponent<InputController>();

    protected override void OnPointerDown()
    {
        if (input is not null) input.rotated = true;
        // The controller normally sits on a root object; a frame that nests it keeps it on the handle's parent.
        obj = (Transform.Root.GameObject.GetComponent<InputController>() ?? input)?.targetObj;
        if (obj is null || obj.IsDestroyed)
        {
            obj = null;
            return;
        }
        _isRotating = true;
        var w = PointerWorld();
        var p = obj.Transform.Position;
        var a = _angleBetweenVector2(new Vector2(p.X, p.Y), new Vector2(w.X, w.Y));
        angleDiff = a - obj.Transform.EulerZ;
        var h = Transform.Position;
        gripRadius = new Vector2(h.X - p.X, h.Y - p.Y).Length();
    }

    protected override void Update()
    {
        var game = GameController.s;
        if (game is not null && game.state != State.start && GameObject.ActiveInHierarchy)
        {
            GameObject.SetActive(false);
            return;
        }
        if (!_isRotating || obj is null || obj.IsDestroyed) return;
        var w = PointerWorld();
        var p = obj.Transform.Position;
        var r = _angleBetweenVector2(new Vector2(p.X, p.Y), new Vector2(w.X, w.Y)) - angleDiff;
        if (r < 0) r += 360f;
        // The placement rules stop the turn at the last free angle rather than let it end in an overlap.
        PlacementRules.Turn(obj, r);
        FollowFinger(new Vector2(p.X, p.Y), new Vector2(w.X, w.Y));
    }

    /// <summary>
    /// While turning, the handle goes round the object with the finger, at the distance it was pressed at, so it
    /// stays under the finger (or on the line to it) instead of waiting where the turn began.
    /// </summary>
    private void FollowFinger(Vector2 centre, Vector2 finger)
    {
        var d = finger - centre;
        var len = d.Length();
        if (len < 1e-4f || gripRadius < 1e-4f) return;
        var at = centre + d / len * gripRadius;
        Transform.Position = new Vector3(at.X, at.Y, Transform.Position.Z);
    }

    protected override void OnPointerExit()
    {
        if (input is not null) input.rotated = false;
    }

    /// <summary>
    /// The turn ends, and the handle no longer holds the selection. A short turn may never leave the handle's
    /// collider, and a finger lifted there lands next on the bar: with the selection still held, that press would
    /// take an item out of its slot and leave it under the bar, neither selected nor dragged.
    /// </summary>
    protected override void OnPointerUp()
    {
        _isRotating = false;
        if (input is not null) input.rotated = false;
    }

    protected override void OnDisable()
    {
        if (input is not null) input.rotated = false;
    }

    /// <summary>
    /// The direction angle, in degrees, of the line from <paramref name="vec1"/> to <paramref name="vec2"/>:
    /// 0 ... 180 above the line through <paramref name="vec1"/>, negative below it (0 for no length).
    /// </summary>
    internal static float _angleBetweenVector2(Vector2 vec1, Vector2 vec2)
    {
        var d = vec2 - vec1;
        var len = d.Length();
        if (len < 1e-15f) return 0f;
        var cos = Math.Clamp(d.X / len, -1f, 1f);
        var angle = MathF.Acos(cos) * 180f / MathF.PI;
        return vec2.Y < vec1.Y ? -angle : angle;
    }

    private static Vector3 PointerWorld()
    {
        var screen = Input.PointerPosition;
        var camera = Camera.Main;
        return camera is null ? new Vector3(screen, 0) : camera.ScreenToWorldPoint(new Vector3(screen, 0));
    }
}
