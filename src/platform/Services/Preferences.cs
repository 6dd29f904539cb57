using System.Text;

namespace Tinkerfall.Platform;

/// <summary>
/// Integers by key, kept in prefs.txt in the home folder as "key=value" lines. A key never written
/// reads 0. Every change is written at once, atomically. A file with lines that cannot be read (torn,
/// not UTF-8, not a whole number) keeps its readable values: the file is set aside whole as prefs.txt.bad
/// with one log line and the readable values are written back at once. A file that cannot be read at all,
/// or cannot be set aside, is left untouched and the run keeps its preferences in memory; so does an
/// unwritable folder. The file is read only when it is a plain file (never a link, a pipe or a device) and at
/// most <see cref="ReadCap"/> bytes of it: a longer file is set aside like a broken one, keeping the values of its
/// first whole lines, and anything else in its place is set aside with nothing read.
/// </summary>
public sealed class Preferences
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The most of prefs.txt that is read: a few dozen short lines are all the game ever writes.</summary>
    public const long ReadCap = 16 * 1024;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly GameLog _log;
    private bool _writeFailedLogged;
    // The file on disk must not be replaced: it could not be read, or it is broken and could not be set aside.
    private bool _memoryOnly;

    public Preferences(string? path, GameLog log)
    {
        _path = path;
        _log = log;
        Load();
    }

    /// <summary>True when nothing of this run's preferences reaches the disk.</summary>
    public bool InMemoryOnly => _path is null || _memoryOnly || _writeFailedLogged;

    public int GetInt(string key, int fallback = 0) => _values.TryGetValue(key, out var v) ? v : fallback;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (string.IsNullOrEmpty(key) || key.IndexOfAny(['=', '\n', '\r']) >= 0)
        {
            _log.Warn($"preference key '{key}' refused: keys may not be empty or hold '=' or line breaks");
            return;
        }
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private void Load()
    {
        if (_path is null) return;
        byte[] bytes;
        string? refused = null;
        try
        {
            if (SafeFile.ReadBytes(_path, ReadCap) is not { } read) return;
            bytes = read;
        }
        catch (FileRefusedException e)
        {
            refused = e.Why;
            bytes = e.TooBig ? WholeLines(SafeFile.ReadHead(_path, ReadCap)) : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _memoryOnly = true;
            _log.Warn($"preferences {_path} cannot be read ({e.Message}); it is left as it is and this run keeps its preferences in memory");
            return;
        }
        var broken = Parse(bytes, _values);
        if (broken.Count == 0 && refused is null) return;
        var lines = refused is not null ? refused + (bytes.Length > 0 ? " (its first lines were read)" : "")
            : broken.Count == 1 ? $"line {broken[0]} is not key=integer" : $"lines {string.Join(", ", broken.Take(5))}{(broken.Count > 5 ? ", ..." : "")} are not key=integer";
        try
        {
            var bad = DataFiles.SetAside(_path);
            _log.Warn($"preferences {_path}: {lines}; the file is kept aside as {bad} and its {_values.Count} readable values are kept");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _memoryOnly = true;
            _log.Warn($"preferences {_path}: {lines} and the file cannot be set aside ({e.Message}); it is left as it is and this run keeps its {_values.Count} readable values in memory");
            return;
        }
        if (_values.Count > 0) Save();
    }

    /// <summary>The bytes up to the last line break: a line cut by the cap is not read.</summary>
    internal static byte[] WholeLines(byte[]? head)
    {
        if (head is null) return [];
        var end = Array.LastIndexOf(head, (byte)'\n');
        return end < 0 ? [] : head[..(end + 1)];
    }

    /// <summary>Reads every "key=integer" line into <paramref name="into"/>; returns the numbers of the lines that are not.</summary>
    private static List<int> Parse(byte[] bytes, Dictionary<string, int> into)
    {
        var broken = new List<int>();
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        var lineNo = 0;
        while (!span.IsEmpty || lineNo == 0)
        {
            lineNo++;
            var end = span.IndexOf((byte)'\n');
            var raw = end < 0 ? span : span[..end];
            span = end < 0 ? default : span[(end + 1)..];
            raw = raw.TrimEnd((byte)'\r');
            if (raw.IsEmpty) continue;
            string line;
            try
            {
                line = StrictUtf8.GetString(raw);
            }
            catch (DecoderFallbackException)
            {
                broken.Add(lineNo);
                continue;
            }
            var eq = line.IndexOf('=');
            if (eq <= 0 || !int.TryParse(line.AsSpan(eq + 1), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v))
            {
                broken.Add(lineNo);
                continue;
            }
            into[line[..eq]] = v;
        }
        return broken;
    }

    private void Save()
    {
        if (_path is null || _memoryOnly) return;
        var sb = new StringBuilder();
        foreach (var kv in _values.OrderBy(k => k.Key, StringComparer.Ordinal)) sb.Append(kv.Key).Append('=').Append(kv.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        try
        {
            SafeFile.WriteAtomic(_path, Encoding.UTF8.GetBytes(sb.ToString()), Path.GetDirectoryName(Path.GetFullPath(_path)), _log.Warn);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_writeFailedLogged) _log.Warn($"preferences {_path} cannot be written ({e.Message}); keeping them in memory for this run");
            _writeFailedLogged = true;
        }
    }
}

/// <summary>Static access to the preference store.</summary>
public static class Prefs
{
    public static int GetInt(string key, int fallback = 0) => Runtime.Current.Preferences.GetInt(key, fallback);
    public static void SetInt(string key, int value) => Runtime.Current.Preferences.SetInt(key, value);
    public static bool HasKey(string key) => Runtime.Current.Preferences.HasKey(key);

    /// <summary>The current run's store itself, for readers that take one (<see cref="MachineSettings"/>).</summary>
    public static Preferences Store => Runtime.Current.Preferences;
}
