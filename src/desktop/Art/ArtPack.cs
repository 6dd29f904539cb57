using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Tinkerfall.Desktop.Art;

/// <summary>A texture's pixels with every mipmap level after the first, ready to upload in one go.</summary>
internal sealed record MippedImage(byte[] Data, int Width, int Height, int Levels);

/// <summary>
/// The art pack: every sprite of the catalogue drawn at build time with its mipmap chain, each sprite compressed on
/// its own (Brotli), so a start reads the small table and then unpacks sprites side by side, one buffer per sprite,
/// never the whole file. The table carries the identity of the recipe files it was drawn from, so a pack that no
/// longer matches the recipes next to it is noticed.
/// </summary>
/// <remarks>
/// Layout, little-endian: magic "TFPACK02", the 8-byte recipe identity, the sprite count, then per sprite its
/// name (length-prefixed UTF-8), width, height, mipmap levels, unpacked and packed byte counts, the packed
/// bytes' offset from the start of the file and an 8-byte check of them (Brotli itself would unpack damaged bytes into
/// wrong pixels without a word); the packed sprites follow the table. Both hashes are FNV-1a: they guard against
/// damage and stale builds, not tampering, and need no cryptography library at start.
/// </remarks>
internal static class ArtPack
{
    public const string FileName = "art.pack";

    /// <summary>The largest side a sprite may have; a bigger one in a pack means the file is damaged.</summary>
    public const int MaxSide = 4096;

    private static ReadOnlySpan<byte> Magic => "TFPACK02"u8;

    public sealed record Entry(string Name, int Width, int Height, int Levels, int Bytes, int Packed, long Offset, byte[] Check);

    private const int CheckLength = 8;
    private const int IdentityLength = 8;

    private static byte[] CheckOf(ReadOnlySpan<byte> packed) => LittleEndian(Fnv(packed));

    private static byte[] LittleEndian(ulong value)
    {
        var bytes = new byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(bytes, value);
        return bytes;
    }

    private const ulong FnvStart = 14695981039346656037;

    private static ulong Fnv(ReadOnlySpan<byte> data, ulong hash = FnvStart)
    {
        foreach (var b in data)
        {
            hash ^= b;
            hash *= 1099511628211;
        }
        return hash;
    }

    public sealed record Table(byte[] RecipeIdentity, IReadOnlyList<Entry> Entries);

    public static int LevelsFor(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    public static long BytesFor(int width, int height, int levels)
    {
        long total = 0;
        for (var i = 0; i < levels; i++) total += (long)Math.Max(1, width >> i) * Math.Max(1, height >> i) * 4;
        return total;
    }

    /// <summary>The identity of the recipe files under <paramref name="artFolder"/>: their names and bytes, hashed.</summary>
    public static byte[] RecipeIdentity(string artFolder)
    {
        var hash = FnvStart;
        if (Directory.Exists(artFolder))
        {
            foreach (var file in Directory.GetFiles(artFolder, "*", SearchOption.AllDirectories).OrderBy(f => f.Replace('\\', '/'), StringComparer.Ordinal))
            {
                hash = Fnv(Encoding.UTF8.GetBytes(Path.GetRelativePath(artFolder, file).Replace('\\', '/') + "\n"), hash);
                // Line endings do not change a recipe: a checkout with CRLF draws the same pixels.
                hash = Fnv(File.ReadAllBytes(file).Where(b => b != (byte)'\r').ToArray(), hash);
            }
        }
        return LittleEndian(hash);
    }

    /// <summary>Writes the pack atomically (aside, then renamed); sprites are compressed on several threads.</summary>
    public static void Write(string file, byte[] recipeIdentity, IReadOnlyList<(string Name, MippedImage Image)> sprites, int quality = 5)
    {
        if (recipeIdentity.Length != IdentityLength) throw new ArgumentException($"a recipe identity is {IdentityLength} bytes", nameof(recipeIdentity));
        var packed = new byte[sprites.Count][];
        Parallel.For(0, sprites.Count, i =>
        {
            var data = sprites[i].Image.Data;
            var into = new byte[BrotliEncoder.GetMaxCompressedLength(data.Length)];
            if (!BrotliEncoder.TryCompress(data, into, out var written, quality, 22)) throw new InvalidOperationException($"sprite {sprites[i].Name} did not compress");
            packed[i] = into.AsSpan(0, written).ToArray();
        });
        using var table = new MemoryStream();
        var patchAt = new long[sprites.Count];
        using (var w = new BinaryWriter(table, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(recipeIdentity);
            w.Write(sprites.Count);
            for (var i = 0; i < sprites.Count; i++)
            {
                var (name, image) = sprites[i];
                w.Write(name);
                w.Write(image.Width);
                w.Write(image.Height);
                w.Write(image.Levels);
                w.Write(image.Data.Length);
                w.Flush();
                patchAt[i] = table.Position;
                w.Write(0);
                w.Write(0L);
                w.Write(CheckOf(packed[i]));
            }
        }
        // Offsets are known once the table's length is: patch them in.
        var bytes = table.ToArray();
        var offset = (long)bytes.Length;
        for (var i = 0; i < sprites.Count; i++)
        {
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan((int)patchAt[i]), packed[i].Length);
            BinaryPrimitives.WriteInt64LittleEndian(bytes.AsSpan((int)patchAt[i] + 4), offset);
            offset += packed[i].Length;
        }
        var temp = file + "." + Environment.ProcessId + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(file))!);
        using (var s = new FileStream(temp, FileMode.Create, FileAccess.Write))
        {
            s.Write(bytes);
            foreach (var p in packed) s.Write(p);
        }
        File.Move(temp, file, overwrite: true);
    }

    /// <summary>Reads the table; throws <see cref="InvalidDataException"/> naming the file for anything that is not a whole pack.</summary>
    public static Table ReadTable(string file)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 14);
        var length = stream.Length;
        try
        {
            using var r = new BinaryReader(stream, Encoding.UTF8);
            if (!r.ReadBytes(Magic.Length).AsSpan().SequenceEqual(Magic)) throw Bad(file, "it is not an art pack");
            var identity = r.ReadBytes(IdentityLength);
            var count = r.ReadInt32();
            if (count < 0 || count > 100_000) throw Bad(file, $"it claims {count} sprites");
            var entries = new List<Entry>(count);
            for (var i = 0; i < count; i++)
            {
                var e = new Entry(r.ReadString(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt32(), r.ReadInt64(), r.ReadBytes(CheckLength));
                if (e.Width < 1 || e.Height < 1 || e.Width > MaxSide || e.Height > MaxSide || e.Levels != LevelsFor(e.Width, e.Height)
                    || e.Bytes != BytesFor(e.Width, e.Height, e.Levels) || e.Packed < 1 || e.Offset < 0 || e.Offset + e.Packed > length)
                    throw Bad(file, $"sprite {i} ('{e.Name}') has a damaged entry");
                entries.Add(e);
            }
            return new Table(identity, entries);
        }
        catch (EndOfStreamException)
        {
            throw Bad(file, "it ends inside its table");
        }
    }

    /// <summary>Unpacks one sprite's pixels from an open pack.</summary>
    public static MippedImage ReadSprite(SafeFileHandle pack, Entry e, string file)
    {
        var packed = new byte[e.Packed];
        if (RandomAccess.Read(pack, packed, e.Offset) != e.Packed) throw Bad(file, $"sprite '{e.Name}' is cut short");
        if (!CheckOf(packed).AsSpan().SequenceEqual(e.Check)) throw Bad(file, $"sprite '{e.Name}' is damaged");
        var data = GC.AllocateUninitializedArray<byte>(e.Bytes);
        if (!BrotliDecoder.TryDecompress(packed, data, out var written) || written != e.Bytes) throw Bad(file, $"sprite '{e.Name}' does not unpack");
        return new MippedImage(data, e.Width, e.Height, e.Levels);
    }

    private static InvalidDataException Bad(string file, string why) => new($"{file}: {why}");
}
