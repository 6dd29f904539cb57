using Tinkerfall.Reliability.Tests.Game;

namespace Tinkerfall.Reliability.Tests.Faults;

/// <summary>
/// A preference file broken in every way a file breaks. The game starts and plays on it; every readable value is
/// kept; a file with unreadable lines is set aside whole as prefs.txt.bad with one log line and the readable values
/// are written back at once, so nothing readable is lost even if the run ends right away.
/// </summary>
public sealed class PreferenceFileFaultTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-prefs-fault-" + Guid.NewGuid().ToString("N"));

    public PreferenceFileFaultTests() => Directory.CreateDirectory(_home);

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    /// <summary>Latin-1 text of the file ("\u00ff" is the byte 0xff); "random" stands for 400 random bytes.</summary>
    [Theory]
    [InlineData("empty", "", "", false)]
    [InlineData("truncated in a line", "Language=2\nMusic=1\nSou", "Language=2 Music=1", true)]
    [InlineData("truncated in a number", "Music=1\nLanguage=", "Music=1", true)]
    [InlineData("random bytes", "random", "", true)]
    [InlineData("invalid UTF-8 in a key", "Language=2\nMu\u00c3\u0028sic=1\n", "Language=2", true)]
    [InlineData("a lone surrogate", "Sound=1\n\u00ed\u00a0\u0080=1\nLanguage=2\n", "Sound=1 Language=2", true)]
    [InlineData("NUL bytes", "\u0000\u0000\u0000\nLanguage=2\n", "Language=2", true)]
    [InlineData("extra lines", "Language=2\nMusic=1\nNotAKeyTheGameUses=5\n\n\n", "Language=2 Music=1 NotAKeyTheGameUses=5", false)]
    [InlineData("missing lines", "Music=1\n", "Music=1", false)]
    [InlineData("a number too big for an integer", "Language=99999999999999999999\nMusic=1\n", "Music=1", true)]
    [InlineData("numbers the game never writes", "Language=7\nSound=-3\nMusic=2147483647\nRate=-2147483648\n", "Language=7 Sound=-3 Music=2147483647 Rate=-2147483648", false)]
    [InlineData("a byte-order mark and CRLF", "\u00ef\u00bb\u00bfLanguage=2\r\nMusic=1\r\n", "Language=2 Music=1", false)]
    public void A_broken_preference_file_keeps_its_readable_values_and_the_game_starts_and_plays(string fault, string latin1, string kept, bool setAside)
    {
        var bytes = latin1 == "random" ? HomeFiles.RandomBytes(12, 400) : HomeFiles.Latin1(latin1);
        HomeFiles.Write(_home, HomeFiles.Prefs, bytes);
        var expected = kept.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(kv => kv.Split('=')).ToDictionary(kv => kv[0], kv => int.Parse(kv[1]));

        using (var game = ShippedGame.Launch(_home))
        {
            foreach (var (key, value) in expected) Assert.Equal(value, game.With(() => Prefs.GetInt(key)));
            var lines = game.Runtime.Log.Lines.Count(l => l.Contains(HomeFiles.Prefs, StringComparison.Ordinal));
            Assert.True(lines == (setAside ? 1 : 0), $"{fault}: {lines} log lines about the file: {string.Join(" | ", game.Runtime.Log.Lines)}");
            if (setAside) Assert.Equal(bytes, HomeFiles.Read(_home, HomeFiles.Prefs + ".bad"));
            else Assert.Null(HomeFiles.Read(_home, HomeFiles.Prefs + ".bad"));
            // The readable values are on disk again before anything else happens.
            if (expected.Count > 0)
                using (var again = ShippedGame.Launch(_home))
                    foreach (var (key, value) in expected) Assert.Equal(value, again.With(() => Prefs.GetInt(key)));

            ShippedGame.StartAndPlay(game);
        }
        HomeFiles.AssertWhole(_home);
        using var last = ShippedGame.Launch(_home);
        // What the run chose (the language, when the file had none) stays, and so does every readable value.
        Assert.NotEqual(0, last.With(() => Prefs.GetInt("Language")));
        foreach (var (key, value) in expected.Where(kv => kv.Key != "Language")) Assert.Equal(value, last.With(() => Prefs.GetInt(key)));
    }
}
