namespace Tinkerfall.Platform;

/// <summary>Something drawn in a user-interface rectangle: an image or a label.</summary>
public abstract class UiGraphic : Behaviour
{
    public Color Color = Color.White;

    /// <summary>Takes part in hit tests (<see cref="Ui.RaycastAll"/>).</summary>
    public bool RaycastTarget = true;

    /// <summary>The element's rectangle (on the same object); null when the object has none.</summary>
    public RectTransform? RectTransform => GetComponent<RectTransform>();

    /// <summary>
    /// Where the graphic is drawn on the screen (pixels, y up): its rectangle, shrunk or grown about the pivot of
    /// any held button it is on that has a pressed scale. <paramref name="scale"/> is that extra scale.
    /// </summary>
    public Rect DrawRect(out float scale)
    {
        scale = 1f;
        if (RectTransform is not { } own) return default;
        var rect = own.ScreenRect;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<UiButton>() is not { IsPressed: true } b || b.PressedScale == 1f) continue;
            if (t.GameObject.GetComponent<RectTransform>() is not { } br) continue;
            var p = br.ScreenPosition;
            var k = b.PressedScale;
            rect = new Rect(p.X + (rect.X - p.X) * k, p.Y + (rect.Y - p.Y) * k, rect.Width * k, rect.Height * k);
            scale *= k;
        }
        return rect;
    }

    /// <summary>The colour drawn: own colour × button tint × the alpha of enclosing groups.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color;
            if (GetComponent<UiButton>() is { } b && b.TargetGraphic == this) c *= b.CurrentTint;
            var alpha = CanvasGroup.AlphaOf(Transform);
            return c.WithAlpha(c.A * alpha);
        }
    }
}

/// <summary>Fades and blocks a whole branch of interface: its alpha multiplies every graphic below it.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha = 1f;

    /// <summary>Buttons below it take clicks.</summary>
    public bool Interactable = true;

    /// <summary>Graphics below it take part in hit tests.</summary>
    public bool BlocksRaycasts = true;

    internal static float AlphaOf(Transform t)
    {
        var a = 1f;
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g) a *= Math.Clamp(g.Alpha, 0f, 1f);
        return a;
    }

    internal static bool AllowsRaycasts(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, BlocksRaycasts: false }) return false;
        return true;
    }

    internal static bool AllowsInteraction(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false }) return false;
        return true;
    }
}

/// <summary>A sprite (or a plain coloured rectangle when <see cref="Sprite"/> is null) filling its rectangle.</summary>
public sealed class UiImage : UiGraphic
{
    public string? Sprite;

    /// <summary>Keeps the sprite's aspect, fitted and centred inside the rectangle.</summary>
    public bool PreserveAspect;

    /// <summary>Nine-slice drawing: the sprite's border keeps its size, the middle stretches.</summary>
    public bool Sliced;
}
