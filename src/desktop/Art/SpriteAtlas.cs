using System.Diagnostics;
using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Art;

/// <summary>
/// Every sprite of the art catalogue baked into a texture at start-up: drawn on the CPU with anti-aliasing at a
/// generous density (160 pixels per world unit, two per UI pixel), then uploaded with mipmaps and trilinear filtering
/// so sprites stay crisp when scaled down. Each sprite has its own texture, so mipmaps never bleed between sprites.
/// Textures hold straight (not premultiplied) alpha, for Raylib's default blending. Bake after the window exists.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Texture2D> _textures;

    private SpriteAtlas(SpriteCatalog catalog, Dictionary<string, Texture2D> textures, TimeSpan bakeTime, long pixels)
    {
        Catalog = catalog;
        _textures = textures;
        BakeTime = bakeTime;
        Pixels = pixels;
    }

    public SpriteCatalog Catalog { get; }

    /// <summary>How long drawing and uploading took.</summary>
    public TimeSpan BakeTime { get; }

    /// <summary>Texture pixels baked (mipmaps not counted).</summary>
    public long Pixels { get; }

    public static SpriteAtlas Bake(ContentFiles content)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("bake the sprite atlas after the window is open");
        var clock = Stopwatch.StartNew();
        var catalog = SpriteCatalog.Load(content);
        var images = BakeImages(catalog);
        var textures = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        long pixels = 0;
        foreach (var (name, image) in images)
        {
            textures[name] = Upload(image);
            pixels += (long)image.Width * image.Height;
        }
        return new SpriteAtlas(catalog, textures, clock.Elapsed, pixels);
    }

    /// <summary>Draws every sprite of the catalogue into pixels; needs no window.</summary>
    internal static Dictionary<string, BakedImage> BakeImages(SpriteCatalog catalog)
    {
        var glyphs = new GlyphSource(SystemFont.Find(bold: true));
        var results = new System.Collections.Concurrent.ConcurrentDictionary<string, BakedImage>(StringComparer.Ordinal);
        var biggestFirst = catalog.Sprites.OrderByDescending(s => s.Recipe.Canvas.X * s.Recipe.Canvas.Y * s.Recipe.PixelsPerCanvasUnit * s.Recipe.PixelsPerCanvasUnit);
        Parallel.ForEach(biggestFirst, s => results[s.Name] = SpriteRasterizer.Render(s.Recipe, glyphs));
        return new Dictionary<string, BakedImage>(results, StringComparer.Ordinal);
    }

    /// <summary>The texture of a sprite and the part of it that holds the sprite.</summary>
    public bool TryGet(string name, out Texture2D texture, out Rectangle source)
    {
        if (_textures.TryGetValue(name, out texture))
        {
            source = new Rectangle(0, 0, texture.Width, texture.Height);
            return true;
        }
        source = default;
        return false;
    }

    public void Unload()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }

    private static unsafe Texture2D Upload(BakedImage baked)
    {
        Texture2D texture;
        fixed (byte* data = baked.Rgba)
        {
            var image = new Image
            {
                Data = data,
                Width = baked.Width,
                Height = baked.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Writes one baked sprite as a PNG (works without a window).</summary>
    internal static unsafe void Export(BakedImage baked, string file)
    {
        fixed (byte* data = baked.Rgba)
        {
            var image = new Image { Data = data, Width = baked.Width, Height = baked.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.ExportImage(image, file);
        }
    }
}
