namespace Tinkerfall.Platform;

/// <summary>
/// A button: a press and a release of touch 0 both over it (it being the front-most button under the
/// point) is a click, fired before the behaviours' Update. A button that is not interactable never clicks
/// and shows its disabled tint. The tints colour the image on the button's own object.
/// </summary>
public sealed class UiButton : Behaviour
{
    public bool Interactable = true;

    public readonly ClickEvent OnClick = new();

    public Color NormalColor = Color.White;
    public Color HighlightedColor = new(0.92f, 0.92f, 0.92f, 1f);
    public Color PressedColor = new(0.75f, 0.75f, 0.75f, 1f);
    public Color DisabledColor = new(0.7f, 0.7f, 0.7f, 0.55f);

    /// <summary>
    /// The back key (Escape, the gamepad's B) clicks this button while it can be reached: a popup's close or "No"
    /// button, a screen's way back. The front-most such button takes the key before anything else hears it.
    /// </summary>
    public bool Cancel;

    /// <summary>
    /// Off keeps the button out of the focus ring: the pointer's shortcut to something the keys already reach
    /// another way (a page arrow, where the ring turns the page by walking off its edge).
    /// </summary>
    public bool Navigable = true;

    /// <summary>Keyboard focus starts here when the screen that holds it comes up.</summary>
    public bool FirstFocus;

    /// <summary>While held, the button and everything on it are drawn at this scale about its pivot (1 keeps the size).</summary>
    public float PressedScale = 1f;

    internal bool Hovered;
    internal bool Pressed;

    /// <summary>The image on the button's own object, tinted by its state.</summary>
    public UiImage? TargetGraphic => GetComponent<UiImage>();

    /// <summary>Interactable, and no enclosing group switched interaction off.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(Transform);

    public Color CurrentTint => !IsInteractable ? DisabledColor
        : Pressed && Hovered ? PressedColor
        : Hovered ? HighlightedColor
        : NormalColor;

    /// <summary>True while touch 0 went down on it and is still over it.</summary>
    public bool IsPressed => Pressed && Hovered;

    protected internal override void OnDisable()
    {
        Pressed = false;
        Hovered = false;
    }
}
