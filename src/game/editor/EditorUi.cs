using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The editor's interface elements, made with the platform's <see cref="UiPieces"/> in the editor's colours.
/// Every element is placed by one anchor point of its parent (used as anchor and pivot alike), an offset and a
/// size, in the canvas's reference units.
/// </summary>
internal static class EditorUi
{
    public static readonly Color PanelColor = new(0.17f, 0.13f, 0.22f, 0.92f);
    public static readonly Color ButtonColor = new(0.8f, 0.8f, 0.92f, 1f);
    public static readonly Color ActiveColor = new(1f, 0.72f, 0.38f, 1f);
    public static readonly Color TextColor = new(1f, 0.98f, 0.95f, 1f);
    public static readonly Color DimText = new(0.78f, 0.74f, 0.84f, 1f);

    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1);
    public static readonly Vector2 Left = new(0, 0.5f);

    public static GameObject Element(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size) =>
        UiPieces.Rect(parent, name, anchor, anchor, anchor, size, offset);

    /// <summary>A filled rectangle (a plain colour, or a nine-sliced sprite) that takes hits so clicks on it never reach the level.</summary>
    public static GameObject Panel(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, string? sprite = null)
    {
        var o = Element(parent, name, anchor, offset, size);
        var img = UiPieces.Image(o, color, blocksClicks: true);
        if (sprite is not null) UiPieces.Look(img, sprite, sliced: true, color);
        return o;
    }

    /// <param name="translate">a fixed text, kept in the player's language; false (the default) for a label the editor fills</param>
    public static Label Label(Transform parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        int fontSize = 20, TextAlign align = TextAlign.MiddleLeft, Color? color = null, bool bold = false, bool translate = false)
    {
        var l = UiPieces.Text(Element(parent, name, anchor, offset, size), text, fontSize, color ?? TextColor, bold, align, translate);
        l.Wrap = true;
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>A button with a caption; <paramref name="onClick"/> runs on every click.</summary>
    /// <param name="translate">a fixed caption, kept in the player's language; false for one the editor changes</param>
    public static UiButton Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size,
        Action onClick, int fontSize = 20, Color? color = null, bool translate = true)
    {
        var b = UiPieces.Button(parent, name, caption, anchor, size, offset, color ?? ButtonColor, TextColor, onClick, color ?? ButtonColor, translate);
        b.PressedScale = 0.95f;
        if (Caption(b) is { } l)
        {
            l.FontSize = fontSize;
            l.BestFitMaxSize = fontSize;
            l.BestFitMinSize = Math.Max(8, fontSize / 2);
            l.Wrap = true;
            l.RaycastTarget = false;
        }
        return b;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static Label? Caption(UiButton b) => b.Transform.ChildCount > 0 ? b.Transform.GetChild(0).GameObject.GetComponent<Label>() : null;

    public static void SetCaption(UiButton b, string text)
    {
        if (Caption(b) is { } l) l.Text = text;
    }

    public static void Tint(UiButton b, Color c)
    {
        if (b.TargetGraphic is { } img) img.Color = c;
    }

    public static UiImage Image(Transform parent, string name, string? sprite, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var img = UiPieces.Image(Element(parent, name, anchor, offset, size), Color.White);
        img.Sprite = sprite;
        img.PreserveAspect = true;
        return img;
    }

    /// <summary>Destroys every child of <paramref name="t"/> (the list rebuilt after a change).</summary>
    public static void Clear(Transform t)
    {
        foreach (var c in t.Children.ToList())
        {
            // Hidden at once: the object itself only goes at the end of the frame.
            c.GameObject.SetActive(false);
            GameObject.Destroy(c.GameObject);
        }
    }
}
