extern alias artbake;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using artbake::Tinkerfall.ArtBake;

namespace Tinkerfall.Desktop.Tests;

public sealed class FontAndIconTests
{
    private static BakedImage Pattern(int size)
    {
        var rgba = new byte[size * size * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 7 + i / 13);
        return new BakedImage(rgba, size, size);
    }

    /// <summary>The PNG chunk checksum, bit by bit (independent of the encoder's table).</summary>
    private static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
        }
        return ~crc;
    }

    /// <summary>Undoes <see cref="IconFiles.Png"/>: checks every chunk's CRC and returns the pixels.</summary>
    private static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, length);
            Assert.Equal(Crc(png.AsSpan(at + 4, length + 4)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            if (type == "IHDR") (width, height) = (BinaryPrimitives.ReadInt32BigEndian(data), BinaryPrimitives.ReadInt32BigEndian(data[4..]));
            if (type == "IDAT") idat.Write(data);
            at += 12 + length;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var rows = raw.ToArray();
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            Assert.Equal(0, rows[y * (width * 4 + 1)]);
            Array.Copy(rows, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
        }
        return (width, height, rgba);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(33)]
    public void A_png_holds_the_pixels_it_was_given(int size)
    {
        var image = Pattern(size);
        var (w, h, rgba) = Decode(IconFiles.Png(image));
        Assert.Equal((size, size), (w, h));
        Assert.Equal(image.Rgba, rgba);
    }

    [Fact]
    public void The_windows_icon_lists_each_size_with_its_png()
    {
        var ico = IconFiles.Ico([Pattern(16), Pattern(32), Pattern(256)]);
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(3, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        var expected = new[] { 16, 32, 256 };
        for (var i = 0; i < 3; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i);
            Assert.Equal(expected[i] % 256, entry[0]);
            var size = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(expected[i], Decode(ico.AsSpan(offset, size).ToArray()).Width);
        }
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([Pattern(512)]));
    }

    [Fact]
    public void The_mac_icon_chains_typed_pngs_to_its_stated_length()
    {
        var icns = IconFiles.Icns([Pattern(128), Pattern(256)]);
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<(string, int)>();
        for (var at = 8; at < icns.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            types.Add((Encoding.ASCII.GetString(icns, at, 4), Decode(icns.AsSpan(at + 8, length - 8).ToArray()).Width));
            at += length;
        }
        Assert.Equal([("ic07", 128), ("ic08", 256)], types);
        Assert.Throws<ArgumentException>(() => IconFiles.Icns([Pattern(100)]));
    }

    [Fact]
    public void Font_files_come_out_of_the_package_blob_by_name()
    {
        using var blob = new MemoryStream();
        using (var w = new BinaryWriter(blob, Encoding.UTF8, leaveOpen: true))
        {
            using var index = new MemoryStream();
            using (var iw = new BinaryWriter(index, Encoding.UTF8, leaveOpen: true))
            {
                iw.Write(2);
                iw.Write(3);
                iw.Write("/Assets/A.ttf"); iw.Write(0); iw.Write(3);
                iw.Write("/Assets/notes.xml"); iw.Write(3); iw.Write(2);
                iw.Write("/Assets/B.TTF"); iw.Write(5); iw.Write(4);
            }
            w.Write((int)index.Length);
            w.Write(index.ToArray());
            w.Write(new byte[] { 1, 2, 3, 9, 9, 4, 5, 6, 7 });
        }
        blob.Position = 0;
        var files = FontPackage.ReadBlob(blob, "fixture");
        Assert.Equal(new byte[] { 1, 2, 3 }, files["A.ttf"]);
        Assert.Equal(new byte[] { 4, 5, 6, 7 }, files["B.TTF"]);
        Assert.False(files.ContainsKey("notes.xml"));
    }

    [Fact]
    public void The_shipped_fonts_carry_their_open_licence()
    {
        var fonts = Path.Combine(AppContext.BaseDirectory, "content", "fonts");
        var regular = File.ReadAllBytes(Path.Combine(fonts, "Inter-Regular.ttf"));
        Assert.Equal("Inter", FontPackage.NameString(regular, 1));
        Assert.Contains("Open Font License", FontPackage.NameString(regular, 13));
        Assert.Contains("Open Font License", File.ReadAllText(Path.Combine(fonts, "FONT-LICENSE.txt")));
        Assert.True(new FileInfo(Path.Combine(fonts, "Inter-Bold.ttf")).Length > 100_000);
    }
}
