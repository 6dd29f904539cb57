using Tinkerfall.Desktop.Art;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Drawing;

internal static partial class SpriteSources
{
    /// <summary>Starts drawing the art on worker threads; called before the window opens, so the two overlap.</summary>
    public static SpriteAtlas.SpriteBake? Begin(ContentFiles content)
    {
        SpriteAtlas.SpriteBake? bake = null;
        BeginBaked(content, ref bake);
        return bake;
    }

    /// <summary>The textures of a bake from <see cref="Begin"/> (the window must be open), or placeholders.</summary>
    public static ISpriteSource Create(SpriteAtlas.SpriteBake? bake)
    {
        ISpriteSource? baked = null;
        if (bake is not null) CreateBaked(bake, ref baked);
        return baked ?? new PlaceholderSprites();
    }

    static partial void BeginBaked(ContentFiles content, ref SpriteAtlas.SpriteBake? bake);

    static partial void CreateBaked(SpriteAtlas.SpriteBake bake, ref ISpriteSource? source);
}
