using System.Buffers.Binary;
using System.Reflection;
using System.Text;

namespace Tinkerfall.ArtBake;

/// <summary>
/// The game's font, taken from the font package the build restores: the package carries its TrueType files inside
/// its assembly as one resource blob (an index of paths, offsets and sizes, then the files). Only the files are
/// read; no code of the package runs.
/// </summary>
internal static class FontPackage
{
    private const string BlobName = "!AvaloniaResources";

    /// <summary>The files in the package's blob whose names end in .ttf, by file name.</summary>
    public static Dictionary<string, byte[]> TrueTypeFiles(string assemblyFile)
    {
        var assembly = Assembly.LoadFile(Path.GetFullPath(assemblyFile));
        using var blob = assembly.GetManifestResourceStream(BlobName)
            ?? throw new InvalidDataException($"{assemblyFile}: no font resources in it");
        return ReadBlob(blob, assemblyFile);
    }

    internal static Dictionary<string, byte[]> ReadBlob(Stream blob, string source)
    {
        using var r = new BinaryReader(blob, Encoding.UTF8, leaveOpen: true);
        var indexLength = r.ReadInt32();
        var dataStart = 4L + indexLength;
        var version = r.ReadInt32();
        if (version != 2) throw new InvalidDataException($"{source}: resource index version {version} is not known");
        var count = r.ReadInt32();
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var entries = new List<(string Path, int Offset, int Size)>();
        for (var i = 0; i < count; i++) entries.Add((r.ReadString(), r.ReadInt32(), r.ReadInt32()));
        foreach (var (path, offset, size) in entries)
        {
            if (!path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)) continue;
            blob.Position = dataStart + offset;
            var bytes = new byte[size];
            blob.ReadExactly(bytes);
            files[Path.GetFileName(path)] = bytes;
        }
        return files;
    }

    /// <summary>
    /// A name-table string of a TrueType font (0 copyright, 1 family, 13 licence, 14 licence address), from its
    /// Windows Unicode record; null when the font has none.
    /// </summary>
    public static string? NameString(byte[] font, int nameId)
    {
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var t = 0; t < tables; t++)
        {
            var record = 12 + 16 * t;
            if (Encoding.ASCII.GetString(font, record, 4) != "name") continue;
            var table = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
            var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(table + 2));
            var strings = table + BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(table + 4));
            for (var i = 0; i < count; i++)
            {
                var n = table + 6 + 12 * i;
                var platform = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(n));
                var id = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(n + 6));
                if (platform != 3 || id != nameId) continue;
                var length = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(n + 8));
                var offset = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(n + 10));
                return Encoding.BigEndianUnicode.GetString(font, strings + offset, length);
            }
        }
        return null;
    }
}
