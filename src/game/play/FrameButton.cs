using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A button of the level frame that acts on the game controller directly: Play, Stop, Pause and the inventory
/// toggle, each only in the states where it makes sense. It takes the button on its own object at the first
/// frame and listens to its clicks.
/// </summary>
public sealed class FrameButton : Behaviour
{
    /// <summary>What a frame button does.</summary>
    public enum FrameAction
    {
        /// <summary>Start the simulation (placing only).</summary>
        Play,
        /// <summary>Stop the simulation (running only).</summary>
        Stop,
        /// <summary>Pause or resume (placing, running and both paused states).</summary>
        Pause,
        /// <summary>Slide the inventory bar in or out (placing only).</summary>
        Inventory,
    }

    public FrameAction action = FrameAction.Play;
    private UiButton? button;

    protected override void Start()
    {
        button = GetComponent<UiButton>();
        button?.OnClick.AddListener(click);
    }

    /// <summary>Performs the button's action.</summary>
    public void click()
    {
        var game = GameController.s;
        if (game is null) return;
        switch (action)
        {
            case FrameAction.Play:
                if (game.state == State.start) game.state = State.play;
                break;
            case FrameAction.Stop:
                if (game.state == State.play) game.reset();
                break;
            case FrameAction.Pause:
                if (game.state is State.start or State.play or State.pausedFromStart or State.pausedFromPlay) game.pause();
                break;
            case FrameAction.Inventory:
                if (game.state == State.start) InventoryBar.s?._showClose();
                break;
        }
    }
}
