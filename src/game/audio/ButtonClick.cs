using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>The click every menu and level button plays before it changes anything.</summary>
internal static class ButtonClick
{
    /// <summary>Sound number of the button click.</summary>
    public const int BUTTON_CLICK = 19;

    /// <summary>Plays the click on the shared sound controller; a scene run without one stays silent.</summary>
    public static void play() => SoundController.s?.playSound(BUTTON_CLICK);
}
