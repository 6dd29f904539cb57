using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;

namespace Tinkerfall.Game.Tests.Editor;

/// <summary>
/// Level codes: a level goes out and comes back the same, a damaged, oversized or later code is refused with a
/// clear line, and an imported level is checked before anything is written.
/// </summary>
public sealed class LevelCodeTests : IDisposable
{
    private readonly EditorWorld _world = new();
    private readonly EditorWorld _friend = new();

    public void Dispose()
    {
        _world.Dispose();
        _friend.Dispose();
    }

    private static string Demo() => File.ReadAllText(Path.Combine(ContentFiles.Locate(), "scenes", "demo_level.json"));

    private static bool SameJson(string a, string b) => JsonNode.DeepEquals(JsonNode.Parse(a), JsonNode.Parse(b));

    /// <summary>A code of our own making: <paramref name="version"/>, a stated length, deflated bytes, a right checksum.</summary>
    private static string Craft(byte version, byte[] text, int? statedLength = null)
    {
        using var packed = new MemoryStream();
        packed.WriteByte(version);
        var length = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, statedLength ?? text.Length);
        packed.Write(length);
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(text);
        var body = packed.ToArray();
        var all = new byte[body.Length + 4];
        body.CopyTo(all, 0);
        BinaryPrimitives.WriteUInt32LittleEndian(all.AsSpan(body.Length), LevelCode.Crc32(body));
        return LevelCode.Prefix + Convert.ToBase64String(all).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    [Fact]
    public void A_level_comes_back_from_its_code_the_same_and_the_code_is_compact()
    {
        var demo = Demo();
        var code = LevelCode.Encode("mine", demo);
        Assert.StartsWith(LevelCode.Prefix, code);
        Assert.True(code.Length < Encoding.UTF8.GetByteCount(demo) / 2, $"{code.Length} characters for {demo.Length}");
        Assert.All(code, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '-' or '_', $"'{c}' in the code"));
        var (name, scene) = LevelCode.Decode("  " + code[..40] + "\n" + code[40..] + "\r\n");
        Assert.Equal("mine", name);
        Assert.True(SameJson(demo, scene));
    }

    [Fact]
    public void Every_change_of_one_character_is_refused_or_gives_the_same_level()
    {
        var demo = Demo();
        var code = LevelCode.Encode("mine", demo);
        const string alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789-_+/=!. é";
        var refused = 0;
        var same = 0;
        for (var i = 0; i < code.Length; i++)
            foreach (var c in alphabet)
            {
                if (c == code[i]) continue;
                var changed = code[..i] + c + code[(i + 1)..];
                try
                {
                    var (name, scene) = LevelCode.Decode(changed);
                    Assert.True(name == "mine" && SameJson(demo, scene), $"position {i} '{code[i]}' -> '{c}' decoded to another level");
                    same++;
                }
                catch (FormatException e)
                {
                    Assert.False(string.IsNullOrWhiteSpace(e.Message));
                    refused++;
                }
            }
        Assert.True(refused > same * 20, $"{refused} refused, {same} the same");
    }

    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("TF")]
    [InlineData("TF!!!!")]
    [InlineData("TFAAAA")]
    public void Text_that_is_not_a_code_is_refused_with_a_line_saying_so(string text)
    {
        var e = Assert.Throws<FormatException>(() => LevelCode.Decode(text));
        Assert.Matches("not a level code|damaged", e.Message);
    }

    [Fact]
    public void A_code_of_a_later_format_and_codes_over_the_size_caps_are_refused()
    {
        var text = Encoding.UTF8.GetBytes(new JsonObject { ["name"] = "x", ["level"] = JsonNode.Parse(Demo()) }.ToJsonString());
        Assert.Equal("x", LevelCode.Decode(Craft(LevelCode.Version, text)).name);
        Assert.Contains("newer version", Assert.Throws<FormatException>(() => LevelCode.Decode(Craft(LevelCode.Version + 1, text))).Message);
        Assert.Contains("damaged", Assert.Throws<FormatException>(() => LevelCode.Decode(Craft(0, text))).Message);

        Assert.Contains("too long", Assert.Throws<FormatException>(() => LevelCode.Decode(LevelCode.Prefix + new string('A', LevelCode.MaxCodeLength))).Message);
        Assert.Contains("too large", Assert.Throws<FormatException>(() => LevelCode.Decode(Craft(LevelCode.Version, text, LevelCode.MaxLevelBytes + 1))).Message);
        // Unpacking past what the code says (a small code that would fill the memory) stops at the stated length.
        var bomb = new byte[LevelCode.MaxLevelBytes * 4];
        Assert.Contains("damaged", Assert.Throws<FormatException>(() => LevelCode.Decode(Craft(LevelCode.Version, bomb, 1000))).Message);
        Assert.Throws<ArgumentException>(() => LevelCode.Encode("big", new JsonObject { ["objects"] = new JsonArray(), ["pad"] = new string('x', LevelCode.MaxLevelBytes) }.ToJsonString()));
    }

    [Fact]
    public void A_shared_level_goes_from_one_home_folder_to_another_and_is_won_there_from_My_levels()
    {
        _world.CopyLevel("demo_level.json", "gift");
        string code;
        using (var g = _world.InEditor("gift"))
        {
            EditorWorld.Click(g, "UI/TopBar/Share");
            code = g.Host.Clipboard!;
            Assert.StartsWith(LevelCode.Prefix, code);
            Assert.Equal("Level code copied to the clipboard", g.With(() => Toast.Showing));
        }

        _friend.CopyLevel("demo_level.json", "gift");
        using var f = _friend.InEditor("other");
        f.Host.Clipboard = code;
        EditorWorld.Click(f, "UI/TopBar/Import");
        var editor = EditorWorld.Editor(f);
        Assert.StartsWith("Imported 'gift-2'", f.With(() => editor.StatusText));
        var imported = Path.Combine(_friend.LevelsFolder, "gift-2.json");
        Assert.True(SameJson(Demo(), File.ReadAllText(imported)));

        f.With(() => editor.Back());
        EditorWorld.ArriveIn(f, "menu");
        var k = f.With(() => MyLevels.IndexIn(LevelManager.s!));
        Assert.Equal(2, f.With(() => LevelManager.s!.levels[k].totalLevels));
        Assert.Null(f.With(() => LevelManager.s!.levels[k].SubLevelProblems![1]));
        f.With(() => SceneController.s!.loadLevel(LoadLevelOnClick.SceneName(k + 1, 2)));
        EditorWorld.ArriveIn(f, LoadLevelOnClick.SceneName(k + 1, 2));
        var played = new SolutionPlayer(new HeadlessPlayDriver(f)).Play(f.With(() => Solution.Of(f.Runtime.Scenes.Active)));
        Assert.True(played.won, played.ToString());
    }

    [Theory]
    [InlineData("no template", "does not have")]
    [InlineData("no solution", "no solution")]
    [InlineData("empty win", "won with nothing placed")]
    [InlineData("broken", "damaged")]
    public void A_code_that_is_refused_writes_nothing(string kind, string reason)
    {
        var demo = JsonNode.Parse(Demo())!.AsObject();
        switch (kind)
        {
            case "no template":
                demo["objects"]!.AsArray().Add(new JsonObject { ["id"] = "Odd", ["template"] = "items/no_such_thing" });
                break;
            case "no solution":
                demo.Remove(Solution.Key);
                break;
            case "empty win":
                var objects = demo["objects"]!.AsArray();
                foreach (var o in objects.OfType<JsonObject>().Where(o => o["components"]?.ToJsonString().Contains("objective") == true).ToList()) objects.Remove(o);
                break;
        }
        var code = LevelCode.Encode("bad", demo.ToJsonString());
        if (kind == "broken") code = code[..^3] + (code[^3] == 'A' ? 'B' : 'A') + code[^2..];
        using var g = _world.Game();
        g.Host.Clipboard = code;
        var result = g.With(() => LevelImport.Import(g.Host.Clipboard));
        Assert.False(result.Imported);
        Assert.Contains(reason, result.Message);
        Assert.EndsWith("Nothing was written.", result.Message);
        Assert.False(Directory.Exists(_world.LevelsFolder) && Directory.EnumerateFileSystemEntries(_world.LevelsFolder).Any(),
            string.Join(", ", Directory.Exists(_world.LevelsFolder) ? Directory.EnumerateFileSystemEntries(_world.LevelsFolder) : []));
    }
}
