using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Dims a button of the level frame (not interactable) in the states where its action does nothing, so Play
/// does not look ready to press while the physics runs. It only mirrors what the actions already check: Play
/// acts in the placing state, Stop while the run is on and not yet won, Pause while placing, running or paused.
/// Without a game controller the button stays as it is.
/// </summary>
public sealed class UsableInStates : Behaviour
{
    public enum Usable
    {
        placing = 0,
        running = 1,
        placingOrRunning = 2,
    }

    public Usable usableWhen = Usable.placing;

    private UiButton? button;

    protected override void Start()
    {
        button = GetComponent<UiButton>();
        if (button is null) Log.Error($"UsableInStates on '{GameObject.Name}' has no button");
    }

    protected override void LateUpdate()
    {
        if (button is null || GameController.s is not { } game) return;
        button.Interactable = usableWhen switch
        {
            Usable.placing => game.state == State.start,
            Usable.running => game.state == State.play && !game.IsWon,
            _ => game.state is State.start or State.play or State.pausedFromStart or State.pausedFromPlay,
        };
    }
}
