using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// Pages side by side that the player swipes between (drag, or the wheel), snapping to a whole page and
/// lighting the marker of the current page. The view's own rectangle is the viewport; the pages are the
/// active children of <see cref="Content"/>, each laid out one viewport wide, and the markers are the
/// children of <see cref="Markers"/> in page order.
/// </summary>
public sealed partial class PagedScrollView : Behaviour
{
    /// <summary>The strip holding the pages; the view moves it.</summary>
    public RectTransform? Content;

    /// <summary>Parent of the page markers (one image per page, in page order).</summary>
    public GameObject? Markers;

    public Color MarkerOnColor = Color.White;
    public Color MarkerOffColor = new(1f, 1f, 1f, 0.35f);

    /// <summary>Sprites for the current and the other markers; null keeps each marker's sprite.</summary>
    public string? MarkerOnSprite;
    public string? MarkerOffSprite;

    /// <summary>The page shown when the view starts.</summary>
    public int StartPage;

    /// <summary>A swipe longer than this share of a page turns the page.</summary>
    public float SwipeFraction = 0.15f;

    /// <summary>A quick flick (viewport widths per second) turns the page even when short.</summary>
    public float FlickSpeed = 1.5f;

    /// <summary>How fast the strip settles on its page (per second; larger is snappier).</summary>
    public float SnapSpeed = 14f;

    /// <summary>Lays the pages out one viewport wide, side by side; off leaves their placement to the scene.</summary>
    public bool ArrangePages = true;

    public bool Interactable = true;

    /// <summary>
    /// More than 0: the children of <see cref="Content"/> are items, this many to a page, rather than pages. The view
    /// then places each item itself (its page, its slot, the strip's offset) and leaves <see cref="Content"/> where it
    /// is, so the items may be the view's own children and keep their place among their siblings.
    /// </summary>
    public int ItemsPerPage;

    /// <summary>Distance between the centres of two items side by side on a page; a last page not full is centred.</summary>
    public float ItemSpacing = 100f;

    private int _page;
    private float _offset;
    private bool _held;
    private bool _started;
    private Vector2 _dragStart;
    private float _dragStartOffset;
    private double _dragStartTime;

    /// <summary>The page the view shows or is settling on (0-based).</summary>
    public int CurrentPage => _page;

    /// <summary>Active pages in <see cref="Content"/> (with <see cref="ItemsPerPage"/>, the pages its active items fill).</summary>
    public int PageCount
    {
        get
        {
            if (Content is null || Content.IsDestroyed) return 0;
            // Read every frame the view is live: an index walk, as enumerating the read-only list boxes its enumerator.
            var content = Content.Transform;
            var n = 0;
            for (var i = 0; i < content.ChildCount; i++)
                if (content.GetChild(i).GameObject.ActiveSelf) n++;
            return ItemsPerPage > 0 ? (n + ItemsPerPage - 1) / ItemsPerPage : n;
        }
    }

    /// <summary>True when there is a page before (<paramref name="direction"/> -1) or after (+1) the current one.</summary>
    public bool HasPage(int direction)
    {
        var page = _page + Math.Sign(direction);
        return direction != 0 && page >= 0 && page < PageCount;
    }

    /// <summary>True while the strip is still moving toward its page or held by a finger.</summary>
    public bool IsMoving => _held || MathF.Abs(_offset - TargetOffset) > 0.01f;

    /// <summary>Raised with the new page when the current page changes.</summary>
    public event Action<int>? PageChanged;

    /// <summary>Turns to <paramref name="page"/> (clamped to the pages there are); instantly skips the slide.</summary>
    public void GoToPage(int page, bool instantly = false)
    {
        var count = PageCount;
        var clamped = count == 0 ? 0 : Math.Clamp(page, 0, count - 1);
        var changed = clamped != _page;
        _page = clamped;
        if (instantly) _offset = TargetOffset;
        Apply();
        if (changed) PageChanged?.Invoke(_page);
    }

    public void NextPage() => GoToPage(_page + 1);
    public void PreviousPage() => GoToPage(_page - 1);

    private float PageWidth => GetComponent<RectTransform>()?.Size.X ?? 0f;

    private float TargetOffset => -_page * PageWidth;

    protected internal override void OnEnable()
    {
        UiSystem.Current.Add(this);
        if (!_started)
        {
            _started = true;
            var count = PageCount;
            _page = count == 0 ? 0 : Math.Clamp(StartPage, 0, count - 1);
            _offset = TargetOffset;
        }
        Apply();
    }

    protected internal override void OnDisable()
    {
        UiSystem.Current.Remove(this);
        _held = false;
    }
}
