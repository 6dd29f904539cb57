using System.Runtime.InteropServices;

namespace Tinkerfall.Platform;

/// <summary>What a path names, looked at without following a link.</summary>
public enum EntryKind
{
    Missing,
    File,
    Folder,
    Link,
    /// <summary>A pipe, a device or a socket: opening one can block for ever or read without end.</summary>
    Special,
}

/// <summary>One entry of a folder as <see cref="SafeFile.Inspect"/> saw it.</summary>
public readonly record struct FileEntry(EntryKind Kind, long Length, string? LinkTarget)
{
    /// <summary>Why the game does not read or write through this entry ("is a link to /x"); null for a plain file or nothing.</summary>
    public string? Refusal => Kind switch
    {
        EntryKind.Link => $"is a link (to {LinkTarget}); the game never reads or writes through a link",
        EntryKind.Folder => "is a folder, not a file",
        EntryKind.Special => "is not a regular file (a pipe, a device or a socket)",
        _ => null,
    };
}

/// <summary>A read of a file refused before it was opened: a link, something that is not a plain file, or a file past its size cap.</summary>
public sealed class FileRefusedException(string path, string why, bool tooBig = false) : IOException($"{path} {why}")
{
    public string FilePath { get; } = path;
    public string Why { get; } = why;
    public bool TooBig { get; } = tooBig;
}

/// <summary>
/// How the game reads and writes the files of its home folder and the files a player hands it. Reads never open a
/// link, a pipe or a device (opening a pipe blocks until someone writes to it), and never read past a size cap the
/// caller gives, so a huge file costs nothing. Writes never go through a link: a link where a file or one of its
/// folders should be is set aside as NAME.bad (the thing it points to is left alone) and reported; the new content goes to
/// a temporary file of a unique name created exclusively (so a planted link or file of that name is never opened),
/// is flushed to disk and renamed over the old file, so a crash leaves the old or the new file whole.
/// </summary>
public static partial class SafeFile
{
    /// <summary>What <paramref name="path"/> is, without following a link there.</summary>
    public static FileEntry Inspect(string path)
    {
        if (NativeKind(path) is { } native) return native;
        // Without the runtime's stat (another system): links and folders are still seen, other kinds are taken as files.
        var info = new FileInfo(path);
        if (info.LinkTarget is { } target) return new FileEntry(EntryKind.Link, 0, target);
        if (info.Exists) return new FileEntry(EntryKind.File, info.Length, null);
        return new FileEntry(Directory.Exists(path) ? EntryKind.Folder : EntryKind.Missing, 0, null);
    }

    /// <summary>
    /// The bytes of <paramref name="path"/>, or null when nothing is there. A link, a folder, a special file or a file
    /// longer than <paramref name="cap"/> bytes is refused with <see cref="FileRefusedException"/> before it is opened;
    /// other failures are the usual <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public static byte[]? ReadBytes(string path, long cap)
    {
        var entry = Inspect(path);
        if (entry.Kind == EntryKind.Missing) return null;
        if (entry.Refusal is { } why) throw new FileRefusedException(path, why);
        if (entry.Length > cap) throw TooBig(path, entry.Length, cap);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
        var bytes = ReadUpTo(stream, cap + 1);
        // It grew between the look and the read.
        if (bytes.Length > cap) throw TooBig(path, bytes.Length, cap);
        return bytes;
    }

    /// <summary>
    /// The first <paramref name="cap"/> bytes of a plain file that is longer than that (what a torn or swollen file
    /// still holds at its start), or null when the entry is not a plain file or not that long.
    /// </summary>
    public static byte[]? ReadHead(string path, long cap)
    {
        var entry = Inspect(path);
        if (entry.Kind != EntryKind.File) return null;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
        return ReadUpTo(stream, cap);
    }

    /// <summary>The text of <paramref name="path"/> as <see cref="ReadBytes"/> reads it (UTF-8, or the encoding its byte-order mark names).</summary>
    public static string ReadText(string path, long cap)
    {
        var bytes = ReadBytes(path, cap) ?? throw new FileNotFoundException($"there is no file {path}", path);
        using var reader = new StreamReader(new MemoryStream(bytes), new System.Text.UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static FileRefusedException TooBig(string path, long length, long cap) =>
        new(path, $"is {length:N0} bytes, more than the {cap:N0} the game reads of such a file", tooBig: true);

    private static byte[] ReadUpTo(Stream stream, long most)
    {
        var buffer = new MemoryStream();
        var chunk = new byte[(int)Math.Min(most, 64 * 1024)];
        while (buffer.Length < most)
        {
            var n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, most - buffer.Length));
            if (n <= 0) break;
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    /// <summary>Moves an entry aside as NAME.bad (replacing an older .bad) and returns the new path. A link moves itself, never what it points to.</summary>
    public static string SetAside(string path)
    {
        var bad = path + ".bad";
        if (Inspect(path).Kind is EntryKind.Folder or EntryKind.Link)
        {
            // A folder's move, which renames a link of any kind as itself, takes no "replace": an older .bad goes first.
            if (Inspect(bad).Kind is not (EntryKind.Missing or EntryKind.Folder)) File.Delete(bad);
            Directory.Move(path, bad);
        }
        else
        {
            File.Move(path, bad, overwrite: true);
        }
        return bad;
    }

    // Runtime status of the platform's own file layer: libSystem.Native ships with every .NET runtime on Unix-like
    // systems and is what FileInfo itself calls. Its record starts with two 32-bit fields, flags and mode, and keeps
    // the type bits of the mode in the classic values; only those and the size (at byte 16) are read here.
    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int SystemNativeLStat(string path, byte[] status);

    private static int s_nativeState; // 0 untried, 1 works, -1 missing

    private static FileEntry? NativeKind(string path)
    {
        if (s_nativeState < 0 || OperatingSystem.IsWindows()) return null;
        var status = new byte[256];
        int result;
        try
        {
            result = SystemNativeLStat(path, status);
            s_nativeState = 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            s_nativeState = -1;
            return null;
        }
        if (result != 0) return Directory.Exists(path) || File.Exists(path) ? null : new FileEntry(EntryKind.Missing, 0, null);
        var mode = BitConverter.ToInt32(status, 4) & 0xF000;
        var length = BitConverter.ToInt64(status, 16);
        return mode switch
        {
            0x8000 => new FileEntry(EntryKind.File, length, null),
            0x4000 => new FileEntry(EntryKind.Folder, 0, null),
            0xA000 => new FileEntry(EntryKind.Link, 0, LinkTargetOf(path)),
            _ => new FileEntry(EntryKind.Special, 0, null),
        };
    }

    private static string? LinkTargetOf(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "?";
        }
    }
}
