using System.Collections;
using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The bar of placeable items at the edge of the screen. Its direct children are the slots (each with an
/// <see cref="ItemInfo"/>); a slot's index among them is its item number, so slots are never removed, only
/// deactivated when they run empty. The bar sizes itself to its active slots and slides in and out in steps
/// of 30 units: anchored x = -width/2 is hidden, x = width/2 is shown.
/// </summary>
/// <remarks>The bar's rectangle has coinciding anchors, so its size delta is its size.</remarks>
public sealed class InventoryBar : Behaviour
{
    /// <summary>How far one slide step moves the bar.</summary>
    public const float SlideStep = 30f;

    private static readonly SharedInstance<InventoryBar> Shared = new();

    public static InventoryBar? s { get => Shared.Value; set => Shared.Value = value; }

    public float padding = 10;
    public float itemSize = 100;

    /// <summary>
    /// Gap (reference pixels) between a shown bar and the screen's left edge; the slide stops exactly there, so a bar
    /// of any length keeps the same gap. 0 stops at the first step past the bar's half width.
    /// </summary>
    public float margin;

    /// <summary>Height (reference pixels) of the bar above the bottom of the screen.</summary>
    public float lift;

    /// <summary>The child of a slot drawn between it and the next one; the last shown slot hides its own.</summary>
    public const string DIVIDER = "Divider";
    public int totalChild;
    private int totalActiveChild;
    private RectTransform? r;
    private float totalWidth;
    private readonly List<Coroutine> slides = new();

    /// <summary>The width computed by the last layout.</summary>
    public float TotalWidth => totalWidth;

    /// <summary>Slots active in the hierarchy at the last layout.</summary>
    public int TotalActiveChild => totalActiveChild;

    /// <summary>The bar's anchored x: -width/2 hidden, width/2 shown, between while sliding.</summary>
    public float PositionX => Rect.AnchoredPosition.X;

    /// <summary>Fully in view.</summary>
    public bool IsShown => totalActiveChild > 0 && PositionX >= totalWidth * 0.5f;

    private RectTransform Rect => r ??= GetComponent<RectTransform>()
        ?? throw new InvalidOperationException($"the inventory bar '{GameObject.Name}' needs a RectTransform");

    protected override void OnCreate()
    {
        s = this;
        r = GetComponent<RectTransform>();
    }

    protected override void Start() => _resize();

    /// <summary>Lays the bar out for its active slots, snaps it out of view and slides it in again.</summary>
    /// <remarks>
    /// A layout snaps the bar, so slides started before it are stopped: left running, one aiming at the old
    /// width could carry a bar that has just lost its last slot back into view.
    /// </remarks>
    public void _resize()
    {
        foreach (var slide in slides) StopCoroutine(slide);
        slides.Clear();
        totalChild = Transform.ChildCount;
        totalActiveChild = 0;
        for (var i = 0; i < totalChild; i++)
            if (Transform.GetChild(i).GameObject.ActiveInHierarchy) totalActiveChild++;
        var height = Rect.SizeDelta.Y;
        totalWidth = itemSize * totalActiveChild + 2 * padding;
        Rect.SizeDelta = new Vector2(totalWidth, height);
        Rect.AnchoredPosition = new Vector2(-totalWidth * 0.5f, lift);
        showDividers();
        _showClose();
    }

    /// <summary>Gives one item back to slot <paramref name="index"/>: count up, slot shown, bar laid out again.</summary>
    public void returnItem(int index)
    {
        if (index < 0 || index >= Transform.ChildCount) return;
        var slot = Transform.GetChild(index).GameObject;
        if (slot.GetComponent<ItemInfo>() is { } info) info.totalItem++;
        slot.SetActive(true);
        _resize();
    }

    /// <summary>Toggles the bar: slides in when hidden, out when shown, and does nothing while it slides.</summary>
    public void _showClose()
    {
        slides.RemoveAll(static c => !c.IsRunning);
        if (totalActiveChild <= 0)
        {
            slides.Add(StartCoroutine(hideBar()));
            return;
        }
        var x = Rect.AnchoredPosition.X;
        if (x <= -totalWidth * 0.5f) slides.Add(StartCoroutine(showBar()));
        else if (x >= totalWidth * 0.5f) slides.Add(StartCoroutine(hideBar()));
    }

    private IEnumerator showBar()
    {
        var target = totalWidth * 0.5f + margin;
        var x = 0f;
        while (Rect.AnchoredPosition.X < target)
        {
            x += SlideStep;
            Rect.AnchoredPosition = new Vector2(margin > 0 ? MathF.Min(x, target) : x, lift);
            yield return new WaitForSeconds(0.01f);
        }
        yield return null;
    }

    /// <summary>A divider after every shown slot but the last.</summary>
    private void showDividers()
    {
        var last = -1;
        for (var i = 0; i < totalChild; i++)
            if (Transform.GetChild(i).GameObject.ActiveInHierarchy) last = i;
        for (var i = 0; i < totalChild; i++)
            Transform.GetChild(i).Find(DIVIDER)?.GameObject.SetActive(i != last);
    }

    private IEnumerator hideBar()
    {
        var x = Rect.AnchoredPosition.X;
        while (Rect.AnchoredPosition.X > -totalWidth * 0.5f)
        {
            x -= SlideStep;
            Rect.AnchoredPosition = new Vector2(x, lift);
            yield return new WaitForSeconds(0.01f);
        }
        yield return null;
    }
}
