using Raylib_cs;

namespace Tinkerfall.Desktop.Art;

/// <summary>One letter's coverage bitmap at the source's font size, placed as the font places it.</summary>
internal sealed record GlyphMask(float[] Alpha, int Width, int Height, int OffsetX, int OffsetY, int Advance);

/// <summary>
/// Letter bitmaps from the system's bold TrueType font, rasterised large so that distance fields made from them
/// stay smooth when baked; Raylib's built-in font stands in when the system has no TrueType font.
/// </summary>
internal sealed unsafe class GlyphSource
{
    public const int FontSize = 320;

    private readonly Dictionary<char, GlyphMask> _masks = new();
    private readonly string? _fontFile;

    public GlyphSource(string? fontFile) => _fontFile = fontFile;

    /// <summary>Height of a capital letter in mask pixels.</summary>
    public float CapHeight => Get('H').Height;

    public GlyphMask Get(char c)
    {
        lock (_masks)
        {
            if (_masks.TryGetValue(c, out var found)) return found;
            var mask = (_fontFile is not null ? FromFile(_fontFile, c) : null) ?? FromDefaultFont(c);
            _masks[c] = mask;
            return mask;
        }
    }

    private static GlyphMask? FromFile(string file, char c)
    {
        var bytes = File.ReadAllBytes(file);
        var codepoint = (int)c;
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
            glyphs = Raylib.LoadFontData(data, bytes.Length, FontSize, &codepoint, 1, FontType.Default);
        if (glyphs == null) return null;
        try
        {
            var g = glyphs[0];
            return Read(g.Image, g.OffsetX, g.OffsetY, g.AdvanceX, 1);
        }
        finally
        {
            Raylib.UnloadFontData(glyphs, 1);
        }
    }

    private static GlyphMask FromDefaultFont(char c)
    {
        var font = Raylib.GetFontDefault();
        var index = Raylib.GetGlyphIndex(font, c);
        var g = font.Glyphs[index];
        var scale = Math.Max(1, FontSize / Math.Max(1, font.BaseSize));
        return Read(g.Image, g.OffsetX, g.OffsetY, g.AdvanceX == 0 ? g.Image.Width : g.AdvanceX, scale);
    }

    private static GlyphMask Read(Image image, int offsetX, int offsetY, int advance, int scale)
    {
        var w = Math.Max(1, image.Width);
        var h = Math.Max(1, image.Height);
        var alpha = new float[w * h * scale * scale];
        if (image.Width > 0 && image.Height > 0)
        {
            var colors = Raylib.LoadImageColors(image);
            for (var y = 0; y < h * scale; y++)
                for (var x = 0; x < w * scale; x++)
                {
                    var px = colors[(y / scale) * w + x / scale];
                    alpha[y * w * scale + x] = px.A / 255f * (px.R / 255f);
                }
            Raylib.UnloadImageColors(colors);
        }
        return new GlyphMask(alpha, w * scale, h * scale, offsetX * scale, offsetY * scale, advance * scale);
    }
}
