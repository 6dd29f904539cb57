using System.Text;
using System.Text.Json.Nodes;

namespace Tinkerfall.Game.Tests.Editor;

/// <summary>
/// Level files dropped into the levels folder by hand are checked when My levels is built: one that cannot be
/// played is marked on its card and its tap is refused before the scene changes, with the reason on screen.
/// </summary>
public sealed class PlayerLevelCheckTests : IDisposable
{
    private readonly EditorWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static string Demo() => File.ReadAllText(Path.Combine(ContentFiles.Locate(), "scenes", "demo_level.json"));

    private static byte[] Broken(string kind)
    {
        var demo = JsonNode.Parse(Demo())!.AsObject();
        switch (kind)
        {
            case "empty":
                return "{ \"objects\": [] }"u8.ToArray();
            case "not utf-8":
                var text = Encoding.UTF8.GetBytes(Demo());
                var at = Array.IndexOf(text, (byte)'B');
                text[at] = 0xC3;
                text[at + 1] = 0x28;
                return text;
            case "unknown template":
                demo["objects"]!.AsArray().Add(new JsonObject { ["id"] = "Odd", ["template"] = "items/no_such_thing" });
                break;
            case "no solution":
                demo.Remove(Solution.Key);
                break;
            case "wins empty":
                // Every object but the frame and the scenery goes: the empty level has nothing left to meet.
                var objects = demo["objects"]!.AsArray();
                foreach (var o in objects.OfType<JsonObject>().Where(o => o["components"]?.ToJsonString().Contains("objective") == true).ToList()) objects.Remove(o);
                break;
        }
        return Encoding.UTF8.GetBytes(demo.ToJsonString());
    }

    [Theory]
    [InlineData("empty", "has no objects")]
    [InlineData("not utf-8", "not UTF-8")]
    [InlineData("unknown template", "no_such_thing")]
    [InlineData("no solution", "no solution")]
    [InlineData("wins empty", "won with nothing placed")]
    public void A_level_that_cannot_be_played_is_marked_and_its_tap_is_refused_with_the_reason(string kind, string reason)
    {
        Directory.CreateDirectory(_world.LevelsFolder);
        File.WriteAllBytes(Path.Combine(_world.LevelsFolder, "a-bad.json"), Broken(kind));
        _world.CopyLevel("demo_level.json", "b-good");
        using var g = _world.Game();
        g.Load("start");
        g.Frame();
        g.With(() => SceneController.s!.loadLevelName("menu"));
        EditorWorld.ArriveIn(g, "menu");
        var k = g.With(() => MyLevels.IndexIn(LevelManager.s!));
        g.With(() => g.Get("UI/Sub/Content/Levels").Transform.GetChild(k).Find("Button")!.GameObject.GetComponent<UiButton>()!.OnClick.Invoke());
        g.Frames(10);
        var grid = g.Get("UI/Level/Content/Grids").Transform.GetChild(k);
        var cards = grid.GameObject.GetComponentsInChildren<LoadLevelOnClick>(includeInactive: true).OrderBy(l => l.level).Select(l => l.Transform.Parent!).ToList();

        Assert.Equal("a-bad", cards[0].Find("LevelName")!.GameObject.GetComponent<Label>()!.Text);
        Assert.Equal(SubLevelCard.BROKEN_MARK, cards[0].GetChild(1).GameObject.GetComponent<Label>()!.Text);
        Assert.NotNull(cards[0].Find("Problem"));
        Assert.Equal("b-good", cards[1].Find("LevelName")!.GameObject.GetComponent<Label>()!.Text);
        Assert.Null(cards[1].Find("Problem"));

        g.With(() => cards[0].GetChild(0).GameObject.GetComponent<LoadLevelOnClick>()!.click());
        g.Frames(10);
        Assert.Equal("menu", g.Runtime.Scenes.Active.Name);
        var shown = g.With(() => Toast.Showing);
        Assert.NotNull(shown);
        Assert.Contains("a-bad.json", shown);
        Assert.Contains(reason, shown);

        g.With(() => cards[1].GetChild(0).GameObject.GetComponent<LoadLevelOnClick>()!.click());
        EditorWorld.ArriveIn(g, LoadLevelOnClick.SceneName(k + 1, 2));
    }

    [Fact]
    public void A_file_is_played_through_once_per_content_and_a_change_is_checked_again()
    {
        _world.CopyLevel("demo_level.json", "mine");
        var path = Path.Combine(_world.LevelsFolder, "mine.json");
        using (var g = _world.Game())
        {
            g.Load("start");
            Assert.Null(g.With(() => PlayerLevelChecks.Current.ProblemOf(path)));
        }
        var cache = Path.Combine(_world.Home, PlayerLevelChecks.FileName);
        Assert.EndsWith(" ok", File.ReadAllText(cache).Trim());

        // The kept answer is trusted for the same bytes (a planted "ok" for a broken file proves it is read),
        // and a file whose bytes changed is played through again.
        File.WriteAllText(cache, File.ReadAllText(cache).Replace(" ok", " a planted reason"));
        using (var g = _world.Game())
        {
            g.Load("start");
            Assert.Contains("a planted reason", g.With(() => PlayerLevelChecks.Current.ProblemOf(path)));
            File.WriteAllText(path, Demo().Replace("\"stars\"", " \"stars\""));
            Assert.Null(g.With(() => PlayerLevelChecks.Current.ProblemOf(path)));
        }
    }
}
