using Tinkerfall.Desktop.Art;

namespace Tinkerfall.Desktop.Tests;

public sealed class ArtPackTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tinkerfall-pack-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static MippedImage Image(int width, int height, int seed)
    {
        var levels = ArtPack.LevelsFor(width, height);
        var data = new byte[ArtPack.BytesFor(width, height, levels)];
        new System.Random(seed).NextBytes(data.AsSpan(0, data.Length / 2));
        return new MippedImage(data, width, height, levels);
    }

    private string WriteSample(out List<(string Name, MippedImage Image)> sprites)
    {
        sprites = [("backdrop", Image(300, 170, 1)), ("ball", Image(64, 64, 2)), ("dot", Image(1, 1, 3)), ("strip", Image(513, 3, 4))];
        var file = Path.Combine(_dir, ArtPack.FileName);
        ArtPack.Write(file, Enumerable.Range(0, 8).Select(i => (byte)i).ToArray(), sprites);
        return file;
    }

    [Fact]
    public void Every_sprite_reads_back_byte_for_byte_in_the_order_written()
    {
        var file = WriteSample(out var sprites);
        var table = ArtPack.ReadTable(file);
        Assert.Equal(Enumerable.Range(0, 8).Select(i => (byte)i), table.RecipeIdentity);
        Assert.Equal(sprites.Select(s => s.Name), table.Entries.Select(e => e.Name));
        using var pack = File.OpenHandle(file);
        foreach (var (entry, (_, image)) in table.Entries.Zip(sprites))
        {
            var read = ArtPack.ReadSprite(pack, entry, file);
            Assert.Equal((image.Width, image.Height, image.Levels), (read.Width, read.Height, read.Levels));
            Assert.Equal(image.Data, read.Data);
        }
        Assert.False(File.Exists(file + "." + Environment.ProcessId + ".tmp"));
    }

    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "empty", _ => [] },
        { "not a pack", b => { var c = (byte[])b.Clone(); c[0] = (byte)'X'; return c; } },
        { "cut in the table", b => b[..60] },
        { "cut in the pixels", b => b[..(b.Length - 100)] },
        { "damaged pixels", b => { var c = (byte[])b.Clone(); for (var i = c.Length - 400; i < c.Length - 300; i++) c[i] ^= 0x5A; return c; } },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_pack_is_refused_with_its_file_named(string damage, Func<byte[], byte[]> spoil)
    {
        var file = WriteSample(out _);
        File.WriteAllBytes(file, spoil(File.ReadAllBytes(file)));
        var e = Assert.ThrowsAny<InvalidDataException>(() =>
        {
            var table = ArtPack.ReadTable(file);
            using var pack = File.OpenHandle(file);
            foreach (var entry in table.Entries) ArtPack.ReadSprite(pack, entry, file);
        });
        Assert.Contains(file, e.Message);
        Assert.False(string.IsNullOrEmpty(damage));
    }

    [Fact]
    public void The_recipe_identity_follows_the_recipes_but_not_their_line_endings()
    {
        var art = Directory.CreateDirectory(Path.Combine(_dir, "art")).FullName;
        File.WriteAllText(Path.Combine(art, "a.json"), "{\n  \"sprites\": {}\n}\n");
        var first = ArtPack.RecipeIdentity(art);
        File.WriteAllText(Path.Combine(art, "a.json"), "{\r\n  \"sprites\": {}\r\n}\r\n");
        Assert.Equal(first, ArtPack.RecipeIdentity(art));
        File.WriteAllText(Path.Combine(art, "a.json"), "{\n  \"sprites\": {} \n}\n");
        Assert.NotEqual(first, ArtPack.RecipeIdentity(art));
        File.WriteAllText(Path.Combine(art, "a.json"), "{\n  \"sprites\": {}\n}\n");
        File.Move(Path.Combine(art, "a.json"), Path.Combine(art, "b.json"));
        Assert.NotEqual(first, ArtPack.RecipeIdentity(art));
    }

    /// <summary>The pack the build made is the one for the recipes that ship: a recipe changed without a rebuild fails here.</summary>
    [Fact]
    public void The_built_pack_holds_every_sprite_of_the_shipped_recipes()
    {
        var content = new ContentFiles(Path.Combine(AppContext.BaseDirectory, "content"));
        var file = Path.Combine(content.Root, ArtPack.FileName);
        var table = ArtPack.ReadTable(file);
        Assert.Equal(ArtPack.RecipeIdentity(content.FullPath("art")), table.RecipeIdentity);
        var catalog = SpriteCatalog.Read(content);
        Assert.Equal(catalog.Names.Order(StringComparer.Ordinal), table.Entries.Select(e => e.Name).Order(StringComparer.Ordinal));
        // Big sprites come first, so the start unpacks the long ones while the window opens.
        var sizes = table.Entries.Select(e => e.Bytes).ToList();
        Assert.True(sizes[0] >= sizes[^1]);
        Assert.True(new FileInfo(file).Length < 8_000_000, "the pack is compressed");
    }
}
