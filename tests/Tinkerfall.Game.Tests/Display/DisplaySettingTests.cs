using Tinkerfall.Game.Tests.Menus;

namespace Tinkerfall.Game.Tests.Display;

/// <summary>The window's settings buttons: each click steps to the next choice, saved as the preference the window reads.</summary>
public sealed class DisplaySettingTests : IDisposable
{
    private readonly MenuWorld _world = new();

    public void Dispose() => _world.Dispose();

    private HeadlessGame Game(string prefs = "")
    {
        if (prefs.Length > 0) File.WriteAllText(Path.Combine(_world.Home, "prefs.txt"), prefs);
        _world.Scene("display", "{ \"objects\": [ " + Pieces.Canvas("UI", Pieces.Button("Cap", 0, 0,
            """{ "type": "DisplaySettingOnClick", "key": "FrameCap", "values": [60, 120, -1, 30], "english": ["60", "120", "free", "30"], "indonesian": ["60", "120", "bebas", "30"] }""",
            """{ "name": "Value", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "Label" } ] }""")) + ",\n"
            + Pieces.Canvas("Info", """{ "name": "Version", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "Label" }, { "type": "VersionLabel" } ] }""")
            + " ] }").First("display");
        var g = _world.Game();
        g.Load("display");
        g.Frames(2);
        return g;
    }

    private static (int Pref, string Shown) State(HeadlessGame g) =>
        g.With(() => (Prefs.GetInt("FrameCap"), g.Get("UI/Cap/Value").GetComponent<Label>()!.Text));

    [Fact]
    public void Clicks_step_through_the_choices_and_come_round_again()
    {
        using var g = Game();
        Assert.Equal((0, "60"), State(g));
        var seen = new List<(int, string)>();
        for (var i = 0; i < 4; i++)
        {
            g.Click(g.Get("UI/Cap"));
            seen.Add(State(g));
        }
        Assert.Equal([(120, "120"), (-1, "free"), (30, "30"), (60, "60")], seen);
    }

    [Theory]
    [InlineData("FrameCap=45\nLanguage=1\n", "60", 120)]
    [InlineData("FrameCap=-1\nLanguage=2\n", "bebas", 30)]
    public void A_stored_choice_shows_in_the_players_language_and_a_strange_one_as_the_first(string prefs, string shown, int afterClick)
    {
        using var g = Game(prefs);
        Assert.Equal(shown, State(g).Shown);
        g.Click(g.Get("UI/Cap"));
        Assert.Equal(afterClick, State(g).Pref);
    }

    [Fact]
    public void The_version_label_shows_the_build_version()
    {
        using var g = Game();
        var text = g.With(() => g.Get("Info/Version").GetComponent<Label>()!.Text);
        Assert.Matches(@"^Version \d+\.\d+\.\d+", text);
        Assert.DoesNotContain("+", text);
    }
}
