using System.Numerics;
using Raylib_cs;
using Tinkerfall.Desktop.Art;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Drawing;

/// <summary>The art catalogue baked into textures at start-up.</summary>
internal sealed class ArtSprites : ISpriteSource, IDisposable
{
    private readonly SpriteAtlas _atlas;
    private readonly Dictionary<string, SpriteLook> _looks = new(StringComparer.Ordinal);

    public ArtSprites(SpriteAtlas atlas)
    {
        _atlas = atlas;
        foreach (var s in atlas.Catalog.Sprites) _looks[s.Name] = new SpriteLook(s.Size, s.Pivot, s.Border);
    }

    public bool TryGetTexture(string name, out Texture2D texture, out Rectangle source) => _atlas.TryGet(name, out texture, out source);

    public SpriteLook? Info(string name) => _looks.TryGetValue(name, out var look) ? look : null;

    public void Dispose() => _atlas.Unload();
}

internal static partial class SpriteSources
{
    static partial void BeginBaked(ContentFiles content, ref SpriteAtlas.SpriteBake? bake) =>
        bake = SpriteAtlas.Begin(content, BakedArtCache.FileIn(RuntimeOptions.DefaultHomeFolder()));

    static partial void CreateBaked(SpriteAtlas.SpriteBake bake, ref ISpriteSource? source)
    {
        try
        {
            var atlas = bake.Finish();
            Console.Error.WriteLine($"[info] {atlas.Catalog.Count} sprites {(atlas.FromCache ? "read from the art cache" : "baked")} in {atlas.BakeTime.TotalMilliseconds:0} ms");
            source = new ArtSprites(atlas);
        }
        catch (SpriteRecipeException e)
        {
            Console.Error.WriteLine($"[error] the art catalogue cannot be baked, sprites are drawn as placeholders: {e.Message}");
        }
    }
}
