using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Art;

/// <summary>
/// Every sprite of the art catalogue baked into a texture at start-up: drawn on the CPU with anti-aliasing at a
/// generous density (160 pixels per world unit, two per UI pixel), then uploaded with mipmaps (made on the CPU, see <see cref="MipChain"/>) and trilinear filtering
/// so sprites stay crisp when scaled down. Each sprite has its own texture, so mipmaps never bleed between sprites.
/// Textures hold straight (not premultiplied) alpha, for Raylib's default blending. Bake after the window exists.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Texture2D> _textures;

    private SpriteAtlas(SpriteCatalog catalog, Dictionary<string, Texture2D> textures, TimeSpan bakeTime, long pixels, bool fromCache)
    {
        Catalog = catalog;
        _textures = textures;
        BakeTime = bakeTime;
        Pixels = pixels;
        FromCache = fromCache;
    }

    /// <summary>The pixels came from the home folder's cache instead of being drawn this run.</summary>
    public bool FromCache { get; }

    public SpriteCatalog Catalog { get; }

    /// <summary>How long drawing and uploading took.</summary>
    public TimeSpan BakeTime { get; }

    /// <summary>Texture pixels baked (mipmaps not counted).</summary>
    public long Pixels { get; }

    /// <param name="cacheFile">where baked pixels are kept between runs (see <see cref="BakedArtCache"/>); null bakes without a cache</param>
    public static SpriteAtlas Bake(ContentFiles content, string? cacheFile = null)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("bake the sprite atlas after the window is open");
        var clock = Stopwatch.StartNew();
        var catalog = SpriteCatalog.Load(content);
        var font = SystemFont.Find(bold: true);
        var key = cacheFile is null ? null : BakedArtCache.KeyOf(content, font);
        var images = key is null ? null : BakedArtCache.TryRead(cacheFile!, key, catalog);
        var fromCache = images is not null;
        var textures = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        long pixels = 0;
        if (images is null)
        {
            // The window's thread uploads each sprite as soon as it is drawn and mipmapped, while the workers go
            // on with the rest: the upload no longer waits for the slowest sprite.
            images = new Dictionary<string, MippedImage>(StringComparer.Ordinal);
            using var ready = new BlockingCollection<(string Name, MippedImage Image)>();
            var drawing = Task.Run(() =>
            {
                try { BakeEach(catalog, font, (name, baked) => ready.Add((name, MipChain.Build(baked)))); }
                finally { ready.CompleteAdding(); }
            });
            foreach (var (name, image) in ready.GetConsumingEnumerable())
            {
                images[name] = image;
                textures[name] = Upload(image);
                pixels += (long)image.Width * image.Height;
            }
            drawing.GetAwaiter().GetResult();
            if (key is not null) KeepInBackground(cacheFile!, key, images);
        }
        else
        {
            foreach (var (name, image) in images)
            {
                textures[name] = Upload(image);
                pixels += (long)image.Width * image.Height;
            }
        }
        return new SpriteAtlas(catalog, textures, clock.Elapsed, pixels, fromCache);
    }

    /// <summary>
    /// Writes the freshly baked pixels to the cache while the start goes on (the images are only read from now on).
    /// The writer is a foreground thread, so the process does not end before the file is whole; the file is written
    /// aside and renamed, so even a killed process leaves no half cache behind.
    /// </summary>
    private static void KeepInBackground(string cacheFile, byte[] key, IReadOnlyDictionary<string, MippedImage> images)
    {
        var writer = new Thread(() =>
        {
            if (BakedArtCache.TryWrite(cacheFile, key, images) is { } why)
                Console.Error.WriteLine($"[warn] baked art not kept in {cacheFile}: {why}");
        })
        { IsBackground = false, Name = "art cache writer", Priority = ThreadPriority.BelowNormal };
        writer.Start();
    }

    /// <summary>Draws every sprite of the catalogue into pixels; needs no window.</summary>
    internal static Dictionary<string, BakedImage> BakeImages(SpriteCatalog catalog, string? fontFile = null)
    {
        var results = new ConcurrentDictionary<string, BakedImage>(StringComparer.Ordinal);
        BakeEach(catalog, fontFile, (name, image) => results[name] = image);
        return new Dictionary<string, BakedImage>(results, StringComparer.Ordinal);
    }

    /// <summary>Draws every sprite on the worker threads, biggest first, handing each to <paramref name="done"/> (on its worker) as it is finished.</summary>
    private static void BakeEach(SpriteCatalog catalog, string? fontFile, Action<string, BakedImage> done)
    {
        var glyphs = new GlyphSource(fontFile ?? SystemFont.Find(bold: true));
        var biggestFirst = catalog.Sprites.OrderByDescending(s => s.Recipe.Canvas.X * s.Recipe.Canvas.Y * s.Recipe.PixelsPerCanvasUnit * s.Recipe.PixelsPerCanvasUnit);
        Parallel.ForEach(biggestFirst, s => done(s.Name, SpriteRasterizer.Render(s.Recipe, glyphs)));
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

    /// <summary>Uploads a sprite with its finished mipmap levels (no driver-side generation).</summary>
    private static unsafe Texture2D Upload(MippedImage baked)
    {
        Texture2D texture;
        fixed (byte* data = baked.Data)
        {
            var image = new Image
            {
                Data = data,
                Width = baked.Width,
                Height = baked.Height,
                Mipmaps = baked.Levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib.LoadTextureFromImage(image);
        }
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
