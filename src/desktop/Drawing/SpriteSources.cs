using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Drawing;

/// <summary>Picks the sprite source for the window: the baked art when this build has it, placeholders otherwise.</summary>
internal static partial class SpriteSources
{
    public static ISpriteSource Create(ContentFiles content)
    {
        ISpriteSource? baked = null;
        CreateBaked(content, ref baked);
        return baked ?? new PlaceholderSprites();
    }

    static partial void CreateBaked(ContentFiles content, ref ISpriteSource? source);
}
