namespace Tinkerfall.Platform;

public static partial class SafeFile
{
    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="bytes"/> atomically. When <paramref name="home"/> is given,
    /// every folder between it and the file must be a real folder: one that is a link (or a file) is set aside first.
    /// What was set aside goes to <paramref name="report"/> (the running game's log when none is given).
    /// </summary>
    public static void WriteAtomic(string path, ReadOnlySpan<byte> bytes, string? home = null, Action<string>? report = null)
    {
        var copy = bytes.ToArray();
        WriteAtomic(path, stream => stream.Write(copy), home, report);
    }

    /// <summary>As <see cref="WriteAtomic(string, ReadOnlySpan{byte}, string?, Action{string}?)"/>, the content written by <paramref name="write"/>.</summary>
    public static void WriteAtomic(string path, Action<Stream> write, string? home = null, Action<string>? report = null)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        PrepareFolders(dir, home, report);
        PrepareTarget(full, report);
        // Unique and created exclusively: a link or file already there under this name makes the write fail, never followed.
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid().ToString("N")[..8]}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1 << 16, FileOptions.None))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            // A rename replaces a link at the destination itself; it never writes where the link points.
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Opens <paramref name="path"/> to append lines to it (creating it when missing). A link or special file there is
    /// set aside first and named in <paramref name="setAside"/>, so appends never land outside the home folder.
    /// </summary>
    public static FileStream OpenAppend(string path, string? home, out string? setAside)
    {
        var full = Path.GetFullPath(path);
        string? note = null;
        PrepareFolders(Path.GetDirectoryName(full)!, home, n => note = n);
        PrepareTarget(full, n => note = note is null ? n : note + "; " + n);
        setAside = note;
        return new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, 4096, FileOptions.None);
    }

    /// <summary>A link or special file where the file goes is moved aside (what it points to is left alone).</summary>
    private static void PrepareTarget(string full, Action<string>? report)
    {
        var entry = Inspect(full);
        if (entry.Kind is not (EntryKind.Link or EntryKind.Special)) return;
        var why = entry.Refusal;
        var bad = SetAside(full);
        Report(report, $"{full} {why}: it was set aside as {bad} and a plain file is written in its place");
    }

    /// <summary>Creates the folders from <paramref name="home"/> down to <paramref name="dir"/>, setting aside a link or file in the way.</summary>
    private static void PrepareFolders(string dir, string? home, Action<string>? report)
    {
        if (home is null)
        {
            Directory.CreateDirectory(dir);
            return;
        }
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(home));
        Directory.CreateDirectory(root);
        var relative = Path.GetRelativePath(root, dir);
        if (relative == ".") return;
        if (relative.StartsWith("..", StringComparison.Ordinal) || Path.IsPathRooted(relative))
            throw new IOException($"{dir} is outside the home folder {root}");
        var current = root;
        foreach (var part in relative.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
        {
            current = Path.Combine(current, part);
            var entry = Inspect(current);
            if (entry.Kind == EntryKind.Folder) continue;
            if (entry.Kind != EntryKind.Missing)
            {
                var why = entry.Refusal ?? "is a file, not a folder";
                var bad = SetAside(current);
                Report(report, $"{current} {why}: it was set aside as {bad} and a real folder is made in its place");
            }
            Directory.CreateDirectory(current);
        }
    }

    private static void Report(Action<string>? report, string line)
    {
        if (report is not null) report(line);
        else if (Runtime.HasCurrent) Runtime.Current.Log.Warn(line);
    }
}
