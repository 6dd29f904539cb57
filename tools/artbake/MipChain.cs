using System.Runtime.CompilerServices;
using Tinkerfall.Desktop.Art;

namespace Tinkerfall.ArtBake;

/// <summary>
/// The mipmap chain of a baked sprite, made on the CPU with a 2×2 box filter down to 1×1, as the GL driver's
/// own generation does. Made with the bake and shipped in the art pack, so a start uploads finished levels instead
/// of asking the driver to generate them (on a software renderer that took most of the start-up).
/// Transparent pixels already carry their neighbours' colours, so straight averaging grows no dark fringes.
/// </summary>
internal static class MipChain
{
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static MippedImage Build(BakedImage image)
    {
        var levels = ArtPack.LevelsFor(image.Width, image.Height);
        var data = new byte[ArtPack.BytesFor(image.Width, image.Height, levels)];
        Buffer.BlockCopy(image.Rgba, 0, data, 0, image.Width * image.Height * 4);
        int w = image.Width, h = image.Height, at = 0;
        for (var level = 1; level < levels; level++)
        {
            var nw = Math.Max(1, w >> 1);
            var nh = Math.Max(1, h >> 1);
            var next = at + w * h * 4;
            for (var y = 0; y < nh; y++)
            {
                var y0 = Math.Min(2 * y, h - 1);
                var y1 = Math.Min(2 * y + 1, h - 1);
                for (var x = 0; x < nw; x++)
                {
                    var x0 = Math.Min(2 * x, w - 1);
                    var x1 = Math.Min(2 * x + 1, w - 1);
                    int a = at + (y0 * w + x0) * 4, b = at + (y0 * w + x1) * 4, c = at + (y1 * w + x0) * 4, d = at + (y1 * w + x1) * 4;
                    var o = next + (y * nw + x) * 4;
                    for (var k = 0; k < 4; k++) data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                }
            }
            at = next;
            w = nw;
            h = nh;
        }
        return new MippedImage(data, image.Width, image.Height, levels);
    }
}
