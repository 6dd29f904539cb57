using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Builds the editor's interface elements in code: panels, buttons and labels on the UI layer. Every element
/// is placed by one anchor point of its parent (used as anchor and pivot alike), an offset and a size, in the
/// canvas's reference units.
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

    public static GameObject Element(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var o = GameObject.Create(name, parent);
        o.Layer = Layers.UI;
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = anchor;
        r.AnchorMax = anchor;
        r.Pivot = anchor;
        r.AnchoredPosition = offset;
        r.SizeDelta = size;
        return o;
    }

    /// <summary>A filled rectangle (a plain colour, or a nine-sliced sprite) that takes hits so clicks on it never reach the level.</summary>
    public static GameObject Panel(Transform parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color color, string? sprite = null)
    {
        var o = Element(parent, name, anchor, offset, size);
        var img = o.AddComponent<UiImage>();
        img.Color = color;
        img.Sprite = sprite;
        img.Sliced = sprite is not null;
        img.RaycastTarget = true;
        return o;
    }

    public static Label Label(Transform parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        int fontSize = 20, TextAlign align = TextAlign.MiddleLeft, Color? color = null, bool bold = false)
    {
        var o = Element(parent, name, anchor, offset, size);
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = fontSize;
        l.BestFit = true;
        l.BestFitMaxSize = fontSize;
        l.BestFitMinSize = Math.Max(8, fontSize / 2);
        l.Alignment = align;
        l.Color = color ?? TextColor;
        l.Bold = bold;
        l.Wrap = true;
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>A button with a caption; <paramref name="onClick"/> runs on every click.</summary>
    public static UiButton Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 offset, Vector2 size,
        Action onClick, int fontSize = 20, Color? color = null)
    {
        var o = Element(parent, name, anchor, offset, size);
        var img = o.AddComponent<UiImage>();
        img.Sprite = "button_wide";
        img.Sliced = true;
        img.Color = color ?? ButtonColor;
        img.RaycastTarget = true;
        var b = o.AddComponent<UiButton>();
        b.PressedScale = 0.95f;
        b.OnClick.AddListener(onClick);
        Label(o.Transform, "Caption", caption, Centre, new Vector2(0, 2), size - new Vector2(12, 8), fontSize, TextAlign.MiddleCenter, bold: true);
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
        var o = Element(parent, name, anchor, offset, size);
        var img = o.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.PreserveAspect = true;
        img.RaycastTarget = false;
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
