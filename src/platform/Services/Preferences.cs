using System.Text;

namespace Tinkerfall.Platform;

/// <summary>
/// Integers by key, kept in prefs.txt in the home folder as "key=value" lines. A key never written
/// reads 0. Every change is written at once, atomically. An unreadable file is set aside as
/// prefs.txt.bad with one log line, and the run goes on with defaults; an unwritable folder keeps the
/// values in memory for the run.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly GameLog _log;
    private bool _writeFailedLogged;

    public Preferences(string? path, GameLog log)
    {
        _path = path;
        _log = log;
        Load();
    }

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
        if (_path is null || !File.Exists(_path)) return;
        string text;
        try
        {
            text = File.ReadAllText(_path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"preferences {_path} cannot be read ({e.Message}); using defaults for this run");
            return;
        }
        var parsed = new Dictionary<string, int>(StringComparer.Ordinal);
        var lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.TrimEnd('\r');
            if (line.Length == 0) continue;
            var eq = line.IndexOf('=');
            if (eq <= 0 || !int.TryParse(line.AsSpan(eq + 1), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out var v))
            {
                SetAsideBroken($"line {lineNo} is not key=integer");
                return;
            }
            parsed[line[..eq]] = v;
        }
        foreach (var kv in parsed) _values[kv.Key] = kv.Value;
    }

    private void SetAsideBroken(string why)
    {
        try
        {
            var bad = DataFiles.SetAside(_path!);
            _log.Warn($"preferences {_path}: {why}; kept aside as {bad}, starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"preferences {_path}: {why}; it could not be set aside ({e.Message}), using defaults for this run");
        }
    }

    private void Save()
    {
        if (_path is null) return;
        var sb = new StringBuilder();
        foreach (var kv in _values.OrderBy(k => k.Key, StringComparer.Ordinal)) sb.Append(kv.Key).Append('=').Append(kv.Value.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        try
        {
            DataFiles.WriteAtomic(_path, Encoding.UTF8.GetBytes(sb.ToString()));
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
}
