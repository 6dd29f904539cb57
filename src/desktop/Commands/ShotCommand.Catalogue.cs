using Tinkerfall.Desktop.Art;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Commands;

internal static partial class ShotCommand
{
    static partial void RenderCatalogue(ContentFiles content, string outPng, ref bool done)
    {
        var atlas = SpriteAtlas.Load(content);
        try
        {
            CatalogueSheet.Render(content, atlas, outPng);
            done = true;
        }
        finally
        {
            atlas.Unload();
        }
    }
}
