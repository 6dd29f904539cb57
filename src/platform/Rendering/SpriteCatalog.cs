using System.Collections.Concurrent;

namespace Tinkerfall.Platform;

/// <summary>
/// The art catalogue: every sprite recipe in content/art by name, with its size and pivot. Headless code uses it for
/// sizes and aspect ratios; the desktop bakes the recipes into textures. A content folder without an art index has an
/// empty catalogue; a broken recipe file throws <see cref="SpriteRecipeException"/> naming the file and JSON path.
/// </summary>
public sealed class SpriteCatalog
{
    private static readonly ConcurrentDictionary<string, SpriteCatalog> Cache = new(StringComparer.Ordinal);

    private readonly Dictionary<string, SpriteInfo> _byName;
    private readonly List<SpriteInfo> _inOrder;

    private SpriteCatalog(List<SpriteInfo> sprites)
    {
        _inOrder = sprites;
        _byName = sprites.ToDictionary(s => s.Name, StringComparer.Ordinal);
    }

    /// <summary>The catalogue of a content folder, read once and kept for the rest of the run.</summary>
    public static SpriteCatalog Load(ContentFiles content) => Cache.GetOrAdd(content.Root, _ => Read(content));

    /// <summary>Reads the catalogue afresh, bypassing the cache (tools that watch recipe files, tests).</summary>
    public static SpriteCatalog Read(ContentFiles content) => new(SpriteRecipeReader.ReadAll(content));

    /// <summary>Sprite names in the order the recipe files list them.</summary>
    public IEnumerable<string> Names => _inOrder.Select(s => s.Name);

    /// <summary>Every sprite in file order.</summary>
    public IReadOnlyList<SpriteInfo> Sprites => _inOrder;

    public int Count => _inOrder.Count;

    public bool TryGet(string name, out SpriteInfo info)
    {
        if (_byName.TryGetValue(name, out var found))
        {
            info = found;
            return true;
        }
        info = null!;
        return false;
    }
}
