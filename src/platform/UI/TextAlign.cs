namespace Tinkerfall.Platform;

/// <summary>Where text (or a grid's cells) sit inside a rectangle.</summary>
public enum TextAlign
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public static class TextAlignExtensions
{
    /// <summary>Horizontal part: 0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAlign a) => (int)a % 3 * 0.5f;

    /// <summary>Vertical part, y up: 1 upper, 0.5 middle, 0 lower.</summary>
    public static float Vertical(this TextAlign a) => 1f - (int)a / 3 * 0.5f;
}
