using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// What playing a level through its real input path needs from a host: touch 0 pressed, moved and lifted at
/// screen points (pixels, origin bottom-left), frames run, and code run with the game as the current run.
/// </summary>
public interface IPlayDriver
{
    void Press(Vector2 screen);
    void MoveTo(Vector2 screen, int frames = 1);
    void Release();
    void Frames(int n);

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within the time.</summary>
    bool RunUntil(Func<bool> condition, float maxSeconds);

    T With<T>(Func<T> action);
}

/// <summary>The headless host as a play driver (tests, the level verifier).</summary>
public sealed class HeadlessPlayDriver : IPlayDriver
{
    private readonly HeadlessGame _game;

    public HeadlessPlayDriver(HeadlessGame game) => _game = game;

    public void Press(Vector2 screen) => _game.Press(screen);
    public void MoveTo(Vector2 screen, int frames = 1) => _game.MoveTo(screen, frames);
    public void Release() => _game.Release();
    public void Frames(int n) => _game.Frames(n);
    public bool RunUntil(Func<bool> condition, float maxSeconds) => _game.RunUntil(condition, maxSeconds);
    public T With<T>(Func<T> action) => _game.With(action);
}
