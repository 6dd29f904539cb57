using System.Collections.Concurrent;
using System.Diagnostics;
using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Art;

/// <summary>
/// Every sprite of the art catalogue as a texture, from the art pack the build drew (see <see cref="ArtPack"/>): each
/// sprite is uploaded with its finished mipmap levels and trilinear filtering, so sprites stay crisp when scaled down.
/// Each sprite has its own texture, so mipmaps never bleed between sprites. Textures hold straight (not
/// premultiplied) alpha, for Raylib's default blending. Unpacking needs no window (<see cref="Begin"/>); the upload
/// comes after the window exists, and each sprite's pixels are let go as soon as the texture holds them.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Texture2D> _textures;

    private SpriteAtlas(SpriteCatalog catalog, Dictionary<string, Texture2D> textures, TimeSpan loadTime, TimeSpan uploadTime, long pixels)
    {
        Catalog = catalog;
        _textures = textures;
        LoadTime = loadTime;
        UploadTime = uploadTime;
        Pixels = pixels;
    }

    public SpriteCatalog Catalog { get; }

    /// <summary>How long unpacking and uploading took, from the start of the load.</summary>
    public TimeSpan LoadTime { get; }

    /// <summary>The part of <see cref="LoadTime"/> spent handing pixels to the GL driver.</summary>
    public TimeSpan UploadTime { get; }

    /// <summary>Texture pixels uploaded (mipmaps not counted).</summary>
    public long Pixels { get; }

    public int Count => _textures.Count;

    /// <summary>The art pack for <paramref name="content"/>: in the content folder, else in the one next to the program.</summary>
    public static string PackFile(ContentFiles content)
    {
        var inContent = Path.Combine(content.Root, ArtPack.FileName);
        if (File.Exists(inContent)) return inContent;
        var beside = Path.Combine(AppContext.BaseDirectory, "content", ArtPack.FileName);
        return File.Exists(beside) ? beside : inContent;
    }

    /// <summary>Starts unpacking on worker threads; it needs no window, so the start opens the window meanwhile.</summary>
    public static Loading Begin(ContentFiles content) => new(content);

    /// <summary>A load under way; finish it once, on the window's thread, after the window is open.</summary>
    public sealed class Loading
    {
        /// <summary>Unpacked sprites waiting for the upload: a few at a time, so the whole pack is never in memory.</summary>
        private const int Waiting = 8;

        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly BlockingCollection<(string Name, MippedImage Image)> _ready = new(Waiting);
        private readonly Task<(SpriteCatalog Catalog, string? Warning)> _work;

        internal Loading(ContentFiles content)
        {
            File = PackFile(content);
            _work = Task.Run(() => Work(content));
        }

        /// <summary>The pack being read.</summary>
        public string File { get; }

        private (SpriteCatalog, string?) Work(ContentFiles content)
        {
            try
            {
                var catalog = SpriteCatalog.Load(content);
                var table = ArtPack.ReadTable(File);
                string? warning = null;
                if (!table.RecipeIdentity.AsSpan().SequenceEqual(ArtPack.RecipeIdentity(content.FullPath("art"))))
                    warning = $"{File} was drawn from other art recipes than those in {content.FullPath("art")}; build the game again to redraw it";
                using var pack = System.IO.File.OpenHandle(File);
                var next = -1;
                var workers = Enumerable.Range(0, Math.Clamp(Environment.ProcessorCount - 1, 1, 4)).Select(_ => Task.Run(() =>
                {
                    for (var i = Interlocked.Increment(ref next); i < table.Entries.Count; i = Interlocked.Increment(ref next))
                    {
                        var e = table.Entries[i];
                        if (!catalog.TryGet(e.Name, out SpriteInfo _)) continue;
                        _ready.Add((e.Name, ArtPack.ReadSprite(pack, e, File)));
                    }
                })).ToArray();
                try
                {
                    Task.WaitAll(workers);
                }
                catch (AggregateException all)
                {
                    System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(all.InnerExceptions[0]);
                }
                return (catalog, warning);
            }
            finally
            {
                _ready.CompleteAdding();
            }
        }

        /// <summary>
        /// Uploads every sprite as it comes. Throws <see cref="SpriteRecipeException"/> for a broken recipe file,
        /// <see cref="InvalidDataException"/> or <see cref="IOException"/> for a missing or damaged pack.
        /// </summary>
        public SpriteAtlas Finish(GameLog? log = null)
        {
            if (!Raylib.IsWindowReady()) throw new InvalidOperationException("finish loading the sprites after the window is open");
            var textures = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
            long pixels = 0;
            var uploading = new Stopwatch();
            try
            {
                foreach (var (name, image) in _ready.GetConsumingEnumerable())
                {
                    uploading.Start();
                    textures[name] = Upload(image);
                    uploading.Stop();
                    pixels += (long)image.Width * image.Height;
                }
                var (catalog, warning) = _work.GetAwaiter().GetResult();
                if (warning is not null) log?.Warn(warning);
                return new SpriteAtlas(catalog, textures, _clock.Elapsed, uploading.Elapsed, pixels);
            }
            catch
            {
                foreach (var t in textures.Values) Raylib.UnloadTexture(t);
                // The workers stop at the next sprite once nobody takes them any more.
                while (!_work.IsCompleted && _ready.TryTake(out _, 50)) { }
                throw;
            }
            finally
            {
                if (_work.IsCompleted) _ready.Dispose();
            }
        }
    }

    /// <summary>Loads the whole pack now (the window must be open).</summary>
    public static SpriteAtlas Load(ContentFiles content, GameLog? log = null) => Begin(content).Finish(log);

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
}
