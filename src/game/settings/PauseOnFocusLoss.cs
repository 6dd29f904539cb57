using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// When the window goes into the background while the player sets up or the contraption runs, the level pauses
/// through its own pause (so the pause panel is there on return) and the sound goes quiet until the window has
/// the focus again (the audio module does that part). The player resumes; the game does not resume by itself.
/// The setting "keep running in the background" turns both off.
/// </summary>
public sealed class PauseOnFocusLoss : Behaviour
{
    private bool wasFocused = true;

    protected override void Start() => wasFocused = Input.WindowFocused;

    protected override void Update()
    {
        var focused = Input.WindowFocused;
        var lost = wasFocused && !focused;
        wasFocused = focused;
        if (!lost || MachineSettings.KeepRunningUnfocused(Prefs.Store)) return;
        if (GameController.s is { state: State.start or State.play } game) game.pause();
    }
}
