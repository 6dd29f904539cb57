using System.Text.Json;
using System.Text.RegularExpressions;
using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Story;

/// <summary>
/// Every text a player can read comes in every shipped language: each label of every scene and template carries
/// its two texts, and each text that code shows is in the text catalogue. A fault names the file and the JSON path
/// (or the source line) of the text.
/// </summary>
/// <remarks>
/// Left out: the drawing demo (a developer's page, not reachable from the game).
/// </remarks>
public sealed partial class TranslationCoverageTests
{
    private static readonly string ContentRoot = ContentFiles.Locate();

    private static bool LeftOut(string relative) =>
        relative is "scenes/demo.json";

    /// <summary>Text a reader reads as words: two letters in a row. "1x", "?" and "★ 3/24" are not.</summary>
    [GeneratedRegex(@"\p{L}\p{L}")]
    private static partial Regex Words();

    public static TheoryData<string> SceneAndTemplateFiles()
    {
        var data = new TheoryData<string>();
        var registry = SceneRegistry.Load(new ContentFiles(ContentRoot));
        foreach (var file in registry.Files.Values.Select(f => f.StartsWith("scenes/", StringComparison.Ordinal) ? f : "scenes/" + f).Distinct().Order(StringComparer.Ordinal))
            if (!LeftOut(file)) data.Add(file);
        foreach (var path in Directory.EnumerateFiles(Path.Combine(ContentRoot, "templates"), "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(ContentRoot, path).Replace('\\', '/');
            if (!LeftOut(relative)) data.Add(relative);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SceneAndTemplateFiles))]
    public void Every_label_with_words_carries_an_English_and_an_Indonesian_text(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, file)),
            new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var faults = new List<string>();
        Walk(doc.RootElement, "$", faults);
        Assert.True(faults.Count == 0, $"{file}:\n" + string.Join("\n", faults));
    }

    private static void Walk(JsonElement node, string path, List<string> faults)
    {
        if (node.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in node.EnumerateArray()) Walk(item, $"{path}[{i++}]", faults);
            return;
        }
        if (node.ValueKind != JsonValueKind.Object) return;
        if (node.TryGetProperty("components", out var components) && components.ValueKind == JsonValueKind.Array) Check(components, path + ".components", faults);
        foreach (var property in node.EnumerateObject()) Walk(property.Value, $"{path}.{property.Name}", faults);
    }

    private static void Check(JsonElement components, string path, List<string> faults)
    {
        var list = components.EnumerateArray().ToList();
        int Find(string type) => list.FindIndex(c => c.ValueKind == JsonValueKind.Object && c.TryGetProperty("type", out var t) && t.GetString() == type);
        static string Text(JsonElement c, string name) => c.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
        var label = Find("Label");
        var bilingual = Find("SetTextLanguage");
        if (bilingual >= 0)
        {
            var english = Text(list[bilingual], "english");
            var indonesian = Text(list[bilingual], "indonesia");
            var at = $"{path}[{bilingual}]";
            if (label < 0) faults.Add($"{at}: a bilingual text with no label on its object");
            if (english.Length == 0 || indonesian.Length == 0) faults.Add($"{at}: \"{english}\" lacks its {(english.Length == 0 ? "English" : "Indonesian")} text");
            if (label >= 0 && Text(list[label], "text") is { Length: > 0 } shown && shown != english)
                faults.Add($"{path}[{label}].text: \"{shown}\" differs from its English \"{english}\" at {at}.english, which replaces it at the first frame");
            return;
        }
        if (label >= 0 && Text(list[label], "text") is var plain && Words().IsMatch(plain))
            faults.Add($"{path}[{label}].text: \"{plain.ReplaceLineEndings(" ")}\" has no Indonesian text (no SetTextLanguage on its object)");
    }

    [Fact]
    public void The_text_catalogue_holds_each_English_text_once_with_an_Indonesian_one_that_keeps_its_blanks()
    {
        var catalogue = TextCatalogue.Read(new ContentFiles(ContentRoot), null);
        Assert.NotEmpty(catalogue.Pairs);
        var faults = new List<string>();
        for (var i = 0; i < catalogue.Pairs.Count; i++)
        {
            var (english, indonesian) = catalogue.Pairs[i];
            var at = $"{TextCatalogue.File} $.texts[{i}]";
            if (english.Trim().Length == 0 || indonesian.Trim().Length == 0) faults.Add($"{at}: an empty text");
            if (catalogue.Pairs.Take(i).Any(p => p.English == english)) faults.Add($"{at}: \"{english}\" is listed twice");
            foreach (Match blank in Blanks().Matches(english))
                if (!indonesian.Contains(blank.Value, StringComparison.Ordinal)) faults.Add($"{at}: the Indonesian text lacks {blank.Value}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex Blanks();

    /// <summary>The texts that come from data rather than code: level titles and the house ads' tips.</summary>
    [Fact]
    public void Level_titles_and_house_ad_tips_are_in_the_text_catalogue()
    {
        var catalogue = TextCatalogue.Read(new ContentFiles(ContentRoot), null);
        var texts = Tinkerfall.Game.Tests.Content.ShippedLevels.ManagerLevels().Select(l => l.title).Append(MyLevels.TITLE).Concat(HouseAdsSdk.Tips);
        Assert.All(texts, t => Assert.True(catalogue.Knows(t), $"\"{t}\" is not in {TextCatalogue.File}"));
    }

    /// <summary>
    /// Each text that code puts on the screen: a literal or a named constant handed to the calls that translate
    /// (<c>Texts.Pick</c>, <c>Texts.Format</c>, <c>TranslatedText.Show</c>, <c>Toast.Show</c>, the house ads' pieces).
    /// </summary>
    [Fact]
    public void Every_text_that_code_shows_is_in_the_text_catalogue()
    {
        var root = RepositoryRoot();
        var catalogue = TextCatalogue.Read(new ContentFiles(ContentRoot), null);
        var sources = new[] { "src/game", "src/platform" }
            .SelectMany(d => Directory.EnumerateFiles(Path.Combine(root, d), "*.cs", SearchOption.AllDirectories))
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .ToDictionary(f => Path.GetRelativePath(root, f).Replace('\\', '/'), File.ReadAllText);
        var constants = sources.Values.SelectMany(s => Constant().Matches(s)).GroupBy(m => m.Groups[1].Value).ToDictionary(g => g.Key, g => g.First().Groups[2].Value);
        var faults = new List<string>();
        var seen = 0;
        foreach (var (file, text) in sources)
            foreach (var (at, argument) in ShownArguments(text))
            {
                var literals = Literal().Matches(argument).Select(m => Regex.Unescape(m.Groups[1].Value)).ToList();
                if (literals.Count == 0 && Identifier().Match(argument.Trim()) is { Success: true } name)
                    literals.AddRange(constants.TryGetValue(name.Value.Split('.')[^1], out var value) ? [value] : []);
                foreach (var shown in literals.Where(l => Words().IsMatch(l)))
                {
                    seen++;
                    if (!catalogue.Knows(shown))
                        faults.Add($"{file}:{text[..at].Count(c => c == '\n') + 1}: \"{shown}\" is not in {TextCatalogue.File}");
                }
            }
        Assert.True(seen >= 10, $"only {seen} texts found in code: the search no longer matches how code shows them");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>The calls that show a text, and which of their arguments (from 0) is the text.</summary>
    private static readonly (string Call, int Argument)[] Showing =
    [
        ("Texts.Pick(", 0), ("Texts.Format(", 0), ("Toast.Show(", 0), ("TranslatedText.Show(", 1), ("UiPieces.Text(", 1), ("UiPieces.Button(", 2),
    ];

    /// <summary>Each text argument of a showing call in <paramref name="source"/>, with where its call starts.</summary>
    private static IEnumerable<(int At, string Argument)> ShownArguments(string source)
    {
        foreach (var (call, wanted) in Showing)
            for (var at = source.IndexOf(call, StringComparison.Ordinal); at >= 0; at = source.IndexOf(call, at + 1, StringComparison.Ordinal))
            {
                // Declarations ("public static void Show(") are not calls.
                var lineStart = source.LastIndexOf('\n', at) + 1;
                if (source.AsSpan(lineStart, at - lineStart).Trim().Length > 0 && source[lineStart..at].Contains(" static ", StringComparison.Ordinal)) continue;
                var args = Arguments(source, at + call.Length);
                if (wanted < args.Count) yield return (at, args[wanted]);
            }
    }

    /// <summary>The top-level arguments of a call whose "(" ends just before <paramref name="from"/>.</summary>
    private static List<string> Arguments(string s, int from)
    {
        var args = new List<string>();
        var depth = 0;
        var begin = from;
        for (var i = from; i < s.Length; i++)
        {
            var c = s[i];
            if (c == '"')
            {
                for (i++; i < s.Length && s[i] != '"'; i++) if (s[i] == '\\') i++;
                continue;
            }
            if (c is '(' or '[' or '{') depth++;
            else if (c is ')' or ']' or '}')
            {
                if (depth == 0)
                {
                    args.Add(s[begin..i]);
                    return args;
                }
                depth--;
            }
            else if (c == ',' && depth == 0)
            {
                args.Add(s[begin..i]);
                begin = i + 1;
            }
            else if (c == ';') break;
        }
        return args;
    }

    [GeneratedRegex(@"const string (\w+) = ""((?:[^""\\]|\\.)*)""")]
    private static partial Regex Constant();

    [GeneratedRegex(@"""((?:[^""\\]|\\.)*)""")]
    private static partial Regex Literal();

    [GeneratedRegex(@"^[A-Za-z_][\w.]*$")]
    private static partial Regex Identifier();

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tinkerfall.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the repository root (Tinkerfall.slnx) is not above the test's folder");
    }
}
