using Raylib_cs;
using Tinkerfall.Desktop.Art;

namespace Tinkerfall.Desktop.Drawing;

/// <summary>The art catalogue's textures, from the art pack.</summary>
internal sealed class ArtSprites : ISpriteSource, IDisposable
{
    private readonly Dictionary<string, SpriteLook> _looks = new(StringComparer.Ordinal);

    public ArtSprites(SpriteAtlas atlas)
    {
        Atlas = atlas;
        foreach (var s in atlas.Catalog.Sprites) _looks[s.Name] = new SpriteLook(s.Size, s.Pivot, s.Border);
    }

    public SpriteAtlas Atlas { get; }

    public bool TryGetTexture(string name, out Texture2D texture, out Rectangle source) => Atlas.TryGet(name, out texture, out source);

    public SpriteLook? Info(string name) => _looks.TryGetValue(name, out var look) ? look : null;

    public void Dispose() => Atlas.Unload();
}
