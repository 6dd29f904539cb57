using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>Plays the looping background track. (Skeleton: the audio work fills it in.)</summary>
public sealed class MusicController : Behaviour
{
    public static MusicController? s;

    public bool disable;

    public void play() { }
    public void stop() { }
    public void pause() { }
    public void enableDisableMusic() { }
}
