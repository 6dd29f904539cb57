using System.Collections;
using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The in-level interface: it watches the game state after every frame and plays the pause and win panels of
/// its animation state machine, freezes game time 1 s after the win panel started, and places the icon that
/// tells the player an object cannot be dragged. It takes no input itself: the buttons act on the controller.
/// </summary>
/// <remarks>
/// Children by index: child 0 is activated once the win panel has been up for 1 s; child 1 / child 1 / child 4
/// is the non-draggable icon.
/// </remarks>
public sealed class GameUIController : Behaviour
{
    public const string PauseState = "pause";
    public const string UnpauseState = "unpause";

    private static readonly SharedInstance<GameUIController> Shared = new();

    public static GameUIController? s { get => Shared.Value; set => Shared.Value = value; }

    private Animator? anim;
    private bool endGame;
    private bool paused;

    protected override void OnCreate() => s = this;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        endGame = false;
        Time.TimeScale = 1f;
    }

    protected override void LateUpdate()
    {
        var game = GameController.s;
        if (game is null) return;
        var state = game.state;
        if (state == State.end && !endGame)
        {
            endGame = true;
            StartCoroutine(pauseTime());
            if (WinState(game.totalStars) is { } win) anim?.Play(win);
        }

        if ((state == State.pausedFromStart || state == State.pausedFromPlay) && !paused)
        {
            anim?.Play(PauseState);
            paused = true;
        }
        else if ((state == State.start || state == State.play) && paused)
        {
            anim?.Play(UnpauseState);
            paused = false;
        }
    }

    /// <summary>The win panel's animation state for a star total, or null outside 0 ... 3.</summary>
    public static string? WinState(int stars) => stars switch
    {
        0 => "winui_0star",
        1 => "winui_1star",
        2 => "winui_2stars",
        3 => "winui_3stars",
        _ => null,
    };

    /// <summary>The freeze: 1 s after the win panel started, child 0 shows and game time stops for good.</summary>
    public IEnumerator pauseTime()
    {
        yield return new WaitForSeconds(1f);
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(true);
        Time.TimeScale = 0f;
    }

    /// <summary>Places the non-draggable icon where the main camera sees <paramref name="position"/> and shows it.</summary>
    public void showNonDragableIcon(Vector3 position)
    {
        var icon = NonDragableIcon;
        var camera = Camera.Main;
        if (icon is null || camera is null) return;
        var screen = camera.WorldToScreenPoint(position);
        if (icon.GetComponent<RectTransform>() is { } rect) rect.ScreenPosition = new Vector2(screen.X, screen.Y);
        else icon.Transform.Position = screen;
        icon.SetActive(true);
    }

    /// <summary>Child 1 / child 1 / child 4 of the interface object, or null when the layout lacks it.</summary>
    public GameObject? NonDragableIcon
    {
        get
        {
            if (Transform.ChildCount < 2) return null;
            var a = Transform.GetChild(1);
            if (a.ChildCount < 2) return null;
            var b = a.GetChild(1);
            return b.ChildCount < 5 ? null : b.GetChild(4).GameObject;
        }
    }
}
