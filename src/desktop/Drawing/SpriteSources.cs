using Tinkerfall.Desktop.Art;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Drawing;

internal static class SpriteSources
{
    /// <summary>Starts unpacking the art on worker threads; called before the window opens, so the two overlap.</summary>
    public static SpriteAtlas.Loading Begin(ContentFiles content) => SpriteAtlas.Begin(content);

    /// <summary>The textures of a load from <see cref="Begin"/> (the window must be open), or placeholders when the art cannot be had.</summary>
    public static ISpriteSource Create(SpriteAtlas.Loading loading, GameLog log)
    {
        try
        {
            var atlas = loading.Finish(log);
            log.Info($"{atlas.Count} sprites unpacked from {loading.File} in {atlas.LoadTime.TotalMilliseconds:0} ms (upload {atlas.UploadTime.TotalMilliseconds:0} ms), {atlas.Available - atlas.Count} big ones when first drawn");
            return new ArtSprites(atlas);
        }
        catch (SpriteRecipeException e)
        {
            log.Error($"the art catalogue cannot be read, sprites are drawn as placeholders: {e.Message}");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            log.Error($"the art pack cannot be read, sprites are drawn as placeholders: {e.Message}");
        }
        return new PlaceholderSprites();
    }
}
