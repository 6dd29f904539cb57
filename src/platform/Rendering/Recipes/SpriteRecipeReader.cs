/*
 * Turns the art index into finished SpriteInfo objects in two passes. ReadAll parses the index and
 * the palette, and Collect then notes the raw JSON of each sprite and its place in the order
 * without reading the recipes. Only after that does Get turn each name into a SpriteInfo through
 * ReadSprite, so a recipe may refer to a sprite that a later file defines. The dictionaries and
 * the palette live in one reader made for a single ReadAll call. The JSON elements borrow from
 * their parsed documents, so reading must end before those are disposed.
 */
using System.Numerics;
using System.Text.Json;

namespace Tinkerfall.Platform;

/// <summary>
/// Reads content/art: the index names the palette and the recipe files; each recipe file holds
/// <c>{"sprites": {name: recipe}}</c>. Every fault names the file and the JSON path. A sprite may draw
/// another one inside it (<c>"use"</c>), so sprites are read on demand with a guard against loops.
/// </summary>
internal sealed partial class SpriteRecipeReader
{
    public const string IndexFile = "art/index.json";

    /// <summary>
    /// The names ReadSprite passes to OnlyKeys for a recipe. "note" is listed but not read here,
    /// which leaves room for an author's remark; a new setting has to be added here as well as read
    /// below.
    /// </summary>
    private static readonly string[] SpriteKeys = ["size", "pivot", "ui", "border", "density", "shapes", "note"];

    /// <summary>
    /// Raw recipes by sprite name, filled completely by Collect before the first Get. The file is
    /// kept so that faults and duplicate names can be traced to it.
    /// </summary>
    private readonly Dictionary<string, (string File, JsonElement Json)> _sources = new();
    private readonly Dictionary<string, SpriteInfo> _read = new();
    /// <summary>
    /// Names whose ReadSprite call is still running, which is how Get notices a loop.
    /// </summary>
    private readonly HashSet<string> _reading = new();
    /// <summary>
    /// Set by ReadAll before any sprite is read; ReadSprite relies on it for default densities,
    /// outlines and shading.
    /// </summary>
    private SpritePalette _palette = null!;

    private SpriteRecipeReader() { }

    /// <summary>All sprites in the content folder, in file order; empty when it has no art index.</summary>
    public static List<SpriteInfo> ReadAll(ContentFiles content)
    {
        var indexText = content.TryReadText(IndexFile);
        if (indexText is null) return new List<SpriteInfo>();
        // Parse adds each document here, so the finally block releases them even when a later file
        // is faulty.
        var documents = new List<JsonDocument>();
        try
        {
            var index = Parse(indexText, IndexFile, documents);
            RecipeJson.OnlyKeys(index, IndexFile, "$", "palette", "files", "note");
            var reader = new SpriteRecipeReader();
            var paletteFile = ArtPath(RecipeJson.Required(index, "palette", IndexFile, "$"), IndexFile, "$.palette");
            var paletteText = content.TryReadText(paletteFile) ?? throw new SpriteRecipeException(IndexFile, "$.palette", $"there is no palette file '{paletteFile}'");
            reader._palette = SpritePalette.Read(Parse(paletteText, paletteFile, documents), paletteFile);

            var files = RecipeJson.Required(index, "files", IndexFile, "$");
            if (files.ValueKind != JsonValueKind.Array) throw new SpriteRecipeException(IndexFile, "$.files", "expected a list of recipe files");
            var order = new List<string>();
            var i = 0;
            foreach (var f in files.EnumerateArray())
            {
                var file = ArtPath(f, IndexFile, $"$.files[{i}]");
                var text = content.TryReadText(file) ?? throw new SpriteRecipeException(IndexFile, $"$.files[{i}]", $"there is no recipe file '{file}'");
                reader.Collect(Parse(text, file, documents), file, order);
                i++;
            }
            var result = new List<SpriteInfo>(order.Count);
            // Runs inside the try because the stored elements become unusable once their documents
            // are disposed. Names already read are answered from the cache, so the result keeps
            // file order whatever order the recipes were read in.
            foreach (var name in order) result.Add(reader.Get(name, null, null));
            return result;
        }
        finally
        {
            foreach (var d in documents) d.Dispose();
        }
    }

    private static string ArtPath(JsonElement value, string file, string path)
    {
        // A value that is not a string becomes empty text and fails the same test as a bad name.
        // "props/crate.json" gives "art/props/crate.json", while "../crate.json" and "/crate.json"
        // are refused.
        var name = value.ValueKind == JsonValueKind.String ? value.GetString()! : "";
        if (name.Length == 0 || name.Contains("..") || name.StartsWith('/') || !name.EndsWith(".json", StringComparison.Ordinal))
            throw new SpriteRecipeException(file, path, "expected the name of a .json file inside the art folder");
        return "art/" + name;
    }

    private static JsonElement Parse(string text, string file, List<JsonDocument> documents)
    {
        try
        {
            var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            documents.Add(doc);
            return doc.RootElement;
        }
        catch (JsonException e)
        {
            // LineNumber counts from zero, so one is added to match what a text editor shows.
            throw new SpriteRecipeException(file, e.Path ?? "$", $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    private void Collect(JsonElement root, string file, List<string> order)
    {
        RecipeJson.OnlyKeys(root, file, "$", "sprites", "note");
        var sprites = RecipeJson.Required(root, "sprites", file, "$");
        if (sprites.ValueKind != JsonValueKind.Object) throw new SpriteRecipeException(file, "$.sprites", "expected an object of name: recipe");
        foreach (var p in sprites.EnumerateObject())
        {
            if (!SpritePalette.NamePattern().IsMatch(p.Name))
                throw new SpriteRecipeException(file, $"$.sprites.{p.Name}", $"'{p.Name}' is not a sprite name (lower_snake_case)");
            // Catches a name repeated within one file as well as across files, since
            // EnumerateObject yields both properties. Without it the second recipe would replace
            // the first and the name would stand twice in the order.
            if (_sources.TryGetValue(p.Name, out var earlier))
                throw new SpriteRecipeException(file, $"$.sprites.{p.Name}", $"sprite '{p.Name}' is already defined in {earlier.File}");
            _sources[p.Name] = (file, p.Value);
            order.Add(p.Name);
        }
    }

    /// <summary>The sprite called <paramref name="name"/>, read now if it has not been.</summary>
    private SpriteInfo Get(string name, string? askingFile, string? askingPath)
    {
        // The finished cache must be asked before the loop guard, so that several sprites can
        // share one that is already read.
        if (_read.TryGetValue(name, out var done)) return done;
        if (!_sources.TryGetValue(name, out var source))
            throw new SpriteRecipeException(askingFile ?? IndexFile, askingPath ?? "$", $"there is no sprite '{name}'");
        // Add returns false when the name is already being read. If a uses b and b uses a, the
        // nested request for a arrives while a is still in the set and is reported at the place
        // that asked, instead of recursing without end.
        if (!_reading.Add(name))
            throw new SpriteRecipeException(askingFile ?? source.File, askingPath ?? "$", $"sprite '{name}' uses itself");
        var info = ReadSprite(name, source.File, source.Json, $"$.sprites.{name}");
        // Reached only on success. A fault leaves the name in the set, but the exception also ends
        // ReadAll and the reader with it.
        _reading.Remove(name);
        _read[name] = info;
        return info;
    }

    private SpriteInfo ReadSprite(string name, string file, JsonElement json, string path)
    {
        RecipeJson.OnlyKeys(json, file, path, SpriteKeys);
        // Read first because the unit, the size limits, the density range and the default outline
        // depend on it.
        var ui = RecipeJson.Bool(json, "ui", file, path, false);
        var max = ui ? 4096f : 64f;
        var min = ui ? 1f : 0.01f;
        var sizeValues = RecipeJson.Numbers(RecipeJson.Required(json, "size", file, path), file, $"{path}.size", 2, what: "width, height");
        for (var i = 0; i < 2; i++)
            if (sizeValues[i] < min || sizeValues[i] > max)
                throw new SpriteRecipeException(file, $"{path}.size[{i}]", $"a {(ui ? "UI sprite's size (UI pixels)" : "sprite's size (world units)")} must lie in {min} ... {max}");
        var size = new Vector2(sizeValues[0], sizeValues[1]);
        var pivot = RecipeJson.Point(json, "pivot", file, path, new Vector2(0.5f, 0.5f));
        if (pivot.X is < -2 or > 3 || pivot.Y is < -2 or > 3) throw new SpriteRecipeException(file, $"{path}.pivot", "a pivot is normalised over the size (0 ... 1, a little beyond is allowed)");

        // Shapes are drawn on a canvas of 100 units per world unit, or one per UI pixel. A world
        // sprite of 1.5 x 0.8 gets a canvas of 150 x 80.
        var unitsPerSize = ui ? 1f : 100f;
        var canvas = size * unitsPerSize;
        var border = Vector4.Zero;
        if (json.TryGetProperty("border", out var b))
        {
            var v = RecipeJson.Numbers(b, file, $"{path}.border", 4, what: "left, top, right, bottom");
            border = new Vector4(v[0], v[1], v[2], v[3]);
            // Opposite sides are added: left and right against the width, top and bottom against
            // the height. With a width of 100, borders of 60 and 50 fail because they sum to 110.
            // The border stays in the sprite's own units and is not scaled to the canvas.
            if (v.Any(x => x < 0) || v[0] + v[2] > size.X || v[1] + v[3] > size.Y)
                throw new SpriteRecipeException(file, $"{path}.border", "a nine-slice border is non-negative and fits inside the size");
        }
        var density = RecipeJson.Number(json, "density", file, path, ui ? _palette.UiDensity : _palette.WorldDensity, ui ? 0.25f : 8f, ui ? 8f : 1024f);
        // The with expression makes a copy, so the palette's shared shading keeps its own width. A
        // world outline of 0.03 becomes 3 canvas units.
        var style = _palette.Shade with { OutlineWidth = (ui ? _palette.UiOutline : _palette.WorldOutline) * unitsPerSize };

        var shapesJson = RecipeJson.Required(json, "shapes", file, path);
        if (shapesJson.ValueKind != JsonValueKind.Array || shapesJson.GetArrayLength() == 0)
            throw new SpriteRecipeException(file, $"{path}.shapes", "a sprite needs a non-empty list of shapes");
        var shapes = new List<SpriteShape>();
        // One id map per sprite, handed to each of its shapes through ShapeContext; ids therefore
        // don't carry over to another sprite.
        var ids = new Dictionary<string, SpriteShape>();
        var i2 = 0;
        foreach (var s in shapesJson.EnumerateArray())
        {
            ReadShape(s, new ShapeContext(file, $"{path}.shapes[{i2}]", style, ids, ui), shapes);
            i2++;
        }
        // Density is divided by the same factor that enlarged the canvas, so their product is
        // unchanged. A world size of 2 at density 128 gives a canvas of 200 at 1.28, still 256
        // across.
        var recipe = new SpriteRecipe(canvas, density / unitsPerSize, shapes, style);
        return new SpriteInfo(name, file, size, pivot, ui, border, recipe);
    }

    /// <summary>
    /// What stays the same while one entry of the shapes list is read, plus the JSON path that its
    /// faults should name.
    /// </summary>
    private readonly record struct ShapeContext(string File, string Path, SpriteStyle Style, Dictionary<string, SpriteShape> Ids, bool Ui);
}
