using System.Numerics;
using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Drawing;

/// <summary>Draws the canvases over the world: images (whole, aspect-kept or nine-sliced) and labels in the interface font.</summary>
internal sealed class UiRenderer
{
    private readonly ISpriteSource _sprites;
    private readonly WorldRenderer _world;
    private readonly Fonts _fonts;
    private readonly List<UiGraphic> _graphics = new();

    public UiRenderer(ISpriteSource sprites, WorldRenderer world, Fonts fonts)
    {
        _sprites = sprites;
        _world = world;
        _fonts = fonts;
    }

    public void Draw(Runtime runtime, GameView view)
    {
        if (runtime.Module<UiSystem>() is not { } ui) return;
        ui.CollectGraphics(_graphics);
        foreach (var g in _graphics)
        {
            if (g.RectTransform is not { } rt) continue;
            var colour = g.DrawColor;
            if (colour.A <= 0.002f) continue;
            var rect = g.DrawRect(out var pressScale);
            if (rect.Width <= 0 || rect.Height <= 0) continue;
            switch (g)
            {
                case UiImage image:
                    DrawImage(image, rt, rect, view, colour.ToRaylib(), pressScale);
                    break;
                case Label label:
                    DrawLabel(label, rt, rect, view, colour.ToRaylib(), pressScale);
                    break;
            }
        }
        _graphics.Clear();
        DrawFocusRing(ui, view);
    }

    /// <summary>
    /// The keyboard focus: a light ring with a dark edge around the focused button, so it reads on light cards and
    /// dark backdrops alike. It is drawn last; the focused button is the front-most thing at its centre anyway.
    /// </summary>
    private static void DrawFocusRing(UiSystem ui, GameView view)
    {
        if (!ui.FocusVisible || ui.Focused is not { IsDestroyed: false } focused || focused.GetComponent<RectTransform>() is not { } rt) return;
        var r = rt.ScreenRect;
        if (r.Width <= 0 || r.Height <= 0) return;
        var pad = MathF.Max(4f, view.Height / 120f);
        var win = view.ToWindow(new Platform.Rect(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad));
        var roundness = MathF.Min(0.5f, 24f / MathF.Max(1f, MathF.Min(win.Width, win.Height)));
        var thick = MathF.Max(3f, view.Height / 180f);
        Raylib.DrawRectangleRoundedLinesEx(win, roundness, 8, thick + 3f, new Raylib_cs.Color(40, 30, 60, 230));
        Raylib.DrawRectangleRoundedLinesEx(win, roundness, 8, thick, new Raylib_cs.Color(255, 214, 64, 255));
    }

    private void DrawImage(UiImage image, RectTransform rt, Platform.Rect rect, GameView view, Raylib_cs.Color tint, float pressScale)
    {
        var win = view.ToWindow(rect);
        var angle = image.Transform.Angle;
        if (image.Sprite is not { } name)
        {
            if (angle == 0) Raylib.DrawRectangleRec(win, tint);
            else DrawRotatedRect(rt, win, view, angle, tint);
            return;
        }
        var info = _sprites.Info(name);
        if (image.PreserveAspect && info is { Size.Y: > 0 })
        {
            var aspect = info.Aspect;
            var w = win.Width;
            var h = win.Height;
            if (w / h > aspect) w = h * aspect;
            else h = w / aspect;
            win = new Rectangle(win.X + (win.Width - w) * 0.5f, win.Y + (win.Height - h) * 0.5f, w, h);
        }
        if (image.Sliced && info is { } sliced && sliced.Border != Vector4.Zero && angle == 0
            && _sprites.TryGetTexture(name, out var texture, out var source))
        {
            DrawSliced(texture, source, sliced, win, rt.PixelsPerUnit.Y * pressScale, tint);
            return;
        }
        var pivot = rt.Pivot;
        var at = new Vector2(win.X + win.Width * pivot.X, win.Y + win.Height * (1 - pivot.Y));
        _world.DrawSpriteAt(name, at, new Vector2(win.Width, win.Height), pivot, -angle, tint);
    }

    private static void DrawRotatedRect(RectTransform rt, Rectangle win, GameView view, float angle, Raylib_cs.Color tint)
    {
        var pivot = rt.Pivot;
        var origin = new Vector2(win.Width * pivot.X, win.Height * (1 - pivot.Y));
        var at = new Vector2(win.X + origin.X, win.Y + origin.Y);
        Raylib.DrawRectanglePro(new Rectangle(at.X, at.Y, win.Width, win.Height), origin, -angle, tint);
        _ = view;
    }

    /// <summary>Nine slices: corners keep the border's size on screen, edges stretch one way, the middle both.</summary>
    private static void DrawSliced(Texture2D texture, Rectangle source, SpriteLook info, Rectangle dest, float pixelsPerUnit, Raylib_cs.Color tint)
    {
        // Border is left, top, right, bottom in the sprite's own units.
        var b = info.Border;
        var texPerUnit = new Vector2(source.Width / info.Size.X, source.Height / info.Size.Y);
        var scale = Math.Min(1f, Math.Min(dest.Width / Math.Max(1e-3f, (b.X + b.Z) * pixelsPerUnit), dest.Height / Math.Max(1e-3f, (b.Y + b.W) * pixelsPerUnit)));
        var (srcX, srcW) = Slices(b.X * texPerUnit.X, source.Width - b.Z * texPerUnit.X, source.Width);
        var (srcY, srcH) = Slices(b.Y * texPerUnit.Y, source.Height - b.W * texPerUnit.Y, source.Height);
        float[] dx = [0, b.X * pixelsPerUnit * scale, dest.Width - b.Z * pixelsPerUnit * scale, dest.Width];
        float[] dy = [0, b.Y * pixelsPerUnit * scale, dest.Height - b.W * pixelsPerUnit * scale, dest.Height];
        // A stretched middle samples only as much of the source as it covers on screen: squeezing a long strip
        // would pick a blurry mipmap level and smear the edges sideways.
        Narrow(srcX, srcW, dx[2] - dx[1]);
        Narrow(srcY, srcH, dy[2] - dy[1]);
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var src = new Rectangle(source.X + srcX[col], source.Y + srcY[row], srcW[col], srcH[row]);
                var dst = new Rectangle(dest.X + dx[col], dest.Y + dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                if (src.Width <= 0 || src.Height <= 0 || dst.Width <= 0 || dst.Height <= 0) continue;
                Raylib.DrawTexturePro(texture, src, dst, Vector2.Zero, 0, tint);
            }
    }

    /// <summary>Source columns (or rows) of the three slices; borders that meet leave a one-texel middle at the seam.</summary>
    private static (float[] Start, float[] Size) Slices(float a, float b, float end)
    {
        if (b - a >= 1f) return ([0, a, b], [a, b - a, end - b]);
        var seam = Math.Clamp((a + b) * 0.5f, 0.5f, end - 0.5f);
        return ([0, seam - 0.5f, seam + 0.5f], [seam - 0.5f, 1f, end - seam - 0.5f]);
    }

    private static void Narrow(float[] start, float[] size, float covered)
    {
        if (covered <= 0 || size[1] <= covered) return;
        start[1] += (size[1] - covered) * 0.5f;
        size[1] = covered;
    }

    private void DrawLabel(Label label, RectTransform rt, Platform.Rect rect, GameView view, Raylib_cs.Color tint, float pressScale)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var block = label.Layout();
        var ppu = rt.PixelsPerUnit.Y * pressScale;
        var pixelSize = block.FontSize * ppu;
        if (pixelSize < 3) return;
        var win = view.ToWindow(rect);
        var lineHeight = block.LineHeight * ppu;
        var blockHeight = pixelSize + (block.Lines.Count - 1) * lineHeight;
        var h = label.Alignment.Horizontal();
        var v = label.Alignment.Vertical();
        var top = win.Y + (win.Height - blockHeight) * (1 - v);
        for (var i = 0; i < block.Lines.Count; i++)
        {
            var line = block.Lines[i];
            var width = _fonts.Width(line, pixelSize, label.Bold);
            var x = win.X + (win.Width - width) * h;
            _fonts.Draw(line, new Vector2(x, top + i * lineHeight), pixelSize, label.Bold, tint);
        }
    }
}
