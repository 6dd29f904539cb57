using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// Small helpers that build interface objects in code: the overlays the services draw themselves, and the
/// game's own screens that are made in code rather than in scene files (the level editor).
/// </summary>
public static class UiPieces
{
    // The game's palette: ink, paper, orange, orange_dark, teal and white.
    public static readonly Color Ink = Color.FromBytes(0x3a, 0x2d, 0x4a);
    public static readonly Color Card = Color.FromBytes(0xfb, 0xf3, 0xe4);
    public static readonly Color Accent = Color.FromBytes(0xf7, 0x99, 0x3f);
    public static readonly Color AccentDark = Color.FromBytes(0xc9, 0x68, 0x2b);
    public static readonly Color Teal = Color.FromBytes(0x3f, 0xbf, 0xb1);
    public static readonly Color Paper = Color.FromBytes(0xff, 0xfa, 0xf3);

    /// <summary>A root canvas drawn over everything with a lower <paramref name="sortOrder"/>.</summary>
    public static GameObject Canvas(string name, int sortOrder)
    {
        var o = GameObject.Create(name);
        o.Layer = Layers.UI;
        var c = o.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return o;
    }

    /// <summary>A rectangle under <paramref name="parent"/>; anchors and pivot as fractions, size and position in reference units.</summary>
    public static GameObject Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position)
    {
        var o = GameObject.Create(name, parent);
        o.Layer = Layers.UI;
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.SizeDelta = size;
        r.AnchoredPosition = position;
        return o;
    }

    /// <summary>A rectangle filling its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static GameObject Fill(Transform parent, string name, float inset = 0) =>
        Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-2 * inset), Vector2.Zero);

    public static UiImage Image(GameObject o, Color color, bool blocksClicks = false)
    {
        var i = o.AddComponent<UiImage>();
        i.Color = color;
        i.RaycastTarget = blocksClicks;
        return i;
    }

    /// <summary>Draws <paramref name="image"/> with the art catalogue's sprite <paramref name="sprite"/> when there is one; otherwise it stays a plain rectangle.</summary>
    public static UiImage Look(UiImage image, string sprite, bool sliced = false, Color? tint = null)
    {
        if (!SpriteCatalog.Load(Runtime.Current.Content).TryGet(sprite, out _)) return image;
        image.Sprite = sprite;
        image.Sliced = sliced;
        image.Color = tint ?? Color.White;
        return image;
    }

    /// <param name="translate">keep the text in the player's language; false for a label whose code sets its text each frame</param>
    public static Label Text(GameObject o, string text, int size, Color color, bool bold = false, TextAlign align = TextAlign.MiddleCenter, bool translate = true)
    {
        var l = o.AddComponent<Label>();
        l.Text = translate ? Texts.Pick(text) : text;
        if (translate) o.AddComponent<TranslatedText>().English = text;
        l.FontSize = size;
        l.BestFit = true;
        l.BestFitMaxSize = size;
        l.BestFitMinSize = Math.Max(8, size / 2);
        l.Color = color;
        l.Bold = bold;
        l.Alignment = align;
        return l;
    }

    /// <summary>
    /// A button with a coloured face and a centred caption. With <paramref name="tint"/> the sprite's face takes
    /// that colour (and the caption keeps <paramref name="text"/>); without, the sprite is drawn as it is.
    /// </summary>
    public static UiButton Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 size, Vector2 position, Color face, Color text, Action onClick,
        Color? tint = null, bool translate = true)
    {
        var o = Rect(parent, name, anchor, anchor, anchor, size, position);
        var image = Image(o, face, blocksClicks: true);
        if (Look(image, "button_wide", sliced: true, tint).Sprite is not null && tint is null) text = Paper;
        var b = o.AddComponent<UiButton>();
        b.PressedScale = 0.96f;
        b.OnClick.AddListener(onClick);
        var captionObject = Fill(o.Transform, "Caption", 6);
        Text(captionObject, caption, (int)(size.Y * 0.5f), text, bold: true, translate: translate);
        return b;
    }
}
