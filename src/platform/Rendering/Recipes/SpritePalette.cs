using System.Text.Json;
using System.Text.RegularExpressions;

namespace Tinkerfall.Platform;

/// <summary>
/// The one palette every sprite draws from, with the shared outline and shading. Sprites name palette colours
/// ("red", "ink@0.5" for half opacity) and never give raw colour values, so the whole game keeps one look.
/// </summary>
internal sealed partial class SpritePalette
{
    private readonly Dictionary<string, Color> _colors;

    private SpritePalette(Dictionary<string, Color> colors, Color outline, float worldOutline, float uiOutline, SpriteStyle shade, float worldDensity, float uiDensity)
    {
        _colors = colors;
        Outline = outline;
        WorldOutline = worldOutline;
        UiOutline = uiOutline;
        Shade = shade;
        WorldDensity = worldDensity;
        UiDensity = uiDensity;
    }

    public Color Outline { get; }

    /// <summary>Outline width in world units.</summary>
    public float WorldOutline { get; }

    /// <summary>Outline width in UI pixels.</summary>
    public float UiOutline { get; }

    /// <summary>Shading amounts; its outline width is unused.</summary>
    public SpriteStyle Shade { get; }

    /// <summary>Texture pixels per world unit.</summary>
    public float WorldDensity { get; }

    /// <summary>Texture pixels per UI pixel.</summary>
    public float UiDensity { get; }

    public IEnumerable<string> ColorNames => _colors.Keys;

    [GeneratedRegex("^[a-z][a-z0-9_]*$")]
    internal static partial Regex NamePattern();

    /// <summary>Reads "name" or "name@alpha" (alpha 0 ... 1 multiplies the colour's own).</summary>
    public Color Resolve(JsonElement value, string file, string path)
    {
        if (value.ValueKind != JsonValueKind.String) throw new SpriteRecipeException(file, path, "a colour is a palette name such as \"red\" or \"ink@0.5\"");
        var text = value.GetString()!;
        var at = text.IndexOf('@');
        var name = at < 0 ? text : text[..at];
        if (!_colors.TryGetValue(name, out var color))
            throw new SpriteRecipeException(file, path, $"'{name}' is not a palette colour (the palette has {string.Join(", ", _colors.Keys)})");
        if (at < 0) return color;
        if (!float.TryParse(text.AsSpan(at + 1), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var alpha) || alpha is < 0 or > 1)
            throw new SpriteRecipeException(file, path, $"'{text}': the opacity after '@' must be a number from 0 to 1");
        return color.WithAlpha(color.A * alpha);
    }

    public static SpritePalette Read(JsonElement root, string file)
    {
        RecipeJson.OnlyKeys(root, file, "$", "colors", "outline", "shade", "density", "note");
        var colorsJson = RecipeJson.Required(root, "colors", file, "$");
        if (colorsJson.ValueKind != JsonValueKind.Object) throw new SpriteRecipeException(file, "$.colors", "the colours are an object of name: \"#rrggbb\"");
        var colors = new Dictionary<string, Color>();
        foreach (var p in colorsJson.EnumerateObject())
        {
            var path = $"$.colors.{p.Name}";
            if (!NamePattern().IsMatch(p.Name)) throw new SpriteRecipeException(file, path, $"'{p.Name}' is not a colour name (lower_snake_case)");
            if (p.Value.ValueKind != JsonValueKind.String || !Color.TryParseHex(p.Value.GetString()!, out var c))
                throw new SpriteRecipeException(file, path, "a palette colour is \"#rrggbb\" or \"#rrggbbaa\"");
            colors[p.Name] = c;
        }
        if (colors.Count == 0) throw new SpriteRecipeException(file, "$.colors", "the palette has no colours");
        var palette = new SpritePalette(colors, default, 0, 0, new SpriteStyle(0, 0, 0, 0), 0, 0);

        var outline = RecipeJson.Required(root, "outline", file, "$");
        RecipeJson.OnlyKeys(outline, file, "$.outline", "color", "world", "ui");
        var outlineColor = palette.Resolve(RecipeJson.Required(outline, "color", file, "$.outline"), file, "$.outline.color");
        var world = RecipeJson.Number(outline, "world", file, "$.outline", 0.04f, 0.001f, 1f);
        var ui = RecipeJson.Number(outline, "ui", file, "$.outline", 3f, 0.1f, 64f);

        var shade = RecipeJson.Required(root, "shade", file, "$");
        RecipeJson.OnlyKeys(shade, file, "$.shade", "light", "dark", "rim");
        var style = new SpriteStyle(
            RecipeJson.Number(shade, "light", file, "$.shade", 0.15f, 0, 1),
            RecipeJson.Number(shade, "dark", file, "$.shade", 0.15f, 0, 1),
            RecipeJson.Number(shade, "rim", file, "$.shade", 0.1f, 0, 1), 0);

        var density = RecipeJson.Required(root, "density", file, "$");
        RecipeJson.OnlyKeys(density, file, "$.density", "world", "ui");
        return new SpritePalette(colors, outlineColor, world, ui, style,
            RecipeJson.Number(density, "world", file, "$.density", 160f, 8f, 1024f),
            RecipeJson.Number(density, "ui", file, "$.density", 2f, 0.25f, 8f));
    }
}
