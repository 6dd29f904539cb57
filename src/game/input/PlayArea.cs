using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>The part of the world the player sees: the main camera's view at the current screen size.</summary>
public static class PlayArea
{
    /// <summary>The view in world units; an empty rectangle without a camera or a screen.</summary>
    public static Rect View()
    {
        var camera = Camera.Main;
        if (camera is null || Screen.Width <= 0 || Screen.Height <= 0) return default;
        var min = camera.ScreenToWorldPoint(new Vector3(0, 0, 0));
        var max = camera.ScreenToWorldPoint(new Vector3(Screen.Width, Screen.Height, 0));
        return Rect.FromMinMax(new Vector2(min.X, min.Y), new Vector2(max.X, max.Y));
    }
}
