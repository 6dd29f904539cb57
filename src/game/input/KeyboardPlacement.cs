using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Setting a sub-level up without a mouse. Number keys (or the gamepad's X, slot after slot) take an item out of
/// that slot of the bar, 0 (or Y) picks up the next item already placed, the arrows, the pad or the left stick
/// move what is carried (Shift for fine steps), Q and E (or the shoulders) turn it, and Enter (or A) drops it, or
/// picks the selected item up again.
/// </summary>
/// <remarks>
/// It works the game's own finger (<see cref="InjectedTouch"/>): a key presses where a finger would, moves it and
/// lifts it, so <see cref="InputController"/> takes, drags and drops exactly as it does for a touch, with the same
/// refusals (an overlapping drop goes back, a fresh item back into its slot) and the same ghost. A turn sets the
/// object's angle as the rotation handle does. Nothing happens while a replay holds the finger, an ad covers the
/// screen or the key list is open.
/// </remarks>
public sealed partial class KeyboardPlacement : Behaviour
{
    private static readonly SharedInstance<KeyboardPlacement> Shared = new();
    public static KeyboardPlacement? s { get => Shared.Value; set => Shared.Value = value; }

    /// <summary>One arrow press moves the item this far, and with Shift this far, in pixels of a 720-pixel-high screen.</summary>
    public float coarseStep = 40f;
    public float fineStep = 4f;

    /// <summary>One Q or E turns by this many degrees, with Shift by the fine amount.</summary>
    public float coarseTurn = 15f;
    public float fineTurn = 1f;

    /// <summary>The left stick pushed fully moves the item this many pixels (of 720) a second.</summary>
    public float stickSpeed = 520f;

    /// <summary>Seconds a key is held before it repeats, and between repeats.</summary>
    public float repeatDelay = 0.35f;
    public float repeatInterval = 0.07f;

    private enum Phase
    {
        Idle,
        /// <summary>The finger went down this frame; the next frame checks that something is being dragged.</summary>
        Pressed,
        Carrying,
        /// <summary>The finger was lifted; the next frame gives it back.</summary>
        Lifted,
        /// <summary>The bar is sliding in before a slot can be pressed.</summary>
        WaitingForBar,
    }

    private Phase phase;
    private int wantedSlot;
    private int nextPadSlot;
    private Vector2 cursor;
    private bool moveToCentre;
    private int framesSincePress;

    /// <summary>An item is on the keyboard's finger: the player carries it, and Play waits for the drop.</summary>
    public bool IsCarrying => phase is Phase.Pressed or Phase.Carrying;

    private static InjectedTouch Finger => Runtime.Current.InjectedTouch;

    private static float Scale => Screen.Height / 720f;

    protected override void OnCreate() => s = this;

    protected override void OnDisable() => LetGo();

    protected override void Update()
    {
        if (phase == Phase.Lifted)
        {
            Finger.GiveBack();
            phase = Phase.Idle;
        }
        var game = GameController.s;
        // On the pause and win panels the arrows and Enter are free: they move a focus ring through the panel's
        // buttons. While setting up and running they belong to the items.
        UiSystem.Current.KeyboardNavigation = game is { state: State.pausedFromStart or State.pausedFromPlay or State.end };
        if (game is null || game.state != State.start)
        {
            // Play by the mouse while carrying, or a pause: the drop happens through the ordinary release.
            if (IsCarrying) Drop();
            return;
        }
        if (Blocked()) return;

        // The press reaches the controller in the next frame's touch handling, after this Update: look a frame later.
        if (phase == Phase.Pressed && ++framesSincePress >= 2) CheckPickedUp();
        else if (phase == Phase.WaitingForBar) TakeWhenBarShown();

        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (phase == Phase.Idle)
        {
            for (var i = 0; i < 9; i++)
                if (Input.GetKeyDown(Key.D1 + i)) TakeFromSlot(i);
            if (Input.GetKeyDown(Key.PadX)) TakeFromSlot(nextPadSlot++);
            if (Input.GetKeyDown(Key.D0) || Input.GetKeyDown(Key.PadY)) PickUpNextPlaced();
            else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.PadA)) PickUpSelected();
        }
        else if (phase == Phase.Carrying)
        {
            if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.PadA))
            {
                Drop();
                return;
            }
            MoveCarried(shift);
        }
        if (phase is Phase.Idle or Phase.Carrying) TurnSelected(shift);
    }

    private bool Blocked() =>
        AdsSdk.Current is HouseAdsSdk { IsFullScreenAdShowing: true }
        || SceneController.s is { isLoading: true }
        || HelpOverlay.s is { isOpen: true }
        // A replay drives the finger; the keyboard keeps off it.
        || (Finger.IsHeld && phase is Phase.Idle or Phase.WaitingForBar);

    private InputController? input;

    private InputController? Controller => input is { IsDestroyed: false } c ? c : input = FindController();

    private InputController? FindController()
    {
        foreach (var o in GameObject.Scene!.AllObjects())
            if (o.GetComponent<InputController>() is { } c) return c;
        return null;
    }

    /// <summary>The selected object and its status, when both are alive.</summary>
    private (GameObject Target, ObjectStatus Status)? Selection()
    {
        if (Controller is not { targetObj: { IsDestroyed: false } target }) return null;
        return target.GetComponent<ObjectStatus>() is { IsDestroyed: false } status ? (target, status) : null;
    }

    /// <summary>Lifts the keyboard's finger: the controller's release step drops the item with its usual checks.</summary>
    private void Drop()
    {
        if (!IsCarrying) return;
        Finger.Up();
        phase = Phase.Lifted;
    }

    /// <summary>The finger goes back to the machine at once (the component is switched off).</summary>
    private void LetGo()
    {
        if (phase is Phase.Idle or Phase.WaitingForBar)
        {
            phase = Phase.Idle;
            return;
        }
        Finger.Up();
        Finger.GiveBack();
        phase = Phase.Idle;
    }

    private void PressAt(Vector2 screen, bool thenToCentre)
    {
        Finger.Take();
        Finger.Down(screen);
        cursor = screen;
        moveToCentre = thenToCentre;
        framesSincePress = 0;
        phase = Phase.Pressed;
    }

    /// <summary>The frame after the press: the controller took the press, or the finger is lifted again.</summary>
    private void CheckPickedUp()
    {
        if (Selection() is not { Status.objectInputState: ObjectStatus.ObjectInputState.Dragged })
        {
            Drop();
            return;
        }
        phase = Phase.Carrying;
        if (!moveToCentre) return;
        // A fresh item leaves the bar for the middle of the room, where there is room to aim it.
        cursor = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f);
        Finger.MoveTo(cursor);
    }
}
