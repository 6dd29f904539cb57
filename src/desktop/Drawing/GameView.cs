using System.Numerics;
using Raylib_cs;

namespace Tinkerfall.Desktop.Drawing;

/// <summary>
/// The game's screen inside the window: the largest 16:9 area, centred, with bars around it. Game screen
/// points are pixels from the area's bottom-left corner, y up; window points are Raylib's, y down.
/// </summary>
internal readonly record struct GameView(int WindowWidth, int WindowHeight, int X, int Y, int Width, int Height)
{
    public const float Aspect = 16f / 9f;

    public static GameView Fit(int windowWidth, int windowHeight)
    {
        windowWidth = Math.Max(1, windowWidth);
        windowHeight = Math.Max(1, windowHeight);
        int w, h;
        if (windowWidth >= windowHeight * Aspect)
        {
            h = windowHeight;
            w = Math.Max(1, (int)MathF.Round(h * Aspect));
        }
        else
        {
            w = windowWidth;
            h = Math.Max(1, (int)MathF.Round(w / Aspect));
        }
        return new GameView(windowWidth, windowHeight, (windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    public static GameView Current() => Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public Vector2 ToWindow(Vector2 screen) => new(X + screen.X, Y + Height - screen.Y);

    public Vector2 FromWindow(Vector2 window) => new(window.X - X, Y + Height - window.Y);

    /// <summary>A game-screen rectangle (bottom-left based) as a window rectangle (top-left based).</summary>
    public Rectangle ToWindow(Tinkerfall.Platform.Rect r) => new(X + r.X, Y + Height - (r.Y + r.Height), r.Width, r.Height);

    public bool Contains(Vector2 window) => window.X >= X && window.X < X + Width && window.Y >= Y && window.Y < Y + Height;
}

internal static class Colors
{
    public static Raylib_cs.Color ToRaylib(this Tinkerfall.Platform.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    /// <summary>A stable, pleasant colour for a name (placeholder sprites).</summary>
    public static Raylib_cs.Color Hashed(string name)
    {
        uint h = 2166136261;
        foreach (var ch in name) h = (h ^ ch) * 16777619;
        var hue = h % 360;
        return Raylib.ColorFromHSV(hue, 0.45f, 0.85f);
    }
}
