using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Draws a sub-level button at the screen's own resolution: its label and images grow by the screen's width
/// ratio to <see cref="referenceResolution"/>, and its own scale shrinks by the same ratio, so it keeps its
/// designed size on screen while the text is laid out crisply. Children: 1 the number label, 2 the lock icon,
/// 3 the star holder (its child 0 sets the size of children 1 and 2).
/// </summary>
public sealed class LevelButtonScaler : Behaviour
{
    public Vector2 referenceResolution = new(1280, 720);

    private RectTransform? rTthis;

    protected override void OnCreate()
    {
        rTthis = GetComponent<RectTransform>();
        if (!ReferenceValid(referenceResolution, GameObject, nameof(LevelButtonScaler))) return;
        var f = Screen.Width / referenceResolution.X;
        var owner = nameof(LevelButtonScaler);
        if (MenuLayout.Component<Label>(GameObject, owner, 1) is { } label)
        {
            label.FontSize = (int)(f * label.FontSize);
            label.BestFitMaxSize = (int)(f * label.BestFitMaxSize);
        }
        if (MenuLayout.Component<RectTransform>(GameObject, owner, 2) is { } lockRect) lockRect.SizeDelta *= f;
        if (MenuLayout.Component<RectTransform>(GameObject, owner, 3, 0) is { } first)
        {
            first.SizeDelta *= f;
            if (MenuLayout.Component<RectTransform>(GameObject, owner, 3, 1) is { } second) second.SizeDelta = first.SizeDelta;
            if (MenuLayout.Component<RectTransform>(GameObject, owner, 3, 2) is { } third) third.SizeDelta = first.SizeDelta;
        }
    }

    protected override void Start()
    {
        if (!ReferenceValid(referenceResolution, GameObject, nameof(LevelButtonScaler))) return;
        Transform.LocalScale = InverseScale(referenceResolution);
    }

    /// <summary>(Rx / W, Ry / H, Rx / W) for the current screen.</summary>
    public static Vector3 InverseScale(Vector2 reference) =>
        new(reference.X / Screen.Width, reference.Y / Screen.Height, reference.X / Screen.Width);

    public static bool ReferenceValid(Vector2 reference, GameObject owner, string what)
    {
        if (reference.X > 0 && reference.Y > 0) return true;
        Log.Error($"{what} on '{owner.Name}': referenceResolution must be two numbers above 0, not ({reference.X}, {reference.Y})");
        return false;
    }
}
