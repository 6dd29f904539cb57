using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Art;

/// <summary>
/// Every sprite of the art catalogue baked into a texture at start-up: drawn on the CPU with anti-aliasing at a
/// generous density (160 pixels per world unit, two per UI pixel), then uploaded with mipmaps (made on the CPU, see <see cref="MipChain"/>) and trilinear filtering
/// so sprites stay crisp when scaled down. Each sprite has its own texture, so mipmaps never bleed between sprites.
/// Textures hold straight (not premultiplied) alpha, for Raylib's default blending. The drawing needs no window
/// (<see cref="Begin"/>); the upload comes after the window exists.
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

    /// <summary>How long drawing and uploading took, from the start of the bake.</summary>
    public TimeSpan BakeTime { get; }

    /// <summary>Texture pixels baked (mipmaps not counted).</summary>
    public long Pixels { get; }

    /// <param name="cacheFile">where baked pixels are kept between runs (see <see cref="BakedArtCache"/>); null bakes without a cache</param>
    public static SpriteAtlas Bake(ContentFiles content, string? cacheFile = null) => Begin(content, cacheFile).Finish();

    /// <summary>
    /// Starts the CPU half of a bake (recipes read, the cache read or every sprite drawn and mipmapped) on worker
    /// threads; it needs no window, so the start opens the window meanwhile. <see cref="SpriteBake.Finish"/> uploads.
    /// </summary>
    public static SpriteBake Begin(ContentFiles content, string? cacheFile = null) => new(content, cacheFile);

    /// <summary>A bake under way; finish it once, on the window's thread, after the window is open.</summary>
    public sealed class SpriteBake
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly ContentFiles _content;
        private readonly string? _cacheFile;
        private readonly string? _font = SystemFont.Find(bold: true);
        private readonly BlockingCollection<(string Name, MippedImage Image)> _ready = new();
        private Task<(SpriteCatalog Catalog, byte[]? Key, bool FromCache)>? _work;

        internal SpriteBake(ContentFiles content, string? cacheFile)
        {
            _content = content;
            _cacheFile = cacheFile;
            // Without a TrueType font the letters come from Raylib's built-in font, which only exists once the
            // window does: then everything waits for Finish.
            if (_font is not null) _work = Task.Run(Work);
        }

        private (SpriteCatalog, byte[]?, bool) Work()
        {
            try
            {
                var catalog = SpriteCatalog.Load(_content);
                var key = _cacheFile is null ? null : BakedArtCache.KeyOf(_content, _font);
                if (key is not null && BakedArtCache.TryRead(_cacheFile!, key, catalog) is { } cached)
                {
                    foreach (var (name, image) in cached) _ready.Add((name, image));
                    return (catalog, key, true);
                }
                // The window's thread uploads each sprite as soon as it is drawn and mipmapped, while the workers go
                // on with the rest: the upload never waits for the slowest sprite.
                BakeEach(catalog, _font, (name, baked) => _ready.Add((name, MipChain.Build(baked))));
                return (catalog, key, false);
            }
            finally
            {
                _ready.CompleteAdding();
            }
        }

        /// <summary>Uploads every sprite as it comes; throws <see cref="SpriteRecipeException"/> for a broken recipe file.</summary>
        public SpriteAtlas Finish()
        {
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("finish the sprite bake after the window is open");
            _work ??= Task.Run(Work);
            var images = new Dictionary<string, MippedImage>(StringComparer.Ordinal);
            var textures = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
            long pixels = 0;
            try
            {
                foreach (var (name, image) in _ready.GetConsumingEnumerable())
                {
                    images[name] = image;
                    textures[name] = Upload(image);
                    pixels += (long)image.Width * image.Height;
                }
                var (catalog, key, fromCache) = _work.GetAwaiter().GetResult();
                if (!fromCache && key is not null) KeepInBackground(_cacheFile!, key, images);
                return new SpriteAtlas(catalog, textures, _clock.Elapsed, pixels, fromCache);
            }
            catch
            {
                foreach (var t in textures.Values) Raylib.UnloadTexture(t);
                throw;
            }
            finally
            {
                // After a failed upload the workers may still be adding: the collection goes with them then.
                if (_work.IsCompleted) _ready.Dispose();
            }
        }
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
