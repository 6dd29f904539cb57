using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>What playing by keys needs from a host: a key tapped (with Shift held or not), frames run, code run in the game.</summary>
public interface IKeyDriver
{
    void Tap(Key key, bool shift = false);
    void Frames(int n);
    bool RunUntil(Func<bool> condition, float maxSeconds);
    T With<T>(Func<T> action);
}
