using System.Text;

namespace Tinkerfall.Platform;

/// <summary>
/// The game's private data directory: whole-file text reads and writes and an existence test.
/// Every write replaces the file atomically (temporary file, flush to disk, rename), so a crash or a
/// full disk never leaves half a file behind: the old content stays until the new one is complete.
/// Reads and writes go through <see cref="SafeFile"/>: never through a link, never a pipe or device, never past a size cap.
/// </summary>
public sealed class DataFiles
{
    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public DataFiles(string directory)
    {
        Directory = directory;
        RemoveStaleTemporaries(directory);
    }

    /// <summary>
    /// A write killed between its temporary file and the rename leaves ".NAME.PID.UNIQUE.tmp" (or, from older
    /// builds, ".NAME.PID.tmp") behind; the real file is whole, so those leftovers of dead processes are only clutter.
    /// </summary>
    private static void RemoveStaleTemporaries(string directory)
    {
        try
        {
            if (!System.IO.Directory.Exists(directory)) return;
            foreach (var temp in System.IO.Directory.EnumerateFiles(directory, ".*.tmp"))
            {
                if (PidOfTemporary(Path.GetFileName(temp)) is not { } pid || pid == Environment.ProcessId) continue;
                if (SafeFile.Inspect(temp).Kind != EntryKind.File) continue;
                if (ProcessIsAlive(pid)) continue;
                File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Clutter that cannot be removed does no harm.
        }
    }

    private static int? PidOfTemporary(string name)
    {
        var parts = name.Split('.');
        if (parts.Length < 4) return null;
        if (int.TryParse(parts[^2], out var pid)) return pid;
        return parts.Length >= 5 && parts[^2].Length == 8 && int.TryParse(parts[^3], out pid) ? pid : null;
    }

    private static bool ProcessIsAlive(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>Full path of the data directory.</summary>
    public string Directory { get; }

    /// <summary>Full path of a file in the data directory. Refuses names that would leave it.</summary>
    public string PathOf(string fileName)
    {
        if (!IsPlainFileName(fileName)) throw new ArgumentException($"'{fileName}' is not a plain file name inside the data folder", nameof(fileName));
        return Path.Combine(Directory, fileName);
    }

    /// <summary>A name with no folder separators, no "..", not absolute and not empty.</summary>
    public static bool IsPlainFileName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\', '\0', ':']) < 0
        && !Path.IsPathRooted(name);

    /// <summary>The most a file of the data folder is read to, unless its reader says less: these are all small files.</summary>
    public const long DefaultReadCap = 1 << 20;

    /// <summary>True when something is at <paramref name="path"/> (a link or a special file too, which a read then refuses).</summary>
    public bool Exists(string path) => SafeFile.Inspect(path).Kind != EntryKind.Missing;

    /// <summary>
    /// Reads the whole file; a byte-order mark, if present, picks the encoding (UTF-8 otherwise). A link, a special
    /// file or a file longer than <paramref name="cap"/> is refused with <see cref="FileRefusedException"/>.
    /// </summary>
    public string ReadAllText(string path, long cap = DefaultReadCap)
    {
        var bytes = SafeFile.ReadBytes(path, cap) ?? throw new FileNotFoundException($"there is no file {path}", path);
        using var reader = new StreamReader(new MemoryStream(bytes), Utf8NoBom, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Writes the whole text as UTF-8 without a byte-order mark, replacing the file atomically; never through a link.</summary>
    public void WriteAllText(string path, string text) => SafeFile.WriteAtomic(path, Utf8NoBom.GetBytes(text), Directory);

    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/> atomically (see <see cref="SafeFile.WriteAtomic(string, ReadOnlySpan{byte}, string?, Action{string}?)"/>).</summary>
    public static void WriteAtomic(string path, byte[] bytes, string? home = null) => SafeFile.WriteAtomic(path, bytes, home);

    /// <summary>Moves an unreadable file aside as NAME.bad (replacing an older .bad) and returns the new path.</summary>
    public static string SetAside(string path) => SafeFile.SetAside(path);
}
