using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// Where a user-interface element sits inside its parent's rectangle. Anchors and pivot are fractions of the
/// parent's rectangle and of the element's own (0, 0) bottom-left, (1, 1) top-right, y up. Sizes and
/// positions are in the canvas's reference units. The element's size is the span between its anchors plus
/// <see cref="SizeDelta"/>; its pivot sits at <see cref="AnchoredPosition"/> from the anchors' reference point.
/// The object's <see cref="Transform.LocalScale"/> scales the element (and its children) about its pivot:
/// a scale of 0 hides it from drawing and hit tests. After every frame the layout writes the pivot's screen
/// position (pixels, y up) into the transform's position; a position written there by game code is taken
/// over as the element's new <see cref="ScreenPosition"/>.
/// </summary>
public sealed class RectTransform : Behaviour
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 SizeDelta = new(100, 100);
    public Vector2 AnchoredPosition;

    private int _writtenPoseVersion = -1;
    private Vector3 _writtenLocal;

    /// <summary>The element's actual size in reference units (before any scale).</summary>
    public Vector2 Size => UiLayout.FrameOf(Transform).Size;

    /// <summary>The element's rectangle in reference units relative to its pivot (x, y is the bottom-left corner).</summary>
    public Rect Rect
    {
        get
        {
            var s = Size;
            return new Rect(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>The element's rectangle on the screen in pixels (y up), all scales applied.</summary>
    public Rect ScreenRect => UiLayout.FrameOf(Transform).ScreenRect;

    /// <summary>True when no scale on the way up is 0 (a panel hidden by scale is not visible).</summary>
    public bool IsScaledVisible => UiLayout.FrameOf(Transform).Visible;

    /// <summary>
    /// The pivot's screen point in pixels (origin bottom-left). Setting it moves the element by changing its
    /// anchored position; an element placed by a grid layout cannot be moved.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get => UiLayout.FrameOf(Transform).PivotScreen;
        set
        {
            if (UiLayout.IsDrivenByGrid(Transform)) return;
            var current = UiLayout.FrameOf(Transform);
            var parentScale = UiLayout.ParentPixelsPerUnit(Transform);
            if (parentScale.X == 0 || parentScale.Y == 0) return;
            AnchoredPosition += (value - current.PivotScreen) / parentScale;
        }
    }

    /// <summary>Pixels per reference unit of this element on the screen, its own scale included.</summary>
    public Vector2 PixelsPerUnit => UiLayout.FrameOf(Transform).PixelsPerUnit;

    /// <summary>Sets the size through <see cref="SizeDelta"/> so the element is <paramref name="size"/> big whatever its anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var current = Size;
        SizeDelta += size - current;
    }

    /// <summary>
    /// Writes the pivot's screen position into the transform; takes over a position game code wrote there.
    /// <paramref name="frame"/> is the element's frame as laid out now; the frame it has afterwards is returned.
    /// </summary>
    internal UiFrame WriteTransform(UiFrame frame)
    {
        var t = Transform;
        if (_writtenPoseVersion >= 0 && t.PoseVersion != _writtenPoseVersion && t.LocalPosition != _writtenLocal)
        {
            var moved = t.Position;
            t.LocalPosition = _writtenLocal;
            ScreenPosition = new Vector2(moved.X, moved.Y);
            frame = UiLayout.FrameOf(t);
        }
        var position = t.Position;
        var target = new Vector3(frame.PivotScreen, position.Z);
        if (position != target) t.Position = target;
        _writtenPoseVersion = t.PoseVersion;
        _writtenLocal = t.LocalPosition;
        return frame;
    }
}
