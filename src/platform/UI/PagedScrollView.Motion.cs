using System.Numerics;

namespace Tinkerfall.Platform;

public sealed partial class PagedScrollView
{
    internal void PointerDown(Vector2 screen)
    {
        _held = true;
        _dragStart = screen;
        _dragStartOffset = _offset;
        _dragStartTime = Runtime.Current.Clock.RealTime;
    }

    internal void Drag(Vector2 screen)
    {
        if (!_held) return;
        var ppu = ParentPixelsPerUnit();
        if (ppu == 0) return;
        var offset = _dragStartOffset + (screen.X - _dragStart.X) / ppu;
        // Past the first or last page the strip follows at a third of the finger's speed.
        var min = -(Math.Max(1, PageCount) - 1) * PageWidth;
        if (offset > 0) offset /= 3f;
        else if (offset < min) offset = min + (offset - min) / 3f;
        _offset = offset;
        Apply();
    }

    internal void PointerUp(Vector2 screen, bool dragged)
    {
        if (!_held) return;
        _held = false;
        if (!dragged) return;
        var ppu = ParentPixelsPerUnit();
        var width = PageWidth;
        if (ppu == 0 || width <= 0) return;
        var moved = (screen.X - _dragStart.X) / ppu;
        var seconds = Math.Max(1e-3, Runtime.Current.Clock.RealTime - _dragStartTime);
        var speed = (float)(MathF.Abs(moved) / width / seconds);
        var turn = MathF.Abs(moved) > SwipeFraction * width || (speed > FlickSpeed && MathF.Abs(moved) > 0.03f * width);
        if (!turn) GoToPage(_page);
        else GoToPage(_page + (moved < 0 ? 1 : -1));
    }

    /// <summary>One wheel notch away from the player goes back a page, toward the player forward.</summary>
    internal void WheelStep(float notches)
    {
        if (_held || notches == 0) return;
        GoToPage(_page + (notches > 0 ? -1 : 1));
    }

    /// <summary>Eases the strip toward the current page, in real time so a paused game still scrolls.</summary>
    internal void Tick(float dt)
    {
        if (_held) return;
        var count = PageCount;
        if (count > 0 && _page >= count) GoToPage(count - 1);
        var target = TargetOffset;
        if (_offset != target)
        {
            var k = 1f - MathF.Exp(-SnapSpeed * dt);
            _offset += (target - _offset) * k;
            if (MathF.Abs(target - _offset) < 0.5f) _offset = target;
        }
        Apply();
    }

    private float ParentPixelsPerUnit() => Content is null ? 0 : UiLayout.ParentPixelsPerUnit(Content.Transform).X;

    /// <summary>Writes the strip's position, the pages' places and the markers' looks.</summary>
    private void Apply()
    {
        if (Content is not null && !Content.IsDestroyed)
        {
            var width = PageWidth;
            var height = GetComponent<RectTransform>()?.Size.Y ?? 0f;
            if (ItemsPerPage > 0) PlaceItems(width);
            else if (ArrangePages)
            {
                Content.AnchorMin = new Vector2(0, 0);
                Content.AnchorMax = new Vector2(0, 1);
                Content.Pivot = new Vector2(0, 0.5f);
                Content.SizeDelta = new Vector2(Math.Max(1, PageCount) * width, 0);
                var i = 0;
                // Runs every frame the view is live: an index walk, as enumerating the read-only list boxes its enumerator.
                var content = Content.Transform;
                for (var k = 0; k < content.ChildCount; k++)
                {
                    var c = content.GetChild(k);
                    if (!c.GameObject.ActiveSelf || c.GameObject.GetComponent<RectTransform>() is not { } page) continue;
                    // A page that scales itself (to suit the screen) is sized so that, scaled, it fills the viewport.
                    var scale = c.LocalScale;
                    var sx = scale.X == 0 ? 1f : scale.X;
                    var sy = scale.Y == 0 ? 1f : scale.Y;
                    page.AnchorMin = new Vector2(0, 0);
                    page.AnchorMax = new Vector2(0, 1);
                    page.Pivot = new Vector2(0, 0.5f);
                    page.SizeDelta = new Vector2(width / sx, height / sy - height);
                    page.AnchoredPosition = new Vector2(i * width, 0);
                    i++;
                }
            }
            if (ItemsPerPage <= 0) Content.AnchoredPosition = new Vector2(_offset, Content.AnchoredPosition.Y);
        }
        if (Markers is not null && !Markers.IsDestroyed)
        {
            var markers = Markers.Transform;
            for (var m = 0; m < markers.ChildCount; m++)
            {
                if (markers.GetChild(m).GameObject.GetComponent<UiImage>() is not { } img) continue;
                var on = m == _page;
                img.Color = on ? MarkerOnColor : MarkerOffColor;
                var sprite = on ? MarkerOnSprite : MarkerOffSprite;
                if (sprite is not null) img.Sprite = sprite;
            }
        }
    }

    /// <summary>Puts every active item of <see cref="Content"/> at its page and slot, moved by the strip's offset;
    /// only the horizontal place is written, the item keeps its size and height.</summary>
    private void PlaceItems(float width)
    {
        var content = Content!.Transform;
        var total = 0;
        for (var k = 0; k < content.ChildCount; k++)
            if (content.GetChild(k).GameObject.ActiveSelf) total++;
        var i = 0;
        for (var k = 0; k < content.ChildCount; k++)
        {
            var c = content.GetChild(k);
            if (!c.GameObject.ActiveSelf) continue;
            var page = i / ItemsPerPage;
            var slot = i % ItemsPerPage;
            var onPage = Math.Min(ItemsPerPage, total - page * ItemsPerPage);
            i++;
            if (c.GameObject.GetComponent<RectTransform>() is not { } item) continue;
            var x = page * width + (slot - (onPage - 1) / 2f) * ItemSpacing + _offset;
            item.AnchoredPosition = new Vector2(x, item.AnchoredPosition.Y);
        }
    }
}
