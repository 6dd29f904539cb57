using System.Collections.Concurrent;
using System.Diagnostics;
using Tinkerfall.Desktop.Art;
using Tinkerfall.Platform;

namespace Tinkerfall.ArtBake;

/// <summary>
/// The build's art step: takes the game's font out of its package, draws every sprite of the art catalogue with the
/// game's rasteriser into the compressed art pack, and draws the application icon in each system's format.
/// <c>artbake --content DIR --font-assembly FILE --out DIR</c>; the desktop's build runs it when a recipe, the font
/// or this tool changes.
/// </summary>
public static class Program
{
    public const string RegularFont = "Inter-Regular.ttf";
    public const string BoldFont = "Inter-Bold.ttf";

    public static int Main(string[] args)
    {
        string? content = null, fontAssembly = null, output = null;
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--content": content = args[i + 1]; break;
                case "--font-assembly": fontAssembly = args[i + 1]; break;
                case "--out": output = args[i + 1]; break;
                default:
                    Console.Error.WriteLine($"artbake: unknown option {args[i]}");
                    return 2;
            }
        }
        if (content is null || fontAssembly is null || output is null || args.Length % 2 != 0)
        {
            Console.Error.WriteLine("usage: artbake --content DIR --font-assembly FILE --out DIR");
            return 2;
        }
        try
        {
            var clock = Stopwatch.StartNew();
            var bold = WriteFonts(fontAssembly, Path.Combine(output, "fonts"));
            var glyphs = new GlyphSource(bold);
            var files = new ContentFiles(content);
            var catalog = SpriteCatalog.Read(files);
            var sprites = Bake(catalog, glyphs);
            var pack = Path.Combine(output, ArtPack.FileName);
            ArtPack.Write(pack, ArtPack.RecipeIdentity(files.FullPath("art")), sprites);
            WriteIcons(catalog, glyphs, Path.Combine(output, "icons"));
            var raw = sprites.Sum(s => (long)s.Image.Data.Length);
            Console.WriteLine($"artbake: {sprites.Count} sprites, {raw / 1e6:0.0} MB of pixels packed into {new FileInfo(pack).Length / 1e6:0.00} MB in {clock.Elapsed.TotalSeconds:0.0} s");
            return 0;
        }
        catch (Exception e) when (e is SpriteRecipeException or InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"artbake: {e.Message}");
            return 1;
        }
    }

    /// <summary>Every sprite with its mipmaps, biggest first (the pack is unpacked in this order).</summary>
    internal static List<(string Name, MippedImage Image)> Bake(SpriteCatalog catalog, GlyphSource glyphs)
    {
        var done = new ConcurrentDictionary<string, MippedImage>(StringComparer.Ordinal);
        var biggestFirst = catalog.Sprites.OrderByDescending(s => s.Recipe.Canvas.X * s.Recipe.Canvas.Y * s.Recipe.PixelsPerCanvasUnit * s.Recipe.PixelsPerCanvasUnit).ToList();
        Parallel.ForEach(biggestFirst, s => done[s.Name] = MipChain.Build(SpriteRasterizer.Render(s.Recipe, glyphs)));
        return biggestFirst.Select(s => (s.Name, done[s.Name])).ToList();
    }

    /// <summary>Writes the regular and bold faces and the font's licence; returns the bold face's file.</summary>
    private static string WriteFonts(string fontAssembly, string folder)
    {
        var fonts = FontPackage.TrueTypeFiles(fontAssembly);
        Directory.CreateDirectory(folder);
        foreach (var name in new[] { RegularFont, BoldFont })
        {
            if (!fonts.TryGetValue(name, out var bytes)) throw new InvalidDataException($"{fontAssembly}: it has no {name}");
            WriteIfChanged(Path.Combine(folder, name), bytes);
        }
        var face = fonts[RegularFont];
        var notice = string.Join("\n\n", new[]
        {
            $"{FontPackage.NameString(face, 1) ?? "Inter"} ({RegularFont}, {BoldFont})",
            FontPackage.NameString(face, 0),
            FontPackage.NameString(face, 13),
            FontPackage.NameString(face, 14),
        }.Where(s => !string.IsNullOrWhiteSpace(s))) + "\n";
        WriteIfChanged(Path.Combine(folder, "FONT-LICENSE.txt"), System.Text.Encoding.UTF8.GetBytes(notice.ReplaceLineEndings("\n")));
        return Path.Combine(folder, BoldFont);
    }

    private static void WriteIcons(SpriteCatalog catalog, GlyphSource glyphs, string folder)
    {
        Directory.CreateDirectory(folder);
        var sizes = new[] { 16, 32, 48, 128, 256, 512, 1024 };
        var images = new ConcurrentDictionary<int, BakedImage>();
        Parallel.ForEach(sizes, size => images[size] = IconPainter.Paint(catalog, glyphs, size));
        WriteIfChanged(Path.Combine(folder, "tinkerfall.png"), IconFiles.Png(images[256]));
        WriteIfChanged(Path.Combine(folder, "tinkerfall-512.png"), IconFiles.Png(images[512]));
        WriteIfChanged(Path.Combine(folder, "tinkerfall.ico"), IconFiles.Ico([images[16], images[32], images[48], images[256]]));
        WriteIfChanged(Path.Combine(folder, "tinkerfall.icns"), IconFiles.Icns([images[128], images[256], images[512], images[1024]]));
    }

    /// <summary>Leaves an identical file alone, so what is copied on from it is not rebuilt for nothing.</summary>
    private static void WriteIfChanged(string file, byte[] bytes)
    {
        if (File.Exists(file) && File.ReadAllBytes(file).AsSpan().SequenceEqual(bytes)) return;
        var temp = file + "." + Environment.ProcessId + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, file, overwrite: true);
    }
}
