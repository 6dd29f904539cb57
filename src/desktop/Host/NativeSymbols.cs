using System.Buffers.Binary;
using System.Globalization;
using System.Text;

namespace Tinkerfall.Desktop.Host;

/// <summary>
/// Finds functions that a loaded Linux library holds but does not export: the window library inside the Raylib
/// build carries its full symbol table, so a function's address is the library's load address plus the value
/// its symbol table gives. Every answer is checked against an exported function first: if the file on disk and
/// the library in memory disagree, nothing is found.
/// </summary>
internal static class NativeSymbols
{
    /// <summary>
    /// The addresses of <paramref name="names"/> in the loaded library whose file name contains
    /// <paramref name="libraryName"/>, or null when any is missing or the check fails.
    /// </summary>
    public static Dictionary<string, nint>? Find(string libraryName, string exportedCheck, nint exportedAddress, params string[] names)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (LoadedLibrary(libraryName) is not var (path, loadBase)) return null;
            var wanted = new HashSet<string>(names) { exportedCheck };
            var values = ReadSymbols(File.ReadAllBytes(path), wanted);
            if (!values.TryGetValue(exportedCheck, out var check) || loadBase + (nint)check != exportedAddress) return null;
            var found = new Dictionary<string, nint>();
            foreach (var n in names)
            {
                if (!values.TryGetValue(n, out var v) || v == 0) return null;
                found[n] = loadBase + (nint)v;
            }
            return found;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or OverflowException)
        {
            return null;
        }
    }

    /// <summary>The file and load address of a library mapped into this process (its mapping at file offset 0).</summary>
    private static (string Path, nint Base)? LoadedLibrary(string libraryName)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 6) continue;
            var path = parts[5].Trim();
            if (!Path.GetFileName(path).Contains(libraryName, StringComparison.Ordinal)) continue;
            if (long.Parse(parts[2], NumberStyles.HexNumber, CultureInfo.InvariantCulture) != 0) continue;
            var start = long.Parse(parts[0].Split('-')[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            return (path, (nint)start);
        }
        return null;
    }

    /// <summary>Symbol values from a 64-bit little-endian ELF file's symbol table.</summary>
    internal static Dictionary<string, ulong> ReadSymbols(byte[] elf, HashSet<string> wanted)
    {
        var result = new Dictionary<string, ulong>();
        var span = elf.AsSpan();
        if (span.Length < 64 || span[0] != 0x7f || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            throw new FormatException("not a 64-bit little-endian ELF file");
        var shoff = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]));
        var shentsize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        var shnum = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        for (var i = 0; i < shnum; i++)
        {
            var sh = span.Slice(shoff + i * shentsize, shentsize);
            const uint SymbolTable = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            var offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]));
            var size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]));
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            var entsize = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]));
            var str = span.Slice(shoff + link * shentsize, shentsize);
            var strOffset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(str[0x18..]));
            for (var at = offset; at + entsize <= offset + size; at += entsize)
            {
                var sym = span.Slice(at, entsize);
                var nameAt = strOffset + (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                var end = span[nameAt..].IndexOf((byte)0);
                if (end <= 0) continue;
                var name = Encoding.ASCII.GetString(span.Slice(nameAt, end));
                if (wanted.Contains(name)) result[name] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return result;
    }
}
