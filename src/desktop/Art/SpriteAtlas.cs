using Microsoft.Win32.SafeHandles;
using Raylib_cs;
using Tinkerfall.Desktop.Host;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Art;

/// <summary>
/// Every sprite of the art catalogue as a texture, from the art pack the build drew (see <see cref="ArtPack"/>): each
/// sprite is uploaded with its finished mipmap levels and trilinear filtering, so sprites stay crisp when scaled down.
/// Each sprite has its own texture, so mipmaps never bleed between sprites. Textures hold straight (not
/// premultiplied) alpha, for Raylib's default blending.
/// </summary>
/// <remarks>
/// Small sprites (most of them: items, buttons, marks) are unpacked on worker threads while the window opens and
/// uploaded at start. Big ones (the backgrounds, the panels, the title) are unpacked the first time something draws
/// them, and let go again once nothing has drawn them for <see cref="IdleSecondsBeforeRelease"/>: a run only holds
/// the big pictures of the screens it shows, not every level's. Each sprite's pixels are let go as soon as its texture
/// holds them, and the pack file is read sprite by sprite, never whole.
/// </remarks>
public sealed partial class SpriteAtlas
{
    /// <summary>Sprites with at least this many bytes (mipmaps included) wait until they are first drawn.</summary>
    public const int OnDemandFromBytes = 1 << 20;

    public const double IdleSecondsBeforeRelease = 20;

    private readonly Dictionary<string, Texture2D> _textures;
    private readonly Dictionary<string, ArtPack.Entry> _onDemand;
    private readonly Dictionary<string, long> _lastDrawn = new(StringComparer.Ordinal);
    private readonly SafeFileHandle? _pack;
    private readonly string _file;
    private readonly GameLog? _log;
    private long _nextReleaseCheck;

    private SpriteAtlas(SpriteCatalog catalog, Dictionary<string, Texture2D> textures, Dictionary<string, ArtPack.Entry> onDemand,
        string file, GameLog? log, TimeSpan loadTime, TimeSpan uploadTime, long pixels)
    {
        Catalog = catalog;
        _textures = textures;
        _onDemand = onDemand;
        _file = file;
        _log = log;
        _pack = onDemand.Count > 0 ? File.OpenHandle(file) : null;
        LoadTime = loadTime;
        UploadTime = uploadTime;
        Pixels = pixels;
    }

    public SpriteCatalog Catalog { get; }

    /// <summary>How long unpacking and uploading the start's sprites took, from the start of the load.</summary>
    public TimeSpan LoadTime { get; }

    /// <summary>The part of <see cref="LoadTime"/> spent handing pixels to the GL driver.</summary>
    public TimeSpan UploadTime { get; }

    /// <summary>Texture pixels uploaded at start (mipmaps not counted).</summary>
    public long Pixels { get; }

    /// <summary>Sprites uploaded at start.</summary>
    public int Count => _textures.Count;

    /// <summary>Sprites the pack has, uploaded or waiting to be drawn.</summary>
    public int Available => _textures.Count + _onDemand.Count(e => !_textures.ContainsKey(e.Key));

    /// <summary>Sprites held as textures right now.</summary>
    public int Resident => _textures.Count;

    /// <summary>The art pack for <paramref name="content"/>: in the content folder, else in the one next to the program.</summary>
    public static string PackFile(ContentFiles content)
    {
        var inContent = Path.Combine(content.Root, ArtPack.FileName);
        if (File.Exists(inContent)) return inContent;
        var beside = Path.Combine(AppContext.BaseDirectory, "content", ArtPack.FileName);
        return File.Exists(beside) ? beside : inContent;
    }

    /// <summary>The texture of a sprite and the part of it that holds the sprite; a big sprite is unpacked on its first call.</summary>
    public bool TryGet(string name, out Texture2D texture, out Rectangle source)
    {
        if (_textures.TryGetValue(name, out texture) || TryUnpack(name, out texture))
        {
            if (_onDemand.ContainsKey(name)) _lastDrawn[name] = Environment.TickCount64;
            source = new Rectangle(0, 0, texture.Width, texture.Height);
            return true;
        }
        source = default;
        return false;
    }

    private bool TryUnpack(string name, out Texture2D texture)
    {
        texture = default;
        if (_pack is null || !_onDemand.TryGetValue(name, out var entry)) return false;
        try
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            texture = Upload(ArtPack.ReadSprite(_pack, entry, _file));
            _textures[name] = texture;
            _log?.Info($"sprite '{name}' unpacked when first drawn, in {clock.Elapsed.TotalMilliseconds:0} ms");
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            // Drawn as a placeholder from now on; said once.
            _onDemand.Remove(name);
            _log?.Error($"sprite '{name}' cannot be unpacked, it is drawn as a placeholder: {e.Message}");
            return false;
        }
    }

    /// <summary>Call once a drawn frame: big sprites nothing drew for a while are let go (checked every few seconds).</summary>
    public void EndFrame()
    {
        var now = Environment.TickCount64;
        if (now < _nextReleaseCheck) return;
        _nextReleaseCheck = now + 2000;
        var released = 0;
        foreach (var (name, drawn) in _lastDrawn)
        {
            if (now - drawn < IdleSecondsBeforeRelease * 1000 || !_textures.Remove(name, out var texture)) continue;
            Raylib.UnloadTexture(texture);
            _lastDrawn.Remove(name);
            released++;
        }
        if (released > 0) NativeHeap.Trim();
    }

    public void Unload()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        _pack?.Dispose();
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
