using System.Collections.Concurrent;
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

    private readonly ConcurrentDictionary<char, Lazy<GlyphMask>> _masks = new();
    private readonly Lazy<byte[]?> _fontBytes;
    private readonly object _defaultFont = new();
    private readonly ConcurrentDictionary<(char Letter, int Pad), Lazy<DistanceGrid>> _grids = new();
    private readonly string? _fontFile;

    public GlyphSource(string? fontFile)
    {
        _fontFile = fontFile;
        _fontBytes = new Lazy<byte[]?>(() => _fontFile is null ? null : File.ReadAllBytes(_fontFile), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>Height of a capital letter in mask pixels.</summary>
    public float CapHeight => Get('H').Height;

    /// <summary>Letter <paramref name="c"/>, rasterised once; different letters may be rasterised on several threads at once.</summary>
    public GlyphMask Get(char c) =>
        _masks.GetOrAdd(c, key => new Lazy<GlyphMask>(() =>
        {
            if (_fontBytes.Value is { } bytes && FromFile(bytes, key) is { } mask) return mask;
            // The built-in font is Raylib's shared state: one letter at a time.
            lock (_defaultFont) return FromDefaultFont(key);
        }, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>
    /// The distance field of letter <paramref name="c"/> with <paramref name="pad"/> empty cells around it, made once
    /// and shared: the same letters come back in every text of the catalogue, and sprites bake on several threads.
    /// </summary>
    public DistanceGrid Grid(char c, int pad) =>
        _grids.GetOrAdd((c, pad), key => new Lazy<DistanceGrid>(() =>
        {
            var mask = Get(key.Letter);
            return new DistanceGrid(mask.Alpha, mask.Width, mask.Height, key.Pad);
        }, LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static GlyphMask? FromFile(byte[] bytes, char c)
    {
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
