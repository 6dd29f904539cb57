namespace Tinkerfall.Platform;

/// <summary>Another copy of the game, still running, holds the home folder.</summary>
public sealed class HomeFolderInUseException(string home)
    : IOException($"the home folder {home} is in use by another copy of the game that is still running; close that one first (or give this one another folder with TINKERFALL_HOME)")
{
    public string Home { get; } = home;
}

/// <summary>
/// One copy of the game per home folder. Two copies writing the same progress and preference files would each write
/// back what it read at its start, so the last one to save would undo the other's stars; instead the first copy holds
/// an exclusive lock on "tinkerfall.lock" in the home folder for as long as it runs, and a second copy is refused at
/// its start with <see cref="HomeFolderInUseException"/>. The operating system drops the lock when its process ends
/// in any way, so the lock of a crashed or killed copy is simply taken over by the next start. Runs of one process
/// share the lock (a tool that starts several runs in turn on one home). Where no lock file can be made (a read-only or
/// full disk) the run goes on unlocked: nothing it would write can be written there anyway.
/// </summary>
public sealed class HomeLock : IDisposable
{
    public const string FileName = "tinkerfall.lock";

    // The lock is held by another open of the file: a sharing violation on Windows; on Unix-like systems the
    // runtime passes the lock call's "would block" on as it is (EWOULDBLOCK, 11 on Linux, 35 on macOS and BSD).
    private static bool HeldElsewhere(IOException e) => e.HResult is unchecked((int)0x80070020) or 11 or 35;

    private static readonly Dictionary<string, Held> s_held = new(StringComparer.Ordinal);
    private static readonly object s_gate = new();

    private readonly string _key;
    private bool _released;

    private HomeLock(string key, string? note)
    {
        _key = key;
        Note = note;
    }

    /// <summary>What the lock had to say at its taking: a lock left by a copy that ended without closing, or why there is none. Null when all was plain.</summary>
    public string? Note { get; }

    /// <summary>Takes the lock of <paramref name="home"/> for this process; throws <see cref="HomeFolderInUseException"/> when another process holds it.</summary>
    public static HomeLock Acquire(string home)
    {
        var key = Path.TrimEndingDirectorySeparator(Path.GetFullPath(home));
        lock (s_gate)
        {
            if (s_held.TryGetValue(key, out var held))
            {
                held.Count++;
                return new HomeLock(key, null);
            }
            var (stream, note) = Open(key);
            s_held[key] = new Held(stream);
            return new HomeLock(key, note);
        }
    }

    private static (FileStream? stream, string? note) Open(string home)
    {
        var path = Path.Combine(home, FileName);
        FileStream stream;
        string? setAside = null;
        try
        {
            Directory.CreateDirectory(home);
            var entry = SafeFile.Inspect(path);
            if (entry.Kind is EntryKind.Link or EntryKind.Special or EntryKind.Folder)
                setAside = $"{path} {entry.Refusal}: set aside as {SafeFile.SetAside(path)}; ";
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
        }
        catch (IOException e) when (HeldElsewhere(e))
        {
            throw new HomeFolderInUseException(home);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"{setAside}the home folder cannot be locked ({e.Message}); this run does not guard it against a second copy");
        }
        string? note = setAside;
        try
        {
            // A copy that closes empties the file; one that left its process number ended without closing.
            var left = new StreamReader(stream, leaveOpen: true).ReadToEnd().Trim();
            if (left.Length > 0 && left.Length < 20) note += $"took over the home folder's lock from process {left}, which ended without closing";
            stream.SetLength(0);
            var mine = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(mine);
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock holds without the note of who holds it (a full disk).
        }
        return (stream, string.IsNullOrEmpty(note) ? null : note.TrimEnd(' ', ';'));
    }

    /// <summary>Lets go of this run's share of the lock; the last one closes the file, leaving it empty.</summary>
    public void Dispose()
    {
        lock (s_gate)
        {
            if (_released) return;
            _released = true;
            if (!s_held.TryGetValue(_key, out var held) || --held.Count > 0) return;
            s_held.Remove(_key);
            if (held.Stream is null) return;
            try
            {
                held.Stream.SetLength(0);
            }
            catch (IOException)
            {
                // The next start then says it took the lock over; nothing else is lost.
            }
            held.Stream.Dispose();
        }
    }

    private sealed class Held(FileStream? stream)
    {
        public FileStream? Stream { get; } = stream;
        public int Count { get; set; } = 1;
    }
}
