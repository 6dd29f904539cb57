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

    private (string Text, System.Numerics.Vector2 Box, int Min, int Max, bool Bold, bool Wrap, float Spacing, ITextMeasurer Measurer)? _cacheKey;
    private TextBlock? _cache;

    /// <summary>The text broken into lines at the drawn size (worked out again only when something it depends on changed).</summary>
    public TextBlock Layout()
    {
        var size = RectTransform?.Size ?? new System.Numerics.Vector2(float.PositiveInfinity);
        var min = BestFit ? BestFitMinSize : FontSize;
        var max = BestFit ? BestFitMaxSize : FontSize;
        var key = (Text ?? "", size, min, max, Bold, Wrap, LineSpacing, Ui.TextMeasurer);
        if (_cache is not null && _cacheKey == key) return _cache;
        _cache = TextLayout.Fit(key.Item8, key.Item1, size, min, max, Bold, Wrap, LineSpacing);
        _cacheKey = key;
        return _cache;
    }
}
