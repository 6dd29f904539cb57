using Tinkerfall.Platform;

namespace Tinkerfall.Game;

internal static class LabMath
{
    /// <summary>An angle difference brought into (-180, 180].</summary>
    public static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}

/// <summary>Where the lab draws random spots: the part of the world the camera shows.</summary>
internal static class LabView
{
    public static Rect World() => PlayArea.View();
}
