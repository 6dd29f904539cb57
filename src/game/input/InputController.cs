using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Turns touch 0 into the placement of puzzle objects while the sub-level is set up: a press picks an object on
/// layer 8 (or takes a new item out of an inventory slot) and drags it, a release drops it and leaves it
/// selected with the rotation handle shown. A drop while the object overlaps something is refused: a placed
/// object goes back to the ghost's pose, a fresh item goes back into its slot.
/// </summary>
/// <remarks>
/// It sits on a root object with two children: 0, the drag icon; 1, the rotation handle. Touches are read after
/// every per-frame update (<see cref="LateUpdate"/>); the dragged object is moved once per physics step, before
/// that step's simulation (<see cref="FixedUpdate"/>). A cancelled touch counts as a release.
/// </remarks>
public sealed partial class InputController : Behaviour
{
    /// <summary>Layer 8: colliders of puzzle objects that a press can pick.</summary>
    public const int PickMask = 1 << 8;

    /// <summary>Layer 9: colliders whose press keeps the current selection.</summary>
    public const int KeepSelectionMask = 1 << 9;

    /// <summary>The depth at which the drag step turns the finger into a world point.</summary>
    public const float DragDepth = 1f;

    private readonly int layerMask = PickMask;
    public GameObject? targetObj;
    private ObjectStatus? objS;
    private Vector3 dragOffset;
    public SpriteRenderer? collidedSpriteObject;
    private bool touchUI;
    public bool rotated;

    private readonly List<GameObject> uiHits = new();

    /// <summary>The drag icon (child 0).</summary>
    public GameObject? DragIcon => Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject : null;

    /// <summary>The rotation handle (child 1).</summary>
    public GameObject? RotateHandle => Transform.ChildCount > 1 ? Transform.GetChild(1).GameObject : null;

    protected override void Start()
    {
        hideIcon();
        if (RotateHandle is { } handle)
        {
            var p = handle.Transform.Position;
            handle.Transform.Position = new Vector3(p.X, p.Y, -2f);
        }
    }

    /// <summary>Hides the drag icon and the rotation handle.</summary>
    public void hideIcon()
    {
        DragIcon?.SetActive(false);
        RotateHandle?.SetActive(false);
    }

    /// <summary>Shows the rotation handle where it is, hiding the drag icon.</summary>
    public void showRotateIcon()
    {
        var handle = RotateHandle;
        if (handle is null || handle.ActiveInHierarchy) return;
        hideIcon();
        handle.SetActive(true);
    }

    private void showDragIcon(Vector3 position)
    {
        Transform.Position = position;
        var icon = DragIcon;
        if (icon is null || icon.ActiveInHierarchy) return;
        hideIcon();
        icon.SetActive(true);
    }

    /// <summary>Puts the selected object into the dragged state (for scene controls; the game never calls it).</summary>
    public void _drag()
    {
        if (Selected is { } status) status.objectInputState = ObjectStatus.ObjectInputState.Dragged;
    }

    /// <summary>The selected object, or null when nothing is selected or it has been destroyed.</summary>
    private GameObject? Target => targetObj is { IsDestroyed: false } t ? t : null;

    /// <summary>The status of the selected object, or null when there is no live selection.</summary>
    private ObjectStatus? Selected => Target is not null && objS is { IsDestroyed: false } st ? st : null;

    /// <summary>The ghost currently marks a pose.</summary>
    private bool GhostShown => collidedSpriteObject is { IsDestroyed: false } g && g.Sprite is not null;

    private void ClearGhost()
    {
        if (collidedSpriteObject is { IsDestroyed: false } g) g.Sprite = null;
    }

    protected override void LateUpdate()
    {
        var game = GameController.s;
        if (game is null) return;
        if (game.state != State.start)
        {
            if (GhostShown)
            {
                ClearGhost();
                targetObj = null;
            }
            return;
        }

        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        if (touch.FingerId != 0) return;
        if (touch.Phase == TouchPhase.Began)
        {
            if (!Press(touch.Position, game)) return;
        }
        else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled && Target is not null)
        {
            Release();
        }
    }

    protected override void FixedUpdate() => DragStep();

    private static Vector3 WorldPoint(Vector2 screen, float depth)
    {
        var camera = Camera.Main;
        return camera is null ? new Vector3(screen, depth) : camera.ScreenToWorldPoint(new Vector3(screen, depth));
    }
}
