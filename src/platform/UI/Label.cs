namespace Tinkerfall.Platform;

/// <summary>
/// Text in its rectangle: a font size in reference units, or with <see cref="BestFit"/> the largest size
/// between the minimum and the maximum at which the wrapped text fits. Lines break at spaces and at '\n'.
/// </summary>
public sealed class Label : UiGraphic
{
    public string Text = "";

    public int FontSize = 24;

    public bool BestFit;
    public int BestFitMinSize = 10;
    public int BestFitMaxSize = 40;

    public TextAlign Alignment = TextAlign.MiddleCenter;

    public bool Bold;

    /// <summary>Breaks lines that are wider than the rectangle.</summary>
    public bool Wrap = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing = 1.15f;

    public Label()
    {
        Color = new Color(0.2f, 0.2f, 0.2f, 1f);
        RaycastTarget = false;
    }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or the best fit for the current rectangle.</summary>
    public int ResolvedFontSize => Layout().FontSize;

    /// <summary>The text broken into lines at the drawn size.</summary>
    public TextBlock Layout()
    {
        var size = RectTransform?.Size ?? new System.Numerics.Vector2(float.PositiveInfinity);
        return TextLayout.Fit(Ui.TextMeasurer, Text ?? "", size, BestFit ? BestFitMinSize : FontSize, BestFit ? BestFitMaxSize : FontSize,
            Bold, Wrap, LineSpacing);
    }
}
