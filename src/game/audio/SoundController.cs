using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>Plays short sound effects by number. (Skeleton: the audio work fills it in.)</summary>
public sealed class SoundController : Behaviour
{
    public static SoundController? s;

    public bool disable;

    public void playSound(int index) { }
    public void playSound(int index, float volume) { }
    public void enableDisableSound() { }
}
