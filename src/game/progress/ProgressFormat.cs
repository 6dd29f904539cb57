using System.Text;

namespace Tinkerfall.Game;

/// <summary>
/// The plain text of a progress file: one line per sub-level, "flag stars" ("1 2" is unlocked and won with two
/// stars, "0 0" locked), lines joined by "\r\n" with no break after the last.
/// </summary>
internal static class ProgressFormat
{
    public const string LINE_BREAK = "\r\n";
    public const string UNLOCKED_LINE = "1 0";
    public const string LOCKED_LINE = "0 0";
    public const int MAX_STARS = 3;

    /// <summary>"1 0" and then "0 0" for each further sub-level; a level of one (or fewer) sub-levels is "1 0" alone.</summary>
    public static string InitialText(int subLevels)
    {
        var sb = new StringBuilder(UNLOCKED_LINE);
        for (var i = 1; i < subLevels; i++) sb.Append(LINE_BREAK).Append(LOCKED_LINE);
        return sb.ToString();
    }

    /// <summary>Cuts at every "\n" and drops the carriage returns a line ends in (one or several).</summary>
    public static string[] SplitLines(string text)
    {
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++) lines[i] = lines[i].TrimEnd('\r');
        return lines;
    }

    public static string Join(string[] lines) => string.Join(LINE_BREAK, lines);

    /// <summary>
    /// Reads "flag stars": the flag "0" or "1", one space, a star count 0 to 3. Nothing else is ever written, so
    /// anything else (an empty line, a torn write, a file scrambled with another key) is a broken file.
    /// </summary>
    public static bool TryParse(string line, out bool unlocked, out int stars)
    {
        unlocked = false;
        stars = 0;
        if (line.Length != 3 || line[1] != ' ') return false;
        if (line[0] is not ('0' or '1')) return false;
        if (line[2] is < '0' or > (char)('0' + MAX_STARS)) return false;
        unlocked = line[0] == '1';
        stars = line[2] - '0';
        return true;
    }

    /// <summary>A short, printable quote of a broken line for the log.</summary>
    public static string Quote(string line)
    {
        var shown = line.Length > 20 ? line[..20] + "..." : line;
        var sb = new StringBuilder("\"");
        foreach (var c in shown) sb.Append(c is >= ' ' and <= '~' ? c.ToString() : $"\\u{(int)c:x4}");
        return sb.Append('"').ToString();
    }
}
