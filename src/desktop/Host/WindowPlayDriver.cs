using System.Numerics;
using Tinkerfall.Desktop.Drawing;
using Tinkerfall.Game;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Host;

/// <summary>
/// The windowed game driven through its real input path, one drawn frame of 1/60 s at a time, for the commands
/// that play it by themselves (the playthrough, the drawing benchmark). A subclass may wrap each frame.
/// </summary>
internal class WindowPlayDriver(GameWindow window, Runtime runtime, WindowHost host) : IPlayDriver
{
    protected GameWindow Window { get; } = window;
    protected Runtime Runtime { get; } = runtime;
    protected WindowHost Host { get; } = host;

    /// <summary>One drawn frame; <paramref name="beforePresent"/> sees it finished, before it is shown.</summary>
    public virtual void Frame(Action<GameView>? beforePresent = null)
    {
        Window.Frame(Runtime, Host, 1f / 60f, beforePresent);
        Host.ScriptKeysUp();
    }

    public void Press(Vector2 screen)
    {
        Host.ScriptPress(screen);
        Frame();
    }

    public void MoveTo(Vector2 screen, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.ScriptMove(screen);
            Frame();
        }
    }

    public void Release()
    {
        Host.ScriptRelease();
        Frame();
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (var i = 0; i < (int)MathF.Ceiling(maxSeconds * 60f); i++)
        {
            if (With(condition)) return true;
            Frame();
        }
        return With(condition);
    }

    public T With<T>(Func<T> action)
    {
        using var _ = Runtime.Enter();
        return action();
    }
}
