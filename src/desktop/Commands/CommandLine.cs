using System.Globalization;

namespace Tinkerfall.Desktop.Commands;

/// <summary>The command line: a command word, then options with values ("--frames 60") and flags ("--catalogue").</summary>
internal sealed class CommandLine
{
    private readonly Dictionary<string, List<string>> _options = new(StringComparer.Ordinal);
    private readonly HashSet<string> _flags = new(StringComparer.Ordinal);
    private readonly List<string> _words = new();
    // Options given without a value (last on the line, or followed by another option): unknown, or missing their value.
    private readonly List<string> _bare = new();
    private int _wordsAllowed;

    public string Command { get; private set; } = "play";

    public static readonly string[] Flags = ["--catalogue", "--sheet", "--physics", "--json", "--help", "--no-ads", "--check", "--keep-home", "--worker", "--processes", "--version", "--update-golden"];

    public static CommandLine Parse(string[] args)
    {
        var c = new CommandLine();
        var i = 0;
        if (args.Length > 0 && !args[0].StartsWith('-'))
        {
            c.Command = args[0];
            i = 1;
        }
        for (; i < args.Length; i++)
        {
            var a = args[i] == "-h" ? "--help" : args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal))
            {
                // Only a command that asks for words after it (edit NAME) takes them; Allow refuses them otherwise.
                c._words.Add(a);
                continue;
            }
            if (Array.IndexOf(Flags, a) >= 0)
            {
                c._flags.Add(a);
                continue;
            }
            // A value never starts with "--": "--bogus --frames 5" is an unknown option, not --bogus set to "--frames".
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                c._bare.Add(a);
                continue;
            }
            if (!c._options.TryGetValue(a, out var list)) c._options[a] = list = new List<string>();
            list.Add(args[++i]);
        }
        return c;
    }

    public bool Flag(string name) => _flags.Contains(name);

    /// <summary>The words after the command that are not options; call before <see cref="Allow"/>, which refuses more than <paramref name="max"/>.</summary>
    public IReadOnlyList<string> Words(int max)
    {
        _wordsAllowed = max;
        return _words;
    }

    public IReadOnlyList<string> All(string name) => _options.TryGetValue(name, out var l) ? l : [];

    public string? One(string name)
    {
        var all = All(name);
        if (all.Count > 1) throw new FormatException($"{name} is given {all.Count} times");
        return all.Count == 1 ? all[0] : null;
    }

    public int? Int(string name, int min = 0, int max = int.MaxValue)
    {
        if (One(name) is not { } s) return null;
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
            throw new FormatException(max == int.MaxValue
                ? $"{name} must be a whole number of at least {min}, not '{s}'"
                : $"{name} must be a whole number from {min} to {max}, not '{s}'");
        return n;
    }

    /// <summary>
    /// The folder an option names for the command's output, checked before any work: it must exist, be a folder
    /// and take a new file. Nothing is created, so a typo does not leave a stray folder behind.
    /// </summary>
    public string? OutputFolder(string name)
    {
        if (One(name) is not { } dir) return null;
        var full = Path.GetFullPath(dir);
        if (File.Exists(full)) throw new FormatException($"{name} {dir}: that is a file, not a folder");
        if (!Directory.Exists(full)) throw new FormatException($"{name} {dir}: there is no such folder (make it first)");
        var probe = Path.Combine(full, $".tinkerfall-probe-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write).Dispose();
            File.Delete(probe);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"{name} {dir}: nothing can be written there ({e.Message})");
        }
        return full;
    }

    /// <summary>Refuses options this command does not know, so a typo is not silently ignored.</summary>
    public void Allow(params string[] names)
    {
        if (_words.Count > _wordsAllowed) throw new FormatException($"unexpected '{_words[_wordsAllowed]}' (options start with --)");
        foreach (var k in _options.Keys.Concat(_flags).Concat(_bare))
            if (Array.IndexOf(names, k) < 0) throw new FormatException($"unknown option {k} for '{Command}' (it takes {string.Join(", ", names)})");
        foreach (var k in _bare)
            throw new FormatException($"{k} needs a value");
    }

    /// <summary>
    /// The part of <see cref="Usage"/> about <paramref name="command"/> ("play" for the options without a command
    /// word); the whole text for a command it does not describe.
    /// </summary>
    public static string UsageOf(string command)
    {
        var blocks = new List<(string Command, List<string> Lines)>();
        foreach (var line in Usage.Split('\n'))
        {
            if (line.StartsWith("tinkerfall", StringComparison.Ordinal))
            {
                var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                var word = words.Length > 1 && !words[1].StartsWith('-') ? words[1] : "play";
                if (blocks.Count == 0 || blocks[^1].Command != word) blocks.Add((word, new List<string>()));
            }
            if (blocks.Count > 0) blocks[^1].Lines.Add(line);
        }
        var mine = blocks.Where(b => b.Command == command).SelectMany(b => b.Lines).ToList();
        return mine.Count == 0 ? Usage : string.Join('\n', mine);
    }

    public const string Usage = """
        tinkerfall                     play from the first scene
        tinkerfall --version           print the version and exit
        tinkerfall COMMAND --help      what COMMAND takes (-h works too)
        tinkerfall --frames N          run N frames, then exit (smoke test)
        tinkerfall --scene NAME        start in that scene instead of the first one
        tinkerfall --no-ads            play without the house ads
        tinkerfall shot --scene NAME --frames N --out FILE.png [--script FILE] [--physics] [--width W --height H]
                        [--scene NAME2 --out FILE2.png ...]
                                       render scenes in the window for N frames each and save PNGs
                                       (a script: lines press X Y, move X Y, drag X Y FRAMES, release, tap X Y,
                                       wait FRAMES, key NAME, wheel N; points in pixels from the bottom-left)
        tinkerfall shot --catalogue --out sheet.png
                                       a sheet of every sprite of the art catalogue
        tinkerfall shot --sheet --out levels.png [--scene NAME ...] [--at 0.7] [--columns 4] [--tile-width 480]
                                       every sub-level part-way through its stored solution's run, tiled in one PNG
        tinkerfall edit [NAME] [--frames N] [--no-ads]
                                       the level editor on the player's level NAME (levels/NAME.json in the home
                                       folder; a new level when there is none)
        tinkerfall edit NAME --check   play the saved level's solution and an empty run headless, as verify does
        tinkerfall verify [--scene NAME ...] [--json] [--scripts DIR] [--update-golden]
                                       play every sub-level's solution and an empty run headless; exit 1 on a failure;
                                       --update-golden stores each passing solution's run in tests/golden
        tinkerfall analyse [SUBLEVEL ...] [--trials K] [--seed S] [--out FILE.json] [--markdown FILE.md] [--jobs N] [--processes]
                                       the puzzle lab: empty run, K random placements, the solution nudged, each item
                                       left out; one row per sub-level with its difficulty and the quality rules it
                                       breaks; exit 1 when one is broken without an exemption
        tinkerfall playthrough [--shots DIR] [--no-ads] [--keep-home]
                                       the whole game from the first scene in the window on a fresh temporary home
                                       folder, every sub-level won with its solution and left by Next; one line per
                                       sub-level, exit 1 on a failure (--shots: each win panel as DIR/NAME.png)
        tinkerfall audio-test --clip ID --seconds S [--mode oneshot|track]
                                       play one synthesised clip on the real audio device (CI's audio proof)
        tinkerfall audio-test --scene NAME [--after-win S]
                                       win the sub-level in the window with its sound (no music) and say when the
                                       simulation started and the win panel came up
        """;
}
