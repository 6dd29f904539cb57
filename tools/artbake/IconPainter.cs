using Tinkerfall.Platform;

namespace Tinkerfall.ArtBake;

/// <summary>
/// The application icon, drawn from the game's own sprites: a level button as the tile, a ball on it and a star
/// over its corner. Each sprite is rasterised at the icon's own size (never scaled afterwards), so every size is sharp.
/// </summary>
internal static class IconPainter
{
    /// <summary>Sprite, centre (0..1 of the icon, y down) and longest side (0..1 of the icon), back to front.</summary>
    private static readonly (string Sprite, float X, float Y, float Side)[] Layers =
    [
        ("button_level", 0.5f, 0.5f, 1f),
        ("ball_soccer", 0.47f, 0.53f, 0.56f),
        ("star", 0.76f, 0.25f, 0.36f),
    ];

    public static BakedImage Paint(SpriteCatalog catalog, GlyphSource glyphs, int size)
    {
        var rgba = new byte[size * size * 4];
        foreach (var (name, cx, cy, side) in Layers)
        {
            if (!catalog.TryGet(name, out var sprite)) throw new InvalidDataException($"the icon needs the sprite '{name}', which the catalogue lacks");
            var recipe = sprite.Recipe;
            var density = side * size / MathF.Max(recipe.Canvas.X, recipe.Canvas.Y);
            var image = SpriteRasterizer.Render(recipe, glyphs, density);
            Over(rgba, size, image, (int)MathF.Round(cx * size - image.Width * 0.5f), (int)MathF.Round(cy * size - image.Height * 0.5f));
        }
        return new BakedImage(rgba, size, size);
    }

    /// <summary>Straight-alpha "over" of <paramref name="top"/> onto the canvas at (<paramref name="left"/>, <paramref name="upper"/>).</summary>
    private static void Over(byte[] canvas, int size, BakedImage top, int left, int upper)
    {
        for (var y = 0; y < top.Height; y++)
        {
            var cy = upper + y;
            if (cy < 0 || cy >= size) continue;
            for (var x = 0; x < top.Width; x++)
            {
                var cx = left + x;
                if (cx < 0 || cx >= size) continue;
                var s = (y * top.Width + x) * 4;
                var d = (cy * size + cx) * 4;
                var sa = top.Rgba[s + 3] / 255f;
                if (sa <= 0f) continue;
                var da = canvas[d + 3] / 255f;
                var a = sa + da * (1 - sa);
                for (var k = 0; k < 3; k++)
                    canvas[d + k] = (byte)MathF.Round((top.Rgba[s + k] * sa + canvas[d + k] * da * (1 - sa)) / a);
                canvas[d + 3] = (byte)MathF.Round(a * 255f);
            }
        }
    }
}
