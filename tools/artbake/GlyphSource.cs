using System.Collections.Concurrent;
using Raylib_cs;

namespace Tinkerfall.ArtBake;

/// <summary>One letter's coverage bitmap at the source's font size, placed as the font places it.</summary>
internal sealed record GlyphMask(float[] Alpha, int Width, int Height, int OffsetX, int OffsetY, int Advance);

/// <summary>
/// Letter bitmaps from the game's bold TrueType font, rasterised large so that distance fields made from them stay
/// smooth when baked. The font ships with the game, so every build draws the same letters.
/// </summary>
internal sealed unsafe class GlyphSource
{
    public const int FontSize = 320;

    private readonly ConcurrentDictionary<char, Lazy<GlyphMask>> _masks = new();
    private readonly byte[] _fontBytes;
    private readonly string _fontFile;
    private readonly ConcurrentDictionary<(char Letter, int Pad), Lazy<DistanceGrid>> _grids = new();

    public GlyphSource(string fontFile)
    {
        _fontFile = fontFile;
        _fontBytes = File.ReadAllBytes(fontFile);
    }

    /// <summary>Height of a capital letter in mask pixels.</summary>
    public float CapHeight => Get('H').Height;

    /// <summary>Letter <paramref name="c"/>, rasterised once; different letters may be rasterised on several threads at once.</summary>
    public GlyphMask Get(char c) =>
        _masks.GetOrAdd(c, key => new Lazy<GlyphMask>(
            () => FromFile(_fontBytes, key) ?? throw new InvalidDataException($"{_fontFile}: the letter '{key}' cannot be rasterised"),
            LazyThreadSafetyMode.ExecutionAndPublication)).Value;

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
