using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tinkerfall.ArtBake;

/// <summary>
/// The icon in the forms each system wants: PNG (Linux), ICO with PNG entries (Windows) and ICNS with PNG entries
/// (macOS). All three hold plain PNG images, so one small encoder serves them.
/// </summary>
internal static class IconFiles
{
    /// <summary>An 8-bit RGBA PNG of straight-alpha pixels, rows from the top.</summary>
    public static byte[] Png(BakedImage image)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                for (var y = 0; y < image.Height; y++)
                {
                    z.WriteByte(0);
                    z.Write(image.Rgba, y * image.Width * 4, image.Width * 4);
                }
            }
            Chunk(png, "IDAT", raw.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A Windows icon holding each image as PNG (sizes up to 256).</summary>
    public static byte[] Ico(IReadOnlyList<BakedImage> images)
    {
        var pngs = images.Select(Png).ToList();
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)images.Count);
        var offset = 6 + 16 * images.Count;
        for (var i = 0; i < images.Count; i++)
        {
            if (images[i].Width > 256 || images[i].Height > 256) throw new ArgumentException("an icon image is at most 256 pixels wide");
            w.Write((byte)(images[i].Width % 256));
            w.Write((byte)(images[i].Height % 256));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(pngs[i].Length);
            w.Write(offset);
            offset += pngs[i].Length;
        }
        foreach (var p in pngs) w.Write(p);
        w.Flush();
        return ico.ToArray();
    }

    /// <summary>The macOS icon types for PNG images of 128, 256, 512 and 1024 pixels.</summary>
    private static readonly Dictionary<int, string> IcnsTypes = new() { [128] = "ic07", [256] = "ic08", [512] = "ic09", [1024] = "ic10" };

    /// <summary>A macOS icon family holding each image as PNG (128, 256, 512 or 1024 pixels square).</summary>
    public static byte[] Icns(IReadOnlyList<BakedImage> images)
    {
        using var body = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        foreach (var image in images)
        {
            if (image.Width != image.Height || !IcnsTypes.TryGetValue(image.Width, out var type))
                throw new ArgumentException($"a macOS icon has no entry for {image.Width}x{image.Height}");
            var png = Png(image);
            body.Write(Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(length, png.Length + 8);
            body.Write(length);
            body.Write(png);
        }
        var icns = new byte[body.Length + 8];
        Encoding.ASCII.GetBytes("icns").CopyTo(icns, 0);
        BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(4), icns.Length);
        body.ToArray().CopyTo(icns, 8);
        return icns;
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        var crc = ~Crc(Crc(0xFFFFFFFFu, typeBytes), data);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
