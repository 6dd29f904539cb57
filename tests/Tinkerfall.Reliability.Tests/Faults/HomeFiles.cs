using System.Text;
using System.Text.RegularExpressions;

namespace Tinkerfall.Reliability.Tests.Faults;

/// <summary>What the game keeps in its home folder, and the checks that none of it is ever half-written.</summary>
public static partial class HomeFiles
{
    public const string Prefs = "prefs.txt";

    /// <summary>The shipped levels' progress files, each with eight sub-levels.</summary>
    public static readonly string[] Levels = ["level1.dat", "level2.dat", "level3.dat", "level4.dat"];

    public const int SubLevels = 8;

    /// <summary>Level 1 with five stars over three won sub-levels and the fourth open.</summary>
    public const string GoodLevel1 = "1 3\r\n1 2\r\n1 0\r\n1 0\r\n0 0\r\n0 0\r\n0 0\r\n0 0";

    public static string Initial => string.Join("\r\n", Enumerable.Range(0, SubLevels).Select(i => i == 0 ? "1 0" : "0 0"));

    [GeneratedRegex("^[01] [0-3]$")]
    private static partial Regex ProgressLine();

    [GeneratedRegex("^[^=\r\n]+=-?[0-9]+$")]
    private static partial Regex PrefsLine();

    /// <summary>Every file the game wrote reads back whole, and no temporary file of a write is left behind.</summary>
    public static void AssertWhole(string home)
    {
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        var prefs = Path.Combine(home, Prefs);
        if (File.Exists(prefs))
            foreach (var line in strict.GetString(File.ReadAllBytes(prefs)).TrimStart('\uFEFF').Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0))
                Assert.Matches(PrefsLine(), line);
        foreach (var name in Levels)
        {
            var path = Path.Combine(home, name);
            if (!File.Exists(path)) continue;
            var lines = strict.GetString(File.ReadAllBytes(path)).Split("\r\n");
            Assert.All(lines, l => Assert.Matches(ProgressLine(), l));
        }
        Assert.Empty(Directory.EnumerateFiles(home, ".*.tmp"));
    }

    /// <summary>Stars of one progress file's text.</summary>
    public static int Stars(string text) => text.Split("\r\n").Sum(l => l.Length == 3 ? l[2] - '0' : 0);

    public static void Write(string home, string name, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(home, name))!);
        File.WriteAllBytes(Path.Combine(home, name), bytes);
    }

    public static byte[]? Read(string home, string name) => File.Exists(Path.Combine(home, name)) ? File.ReadAllBytes(Path.Combine(home, name)) : null;

    /// <summary>Bytes of a Latin-1 string: "\u00ff" is the single byte 0xff, so invalid UTF-8 can be written inline.</summary>
    public static byte[] Latin1(string s) => Encoding.Latin1.GetBytes(s);

    public static byte[] RandomBytes(int seed, int count)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }
}
