namespace Tinkerfall.Platform.Tests.UI;

public sealed class PagedScrollViewTests
{
    private sealed class Pager : IDisposable
    {
        public readonly UiScene Ui = new();
        public readonly PagedScrollView View;
        public readonly RectTransform Content;
        public readonly UiImage[] Markers;
        public int Clicks;

        public Pager(int pages = 3)
        {
            var canvas = Ui.Canvas("Canvas");
            // An 800 x 400 viewport centred on the screen: x 240 ... 1040.
            var viewport = Ui.Box(canvas, "Viewport", new(800, 400));
            Content = Ui.Element(viewport.GameObject, "Content", new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, image: false);
            for (var i = 0; i < pages; i++) Ui.Element(Content.GameObject, $"Page{i}", new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, image: false);
            Ui.Button(Content.Transform.GetChild(0).GameObject, "Level1", new(100, 100), Vector2.Zero, () => Clicks++);
            var markers = Ui.Box(canvas, "Markers", new(100, 20), new(0, -250), image: false);
            Markers = Enumerable.Range(0, pages).Select(i => Ui.Box(markers.GameObject, $"Dot{i}", new(10, 10)).GetComponent<UiImage>()!).ToArray();
            View = Ui.Game.With(() =>
            {
                var v = viewport.GameObject.AddComponent<PagedScrollView>();
                v.Content = Content;
                v.Markers = markers.GameObject;
                v.MarkerOnColor = Color.White;
                v.MarkerOffColor = Color.Black;
                return v;
            });
            Ui.Game.Frame();
        }

        public float ContentX => Ui.Game.With(() => Content.AnchoredPosition.X);

        public void Swipe(float fromX, float toX, int frames = 20)
        {
            Ui.Game.Press(new(fromX, 360));
            Ui.Game.DragTo(new(fromX, 360), new(toX, 360), frames);
            Ui.Game.Release();
        }

        public void Settle() => Ui.Game.Seconds(1f);

        public void Dispose() => Ui.Dispose();
    }

    [Theory]
    [InlineData(700, 400, 1)]   // 300 px = 37 % of a page to the left: next page
    [InlineData(700, 660, 0)]   // 40 px, slowly: springs back
    [InlineData(400, 700, 0)]   // to the right on the first page: nothing before it
    public void A_swipe_snaps_to_a_whole_page(float from, float to, int page)
    {
        using var p = new Pager();
        p.Swipe(from, to, frames: 30);
        p.Settle();
        Assert.Equal(page, p.Ui.Game.With(() => p.View.CurrentPage));
        Assert.Equal(-800f * page, p.ContentX, 1);
        Assert.False(p.Ui.Game.With(() => p.View.IsMoving));
    }

    [Fact]
    public void The_strip_follows_the_finger_then_eases_onto_the_page_and_lights_its_marker()
    {
        using var p = new Pager();
        p.Ui.Game.Press(new(900, 360));
        p.Ui.Game.DragTo(new(900, 360), new(600, 360), 10);
        Assert.Equal(-300f, p.ContentX, 1);
        p.Ui.Game.Release();
        var afterRelease = p.ContentX;
        Assert.InRange(afterRelease, -799f, -300f);
        p.Settle();
        Assert.Equal(-800f, p.ContentX, 1);
        p.Ui.Game.With(() =>
        {
            Assert.Equal(3, p.View.PageCount);
            Assert.Equal([Color.Black, Color.White, Color.Black], p.Markers.Select(m => m.Color));
            // Page 1 is laid out one viewport to the right of page 0 and now fills the viewport.
            var page1 = p.Content.Transform.GetChild(1).GameObject.GetComponent<RectTransform>()!;
            Assert.Equal(240f, page1.ScreenRect.X, 1);
            Assert.Equal(800f, page1.ScreenRect.Width, 1);
        });
    }

    [Fact]
    public void Wheel_and_code_turn_pages_within_the_range()
    {
        using var p = new Pager();
        p.Ui.Game.Host.SetFinger(0, new(640, 360), down: false);
        p.Ui.Game.Host.ScrollWheel(-1);
        p.Ui.Game.Frame();
        p.Settle();
        Assert.Equal(1, p.Ui.Game.With(() => p.View.CurrentPage));
        p.Ui.Game.With(() => p.View.GoToPage(7));
        p.Settle();
        Assert.Equal(2, p.Ui.Game.With(() => p.View.CurrentPage));
        Assert.Equal(-1600f, p.ContentX, 1);
        p.Swipe(500, 100);
        p.Settle();
        Assert.Equal(2, p.Ui.Game.With(() => p.View.CurrentPage));
        Assert.Equal(-1600f, p.ContentX, 1);
    }

    [Fact]
    public void A_swipe_that_starts_on_a_button_does_not_click_it_but_a_tap_does()
    {
        using var p = new Pager();
        p.Swipe(640, 300);
        Assert.Equal(0, p.Clicks);
        p.Settle();
        p.Ui.Game.With(() => p.View.GoToPage(0, instantly: true));
        p.Ui.Game.Tap(new(640, 360));
        Assert.Equal(1, p.Clicks);
    }

    [Fact]
    public void A_copied_view_drives_its_own_pages_and_markers_even_when_pages_scale_themselves()
    {
        using var content = new Core.TestContent();
        content.Template("pager", """
            { "id": "Pager", "layer": "UI",
              "components": [ { "type": "RectTransform", "sizeDelta": [600, 300] }, { "type": "UiImage" },
                              { "type": "PagedScrollView", "content": "@Pager/Strip", "markers": "@Pager/Dots", "markerOnColor": "#ffffff", "markerOffColor": "#000000" } ],
              "children": [
                { "name": "Strip", "layer": "UI", "components": [ { "type": "RectTransform" } ], "children": [
                    { "name": "A", "layer": "UI", "scale": [0.5, 0.5], "components": [ { "type": "RectTransform" } ] },
                    { "name": "B", "layer": "UI", "components": [ { "type": "RectTransform" } ] } ] },
                { "name": "Dots", "layer": "UI", "components": [ { "type": "RectTransform" } ], "children": [
                    { "name": "D0", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "UiImage" } ] },
                    { "name": "D1", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "UiImage" } ] } ] } ] }
            """);
        content.Scene("two", """
            { "objects": [ { "id": "Canvas", "layer": "UI", "components": [ { "type": "Canvas" } ], "children": [
                { "template": "pager", "id": "Left", "components": [ { "type": "RectTransform", "anchoredPosition": [-320, 0] } ] },
                { "template": "pager", "id": "Right", "components": [ { "type": "RectTransform", "anchoredPosition": [320, 0] } ] } ] } ] }
            """);
        using var game = content.Game();
        game.Load("two");
        game.Frame();
        var left = game.Get("Canvas/Left").GetComponent<PagedScrollView>()!;
        var right = game.Get("Canvas/Right").GetComponent<PagedScrollView>()!;
        game.With(() =>
        {
            Assert.Same(game.Get("Canvas/Right/Strip").GetComponent<RectTransform>(), right.Content);
            Assert.Same(game.Get("Canvas/Right/Dots"), right.Markers);
            right.GoToPage(1, instantly: true);
        });
        game.Frame();
        game.With(() =>
        {
            Assert.Equal(0, left.CurrentPage);
            Assert.Equal(1, right.CurrentPage);
            Assert.Equal(Color.White, game.Get("Canvas/Left/Dots/D0").GetComponent<UiImage>()!.Color);
            Assert.Equal(Color.White, game.Get("Canvas/Right/Dots/D1").GetComponent<UiImage>()!.Color);
            Assert.Equal(Color.Black, game.Get("Canvas/Right/Dots/D0").GetComponent<UiImage>()!.Color);
            // The half-size page still covers the whole viewport of the left view.
            var viewport = game.Get("Canvas/Left").GetComponent<RectTransform>()!.ScreenRect;
            var page = game.Get("Canvas/Left/Strip/A").GetComponent<RectTransform>()!.ScreenRect;
            Assert.Equal(viewport.X, page.X, 1);
            Assert.Equal(viewport.Width, page.Width, 1);
            Assert.Equal(viewport.Height, page.Height, 1);
        });
    }
}
