using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>The headless host as a key driver: each tap is one frame down and one frame up.</summary>
public sealed class HeadlessKeyDriver : IKeyDriver
{
    private readonly HeadlessGame _game;

    public HeadlessKeyDriver(HeadlessGame game) => _game = game;

    public void Tap(Key key, bool shift = false)
    {
        if (shift) _game.Host.HoldKey(Key.LeftShift);
        _game.PressKey(key);
        if (shift) _game.Host.HoldKey(Key.LeftShift, false);
    }

    public void Frames(int n) => _game.Frames(n);
    public bool RunUntil(Func<bool> condition, float maxSeconds) => _game.RunUntil(condition, maxSeconds);
    public T With<T>(Func<T> action) => _game.With(action);
}
