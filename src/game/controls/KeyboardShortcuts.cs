using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The keys of a level: Space (or the gamepad's Start) Play or Stop, P, Escape or B Pause, R Restart, N Next on the win panel, Tab the
/// inventory, Ctrl+Z undo, Ctrl+Y (or Ctrl+Shift+Z) redo, F fast-forward, F1 (or Back) the key help. A key presses the
/// level's own button for the action (the same click, the same checks), so the rules stay with the buttons; a
/// key whose button is hidden or not interactable does nothing. Restart is the exception: its buttons sit on
/// the pause and win panels, and R restarts from anywhere in the level.
/// </summary>
/// <remarks>
/// No key acts while a full-screen ad covers the game or a scene is loading. Escape closes the key help first
/// when it is open.
/// </remarks>
public sealed class KeyboardShortcuts : Behaviour
{
    private readonly List<ActionOnClick> actions = new();
    private readonly List<ExtraActionOnClick> extras = new();

    protected override void Start()
    {
        foreach (var o in GameObject.Scene!.AllObjects())
        {
            if (o.GetComponent<ActionOnClick>() is { } a) actions.Add(a);
            if (o.GetComponent<ExtraActionOnClick>() is { } e) extras.Add(e);
        }
    }

    protected override void Update()
    {
        if (Blocked()) return;
        var ctrl = Input.GetKey(Key.LeftControl) || Input.GetKey(Key.RightControl);
        var shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (ctrl)
        {
            if (Input.GetKeyDown(Key.Z)) Press(shift ? ExtraActionOnClick.ExtraAction.redo : ExtraActionOnClick.ExtraAction.undo);
            else if (Input.GetKeyDown(Key.Y)) Press(ExtraActionOnClick.ExtraAction.redo);
            return;
        }

        var help = HelpOverlay.s;
        if (Input.GetKeyDown(Key.F1) || Input.GetKeyDown(Key.PadBack))
        {
            if (help is not null) help.Toggle();
            return;
        }
        if (Input.GetKeyDown(Key.Escape) && help is { isOpen: true })
        {
            help.Close();
            return;
        }

        // Play waits while an item hangs on the keyboard's finger, as it does under a held mouse button.
        var carrying = KeyboardPlacement.s is { IsCarrying: true };
        if ((Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.PadStart)) && !carrying)
            Press(GameController.s is { state: State.play } ? ActionOnClick.ActionClick.Stop : ActionOnClick.ActionClick.Play);
        // On the win panel the back key leads back to the level's grid, as the panel's menu button does.
        var back = Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.PadB);
        if (back && GameController.s is { state: State.end }) Press(ActionOnClick.ActionClick.MainMenu);
        else if (Input.GetKeyDown(Key.P) || back) Press(ActionOnClick.ActionClick.Pause);
        if (Input.GetKeyDown(Key.R)) Press(ActionOnClick.ActionClick.Restart, evenHidden: true);
        if (Input.GetKeyDown(Key.N)) Press(ActionOnClick.ActionClick.Next);
        if (Input.GetKeyDown(Key.Tab)) Press(ActionOnClick.ActionClick.inventoryShowClose);
        if (Input.GetKeyDown(Key.F)) Press(ExtraActionOnClick.ExtraAction.fastForward);
    }

    private static bool Blocked() =>
        AdsSdk.Current is HouseAdsSdk { IsFullScreenAdShowing: true }
        || SceneController.s is { isLoading: true };

    /// <summary>Clicks the first live button of the action that a pointer could click now (or, with <paramref name="evenHidden"/>, any).</summary>
    private void Press(ActionOnClick.ActionClick action, bool evenHidden = false)
    {
        ActionOnClick? fallback = null;
        foreach (var a in actions)
        {
            if (a.IsDestroyed || a.actionClick != action) continue;
            if (Clickable(a.GameObject))
            {
                a.click();
                return;
            }
            fallback ??= a;
        }
        if (evenHidden) fallback?.click();
    }

    private void Press(ExtraActionOnClick.ExtraAction action)
    {
        foreach (var e in extras)
        {
            if (e.IsDestroyed || e.action != action || !Clickable(e.GameObject)) continue;
            e.click();
            return;
        }
    }

    /// <summary>Active, drawn (no zero scale up its chain) and interactable.</summary>
    private static bool Clickable(GameObject o)
    {
        if (o.GetComponent<UiButton>() is not { IsInteractable: true }) return false;
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var s = t.LocalScale;
            if (s.X == 0 || s.Y == 0) return false;
        }
        return true;
    }
}
