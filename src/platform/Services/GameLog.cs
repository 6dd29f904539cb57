namespace Tinkerfall.Platform;

/// <summary>
/// The diagnostic log: single lines to a log file in the home folder and to stderr. Never shown to the player.
/// Each line in the file starts with the local time. The file is capped: past <see cref="MaxFileBytes"/> it becomes
/// "NAME.1.log" (the one before that "NAME.2.log", and older ones go), so the log never fills a disk.
/// </summary>
public sealed class GameLog
{
    public const long MaxFileBytes = 1 << 20;

    /// <summary>Files kept: the current one and this many older ones less one.</summary>
    public const int FilesKept = 3;

    private readonly List<string> _recent = new();
    private readonly string? _path;
    private readonly bool _echo;
    private readonly TimeProvider _clock;
    private readonly long _maxBytes;
    private readonly object _gate = new();
    private bool _fileBroken;

    public GameLog(string? path, bool echoToStderr, TimeProvider? clock = null, long maxFileBytes = MaxFileBytes)
    {
        _path = path;
        _echo = echoToStderr;
        _clock = clock ?? TimeProvider.System;
        _maxBytes = maxFileBytes;
    }

    /// <summary>The log file, or null when the log is kept in memory and on stderr only.</summary>
    public string? FilePath => _path;

    /// <summary>Every line written in this run (tests read it).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate) return _recent.ToArray();
        }
    }

    public void Info(string line) => Write("info", line);
    public void Warn(string line) => Write("warn", line);
    public void Error(string line) => Write("error", line);

    /// <summary>The older files of the log at <paramref name="path"/>, newest first ("NAME.1.log", "NAME.2.log").</summary>
    public static string Older(string path, int n) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", $"{Path.GetFileNameWithoutExtension(path)}.{n}{Path.GetExtension(path)}");

    private void Write(string level, string line)
    {
        // One line per entry: a message never spans lines in the log.
        line = line.Replace('\n', ' ').Replace('\r', ' ');
        var text = $"[{level}] {line}";
        // Several threads may log (the art loader, the audio worker): lines stay whole and in order.
        lock (_gate)
        {
            _recent.Add(line);
            if (_echo) StandardError.WriteLine(text);
            if (_path is null || _fileBroken) return;
            var stamped = $"{_clock.GetLocalNow():yyyy-MM-dd HH:mm:ss.fff} {text}\n";
            try
            {
                // The file's own length, not a count of what this log wrote: another log (another run in the same
                // process, a second process) may append to it or rotate it too.
                var entry = SafeFile.Inspect(_path);
                var size = entry.Kind == EntryKind.File ? entry.Length : 0;
                if (size > 0 && size + System.Text.Encoding.UTF8.GetByteCount(stamped) > _maxBytes) Rotate();
                // Never through a link or into a pipe: one planted at the log's name is set aside, and the log goes on in a plain file.
                using var stream = SafeFile.OpenAppend(_path, Path.GetDirectoryName(Path.GetFullPath(_path)), out var setAside);
                if (setAside is not null)
                {
                    _recent.Add(setAside);
                    stream.Write(System.Text.Encoding.UTF8.GetBytes($"{_clock.GetLocalNow():yyyy-MM-dd HH:mm:ss.fff} [warn] {setAside}\n"));
                }
                stream.Write(System.Text.Encoding.UTF8.GetBytes(stamped));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _fileBroken = true;
                if (_echo) StandardError.WriteLine($"[warn] log file {_path} cannot be written ({e.Message}); logging to stderr only");
            }
        }
    }

    private void Rotate()
    {
        File.Delete(Older(_path!, FilesKept - 1));
        for (var n = FilesKept - 2; n >= 1; n--)
            if (File.Exists(Older(_path!, n))) File.Move(Older(_path!, n), Older(_path!, n + 1), overwrite: true);
        if (File.Exists(_path)) File.Move(_path!, Older(_path!, 1), overwrite: true);
    }
}

/// <summary>Static access to the diagnostic log.</summary>
public static class Log
{
    public static void Info(string line) => Runtime.Current.Log.Info(line);
    public static void Warn(string line) => Runtime.Current.Log.Warn(line);
    public static void Error(string line) => Runtime.Current.Log.Error(line);
}
