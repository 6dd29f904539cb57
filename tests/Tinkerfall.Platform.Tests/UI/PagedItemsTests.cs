namespace Tinkerfall.Platform.Tests.UI;

/// <summary>
/// A paged view whose children are items, several to a page (a level list of cards): the view places each item,
/// centres a last page that is not full, and the focus ring turns the page at the list's edge.
/// </summary>
public sealed class PagedItemsTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly PagedScrollView _view;
    private readonly RectTransform _list;
    private readonly UiButton _back;
    private readonly UiButton _arrow;

    public PagedItemsTests()
    {
        var canvas = _ui.Canvas("Canvas");
        // A 1280 x 400 list across the screen, seven cards of 200, four to a page 300 apart; a back button above
        // on the left, an arrow (left out of the ring) on the right.
        _list = _ui.Box(canvas, "List", new(1280, 400), image: false);
        for (var i = 0; i < 7; i++)
        {
            var card = _ui.Box(_list.GameObject, $"Card{i}", new(200, 300), new(0, -10), image: false);
            _ui.Button(card.GameObject, "Button", new(160, 60), new(0, -100), () => { });
        }
        _back = _ui.Button(canvas, "Back", new(90, 90), new(-580, 300), () => { });
        _arrow = _ui.Button(canvas, "Arrow", new(70, 70), new(600, 0), () => { });
        _view = _ui.Game.With(() =>
        {
            _arrow.Navigable = false;
            UiSystem.Current.KeyboardNavigation = true;
            var v = _list.GameObject.AddComponent<PagedScrollView>();
            v.Content = _list;
            v.ItemsPerPage = 4;
            v.ItemSpacing = 300;
            return v;
        });
        _ui.Game.Frame();
    }

    public void Dispose() => _ui.Dispose();

    private float[] CentresX() => _ui.Game.With(() =>
        Enumerable.Range(0, 7).Select(i => _list.Transform.GetChild(i).GameObject.GetComponent<RectTransform>()!.ScreenRect.Center.X).ToArray());

    private string? Focused => _ui.Game.With(() => UiSystem.Current.Focused is { } f ? f.Transform.Parent!.GameObject.Name + "/" + f.GameObject.Name : null);

    private void Keys(params Key[] keys)
    {
        foreach (var k in keys)
        {
            _ui.Game.PressKey(k);
            _ui.Game.Seconds(1);
        }
    }

    [Fact]
    public void Items_fill_pages_of_four_side_by_side_and_a_short_last_page_is_centred()
    {
        Assert.Equal(2, _ui.Game.With(() => _view.PageCount));
        Assert.Equal([190f, 490f, 790f, 1090f, 1620f, 1920f, 2220f], CentresX(), new FloatTolerance(0.5f));
        _ui.Game.With(() => _view.GoToPage(1));
        _ui.Game.Seconds(1);
        Assert.Equal([190f - 1280, 490f - 1280, 790f - 1280, 1090f - 1280, 340f, 640f, 940f], CentresX(), new FloatTolerance(0.5f));
        // The items keep their own size and height; the list itself stays where it is.
        _ui.Game.With(() =>
        {
            var card = _list.Transform.GetChild(5).GameObject.GetComponent<RectTransform>()!;
            Assert.Equal(200f, card.ScreenRect.Width, 1);
            Assert.Equal(-10f, card.AnchoredPosition.Y, 1);
            Assert.Equal(0f, _list.AnchoredPosition.X, 1);
            Assert.True(_view.HasPage(-1));
            Assert.False(_view.HasPage(1));
        });
        // An item switched off gives its slot up: six items still make two pages, the second of two.
        _ui.Game.With(() => _list.Transform.GetChild(6).GameObject.SetActive(false));
        _ui.Game.Seconds(1);
        Assert.Equal(2, _ui.Game.With(() => _view.PageCount));
        Assert.Equal([490f, 790f], CentresX()[4..6], new FloatTolerance(0.5f));
    }

    [Fact]
    public void The_ring_turns_the_page_at_the_edge_before_it_leaves_the_list_and_never_lands_on_a_left_out_button()
    {
        _ui.Game.With(() => UiSystem.Current.Focus(_list.Transform.GetChild(0).GetChild(0).GameObject.GetComponent<UiButton>()));
        Assert.Equal("Card0/Button", Focused);
        Keys(Key.Right, Key.Right, Key.Right);
        Assert.Equal("Card3/Button", Focused);
        // The arrow lies that way but is left out of the ring: the list turns instead.
        Keys(Key.Right);
        Assert.Equal(1, _ui.Game.With(() => _view.CurrentPage));
        Assert.Equal("Card4/Button", Focused);
        // Left from the page's first card: the back button lies that way too, but the page before comes first.
        Keys(Key.Left);
        Assert.Equal(0, _ui.Game.With(() => _view.CurrentPage));
        Assert.Equal("Card3/Button", Focused);
        // On the first page there is no page before: the ring may leave the list for the back button.
        Keys(Key.Left, Key.Left, Key.Left, Key.Left);
        Assert.Equal("Canvas/Back", Focused);
        Assert.Equal(0, _ui.Game.With(() => _view.CurrentPage));
        // Tab goes round every reachable button but the arrow.
        var seen = new HashSet<string?>();
        for (var i = 0; i < 8; i++)
        {
            Keys(Key.Tab);
            seen.Add(Focused);
        }
        Assert.DoesNotContain("Canvas/Arrow", seen);
        Assert.Equal(5, seen.Count);
    }

    private sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float f) => 0;
    }
}
