using System.Text;

namespace Tinkerfall.Platform;

/// <summary>
/// The game's private data directory: whole-file text reads and writes and an existence test.
/// Every write replaces the file atomically (temporary file, flush to disk, rename), so a crash or a
/// full disk never leaves half a file behind: the old content stays until the new one is complete.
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
    /// A write killed between its temporary file and the rename leaves ".NAME.PID.tmp" behind; the real file is
    /// whole, so those leftovers of dead processes are only clutter.
    /// </summary>
    private static void RemoveStaleTemporaries(string directory)
    {
        try
        {
            if (!System.IO.Directory.Exists(directory)) return;
            foreach (var temp in System.IO.Directory.EnumerateFiles(directory, ".*.tmp"))
            {
                var parts = Path.GetFileName(temp).Split('.');
                if (parts.Length < 4 || !int.TryParse(parts[^2], out var pid) || pid == Environment.ProcessId) continue;
                if (ProcessIsAlive(pid)) continue;
                File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Clutter that cannot be removed does no harm.
        }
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

    public bool Exists(string path) => File.Exists(path);

    /// <summary>Reads the whole file; a byte-order mark, if present, picks the encoding (UTF-8 otherwise).</summary>
    public string ReadAllText(string path) => File.ReadAllText(path, Utf8NoBom);

    /// <summary>Writes the whole text as UTF-8 without a byte-order mark, replacing the file atomically.</summary>
    public void WriteAllText(string path, string text) => WriteAtomic(path, Utf8NoBom.GetBytes(text));

    public static void WriteAtomic(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        System.IO.Directory.CreateDirectory(dir);
        var temp = Path.Combine(dir, "." + Path.GetFileName(path) + "." + Environment.ProcessId + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.WriteThrough))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Moves an unreadable file aside as NAME.bad (replacing an older .bad) and returns the new path.</summary>
    public static string SetAside(string path)
    {
        var bad = path + ".bad";
        File.Move(path, bad, overwrite: true);
        return bad;
    }
}
