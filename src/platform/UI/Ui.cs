using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>The user interface's static helpers: hit tests and the text measurer.</summary>
public static class Ui
{
    /// <summary>
    /// Every hit-test target under <paramref name="screenPoint"/> (pixels, y up), front to back: higher canvas
    /// sort order first, then the later-drawn first. Inactive, disabled and scale-0 elements are skipped.
    /// </summary>
    public static void RaycastAll(Vector2 screenPoint, List<GameObject> results) => UiSystem.Current.RaycastAll(screenPoint, results);

    /// <summary>The front-most hit-test target under the point, or null.</summary>
    public static GameObject? RaycastFirst(Vector2 screenPoint) => UiSystem.Current.RaycastFirst(screenPoint);

    /// <summary>True when any interface element that takes hits is under the point.</summary>
    public static bool IsPointerOverUi(Vector2 screenPoint) => RaycastFirst(screenPoint) is not null;

    /// <summary>How text is measured for best fit and line breaking; the window sets the real font's.</summary>
    public static ITextMeasurer TextMeasurer
    {
        get => Runtime.HasCurrent && Runtime.Current.Module<UiSystem>() is { } ui ? ui.TextMeasurer : Fallback;
        set => UiSystem.Current.TextMeasurer = value;
    }

    private static readonly ApproximateTextMeasurer Fallback = new();
}
