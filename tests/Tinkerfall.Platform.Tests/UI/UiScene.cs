using Tinkerfall.Platform.Tests.Core;

namespace Tinkerfall.Platform.Tests.UI;

/// <summary>A headless run on an empty scene with helpers that build interface elements in code.</summary>
public sealed class UiScene : IDisposable
{
    private readonly TestContent _content = new();

    public UiScene(int width = 1280, int height = 720)
    {
        Game = new HeadlessGame(_content.Root, componentAssemblies: [typeof(UiScene).Assembly], width: width, height: height);
        Game.Load("empty");
        Game.Frame();
    }

    public HeadlessGame Game { get; }

    public GameObject Canvas(string name, int sortOrder = 0, float match = 0.5f) => Game.With(() =>
    {
        var go = GameObject.Create(name);
        go.Layer = Layers.UI;
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        c.MatchWidthOrHeight = match;
        return go;
    });

    /// <summary>An element with anchors, pivot, size delta and anchored position, optionally with an image.</summary>
    public RectTransform Element(GameObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta,
        Vector2 anchoredPosition = default, bool image = true) => Game.With(() =>
    {
        var go = GameObject.Create(name, parent.Transform);
        go.Layer = Layers.UI;
        var r = go.AddComponent<RectTransform>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.SizeDelta = sizeDelta;
        r.AnchoredPosition = anchoredPosition;
        if (image) go.AddComponent<UiImage>();
        return r;
    });

    /// <summary>A centred element of a fixed size at an offset from its parent's centre.</summary>
    public RectTransform Box(GameObject parent, string name, Vector2 size, Vector2 offset = default, bool image = true) =>
        Element(parent, name, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), size, offset, image);

    public UiButton Button(GameObject parent, string name, Vector2 size, Vector2 offset, Action onClick) => Game.With(() =>
    {
        var r = Box(parent, name, size, offset);
        var b = r.GameObject.AddComponent<UiButton>();
        b.OnClick.AddListener(onClick);
        return b;
    });

    public List<string> HitNames(Vector2 screen) => Game.With(() =>
    {
        var hits = new List<GameObject>();
        Ui.RaycastAll(screen, hits);
        return hits.Select(h => h.Name).ToList();
    });

    public void Dispose()
    {
        Game.Dispose();
        _content.Dispose();
    }
}
