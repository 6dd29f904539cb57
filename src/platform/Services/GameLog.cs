namespace Tinkerfall.Platform;

/// <summary>The diagnostic log: single lines to a log file in the home folder and to stderr. Never shown to the player.</summary>
public sealed class GameLog
{
    private readonly List<string> _recent = new();
    private readonly string? _path;
    private readonly bool _echo;
    private bool _fileBroken;

    public GameLog(string? path, bool echoToStderr)
    {
        _path = path;
        _echo = echoToStderr;
    }

    /// <summary>Every line written in this run (tests read it).</summary>
    public IReadOnlyList<string> Lines => _recent;

    public void Info(string line) => Write("info", line);
    public void Warn(string line) => Write("warn", line);
    public void Error(string line) => Write("error", line);

    private void Write(string level, string line)
    {
        // One line per entry: a message never spans lines in the log.
        line = line.Replace('\n', ' ').Replace('\r', ' ');
        _recent.Add(line);
        var text = $"[{level}] {line}";
        if (_echo) System.Console.Error.WriteLine(text);
        if (_path is null || _fileBroken) return;
        try
        {
            File.AppendAllText(_path, text + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileBroken = true;
            if (_echo) System.Console.Error.WriteLine($"[warn] log file {_path} cannot be written ({e.Message}); logging to stderr only");
        }
    }
}

/// <summary>Static access to the diagnostic log.</summary>
public static class Log
{
    public static void Info(string line) => Runtime.Current.Log.Info(line);
    public static void Warn(string line) => Runtime.Current.Log.Warn(line);
    public static void Error(string line) => Runtime.Current.Log.Error(line);
}
