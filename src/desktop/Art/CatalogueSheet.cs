using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tinkerfall.Platform;
using RColor = Raylib_cs.Color;

namespace Tinkerfall.Desktop.Art;

/// <summary>
/// One picture of every sprite, grouped by recipe file and labelled with its name and size, drawn at the scale the
/// game shows it on a 1920x1080 screen (108 pixels per world unit, 1.5 pixels per UI pixel). Needs the window.
/// </summary>
public static class CatalogueSheet
{
    private const int SheetWidth = 2400;
    private const int Margin = 36;
    private const int Gap = 28;
    private const int LabelHeight = 46;
    private const float WorldScale = 108f;
    private const float UiScale = 1.5f;
    private const float MaxCell = 640f;

    private static readonly RColor Paper = new(236, 231, 222, 255);
    private static readonly RColor CheckA = new(250, 248, 244, 255);
    private static readonly RColor CheckB = new(228, 223, 214, 255);
    private static readonly RColor Ink = new(58, 46, 74, 255);
    private static readonly RColor Faint = new(120, 108, 128, 255);

    public static void Render(ContentFiles content, SpriteAtlas atlas, string outPng)
    {
        var catalog = atlas.Catalog;
        var regular = LoadFont(Drawing.Fonts.Shipped(content, Drawing.Fonts.RegularFile), 40);
        var bold = LoadFont(Drawing.Fonts.Shipped(content, Drawing.Fonts.BoldFile), 72);
        try
        {
            var layout = Layout(catalog, regular);
            var target = Raylib.LoadRenderTexture(SheetWidth, layout.Height);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(Paper);
            DrawText(bold, $"Tinkerfall sprites: {catalog.Count}, shown at 1920x1080 scale", new Vector2(Margin, Margin - 6), 40, Ink);
            foreach (var heading in layout.Headings) DrawText(bold, heading.Text, heading.At, 28, Ink);
            foreach (var cell in layout.Cells) DrawCell(atlas, regular, cell);
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            var folder = Path.GetDirectoryName(Path.GetFullPath(outPng));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, outPng)) throw new IOException($"could not write {outPng}");
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
        }
        finally
        {
            if (regular.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(regular);
            if (bold.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(bold);
        }
    }

    private sealed record Cell(SpriteInfo Sprite, Rectangle Box, Vector2 DrawSize, float Scale);

    private sealed record Heading(string Text, Vector2 At);

    private sealed record SheetLayout(List<Cell> Cells, List<Heading> Headings, int Height);

    private static SheetLayout Layout(SpriteCatalog catalog, Font font)
    {
        var cells = new List<Cell>();
        var headings = new List<Heading>();
        var y = Margin + 64f;
        foreach (var group in catalog.Sprites.GroupBy(s => s.File))
        {
            headings.Add(new Heading(Path.GetFileNameWithoutExtension(group.Key).Replace('_', ' '), new Vector2(Margin, y)));
            y += 44;
            var x = (float)Margin;
            var rowHeight = 0f;
            foreach (var s in group)
            {
                var scale = s.IsUi ? UiScale : WorldScale;
                var size = s.Size * scale;
                var fit = MathF.Min(1f, MaxCell / MathF.Max(size.X, size.Y));
                size *= fit;
                var labelWidth = MathF.Max(Raylib.MeasureTextEx(font, s.Name, 20, 0).X, Raylib.MeasureTextEx(font, SizeText(s, fit), 16, 0).X);
                var w = MathF.Max(size.X, labelWidth) + 16;
                var h = size.Y + 16 + LabelHeight;
                if (x + w > SheetWidth - Margin && x > Margin)
                {
                    x = Margin;
                    y += rowHeight + Gap;
                    rowHeight = 0;
                }
                cells.Add(new Cell(s, new Rectangle(x, y, w, h), size, fit));
                x += w + Gap;
                rowHeight = MathF.Max(rowHeight, h);
            }
            y += rowHeight + Gap + 20;
        }
        return new SheetLayout(cells, headings, (int)MathF.Ceiling(y + Margin));
    }

    private static void DrawCell(SpriteAtlas atlas, Font font, Cell cell)
    {
        var pictureHeight = cell.Box.Height - LabelHeight;
        Checker(new Rectangle(cell.Box.X, cell.Box.Y, cell.Box.Width, pictureHeight));
        var at = new Vector2(cell.Box.X + (cell.Box.Width - cell.DrawSize.X) * 0.5f, cell.Box.Y + (pictureHeight - cell.DrawSize.Y) * 0.5f);
        if (atlas.TryGet(cell.Sprite.Name, out var texture, out var source))
            Raylib.DrawTexturePro(texture, source, new Rectangle(at.X, at.Y, cell.DrawSize.X, cell.DrawSize.Y), Vector2.Zero, 0, RColor.White);
        var pivot = at + new Vector2(cell.Sprite.Pivot.X * cell.DrawSize.X, (1 - cell.Sprite.Pivot.Y) * cell.DrawSize.Y);
        Raylib.DrawCircleV(pivot, 2.5f, new RColor(230, 70, 90, 200));
        DrawText(font, cell.Sprite.Name, new Vector2(cell.Box.X + 2, cell.Box.Y + pictureHeight + 4), 20, Ink);
        DrawText(font, SizeText(cell.Sprite, cell.Scale), new Vector2(cell.Box.X + 2, cell.Box.Y + pictureHeight + 26), 16, Faint);
    }

    private static string SizeText(SpriteInfo s, float fit)
    {
        var size = s.IsUi
            ? string.Create(CultureInfo.InvariantCulture, $"{s.Size.X:0.#} x {s.Size.Y:0.#} UI px")
            : string.Create(CultureInfo.InvariantCulture, $"{s.Size.X:0.##} x {s.Size.Y:0.##} units");
        return fit < 0.999f ? size + string.Create(CultureInfo.InvariantCulture, $" (shown at {fit * 100:0}%)") : size;
    }

    private static void Checker(Rectangle r)
    {
        Raylib.DrawRectangleRec(r, CheckA);
        const int step = 12;
        for (var y = 0; y * step < r.Height; y++)
            for (var x = 0; x * step < r.Width; x++)
                if ((x + y) % 2 == 1)
                    Raylib.DrawRectangleRec(new Rectangle(r.X + x * step, r.Y + y * step, MathF.Min(step, r.Width - x * step), MathF.Min(step, r.Height - y * step)), CheckB);
    }

    private static void DrawText(Font font, string text, Vector2 at, float size, RColor color) => Raylib.DrawTextEx(font, text, at, size, 0, color);

    private static Font LoadFont(string? file, int size)
    {
        if (file is null) return Raylib.GetFontDefault();
        var font = Raylib.LoadFontEx(file, size, null!, 0);
        if (font.Texture.Id == 0) return Raylib.GetFontDefault();
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }
}
