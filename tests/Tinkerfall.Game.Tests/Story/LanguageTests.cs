using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Progress;

namespace Tinkerfall.Game.Tests.Story;

/// <summary>Bilingual labels, the language switch of the menus, and the first-run choice.</summary>
public sealed class LanguageTests : IDisposable
{
    private static readonly Vector2 Centre = new(640, 360);
    private static readonly Vector2 Left = new(340, 360);
    private static readonly Vector2 Right = new(940, 360);

    private readonly GameContent _content = new();

    public void Dispose() => _content.Dispose();

    private static string Label(string id, string english, string indonesia) =>
        $$"""{ "id": "{{id}}", "components": [ { "type": "RectTransform", "anchoredPosition": [0, -300], "sizeDelta": [100, 40] }, { "type": "Label" }, { "type": "SetTextLanguage", "english": "{{english}}", "indonesia": "{{indonesia}}" } ] }""";

    private static string Button(string id, Vector2 at, string behaviour) =>
        $$"""{ "id": "{{id}}", "components": [ { "type": "RectTransform", "anchoredPosition": [{{at.X - 640}}, {{at.Y - 360}}], "sizeDelta": [200, 100] }, { "type": "UiImage" }, { "type": "UiButton" }, {{behaviour}} ] }""";

    private static string Canvas(params string[] children) =>
        $$"""{ "id": "Canvas", "components": [ { "type": "Canvas" } ], "children": [ {{string.Join(", ", children)}} ] }""";

    private static string[] Texts(HeadlessGame game, params string[] ids) =>
        ids.Select(id => game.Get("Canvas/" + id).GetComponent<Label>()!.Text).ToArray();

    private HeadlessGame Start(int language, string scene)
    {
        var game = _content.Game();
        game.With(() => { if (language != 0) Prefs.SetInt("Language", language); });
        game.Load(scene);
        return game;
    }

    [Theory]
    [InlineData(0, "Play", "Play")]
    [InlineData(1, "Play", "Play")]
    [InlineData(2, "Play", "Main")]
    [InlineData(3, "Play", "Play")]
    [InlineData(2, "Play", "")]
    public void A_label_shows_its_indonesian_text_only_for_language_2(int language, string english, string indonesia)
    {
        _content.Scene("menu", $$"""{ "objects": [ {{Canvas(Label("A", english, indonesia))}} ] }""");
        using var game = Start(language, "menu");
        game.Frame();
        Assert.Equal(language == 2 ? indonesia : english, Texts(game, "A")[0]);
    }

    [Theory]
    [InlineData(0, 1, "one", "two", "three")]
    [InlineData(1, 2, "satu", "dua", "tiga")]
    [InlineData(2, 1, "one", "two", "three")]
    public void The_language_switch_goes_0_to_1_1_to_2_2_to_1_and_every_label_follows_in_the_same_frame(int before, int after, string a, string b, string c)
    {
        _content.Scene("menu", $$"""
            { "objects": [ {{Canvas(Label("A", "one", "satu"), Label("B", "two", "dua"), Label("C", "three", "tiga"),
                Button("Switch", Centre, """{ "type": "ActionOnClick", "actionClick": "ChangeLanguage" }"""))}} ] }
            """);
        using var game = Start(before, "menu");
        game.Frames(2);
        game.Press(Centre);
        game.Release(); // the click fires in this frame
        Assert.Equal(after, game.With(() => Prefs.GetInt("Language")));
        Assert.Equal([a, b, c], Texts(game, "A", "B", "C"));
    }

    [Fact]
    public void A_label_that_read_language_0_keeps_its_text_until_something_resets_it()
    {
        _content.Scene("menu", $$"""{ "objects": [ {{Canvas(Label("A", "one", "satu"), Label("B", "two", "dua"))}} ] }""");
        using var game = Start(0, "menu");
        game.Frame();
        game.With(() => Prefs.SetInt("Language", 2));
        game.Frames(5);
        Assert.Equal(["one", "two"], Texts(game, "A", "B"));
        // The shared label is the one whose first frame ran last; resetting it wakes it, and then it follows.
        game.With(() => SetTextLanguage.s!._reset());
        game.Frame();
        Assert.Equal(["one", "dua"], Texts(game, "A", "B"));
    }

    private GameContent FirstScene(bool withSceneController = true) =>
        _content.Scene("menu", $$"""{ "objects": [ { "id": "MenuMarker" } ] }""")
            .Scene("start", $$"""
            { "objects": [
                {{(withSceneController ? """{ "id": "Scenes", "components": [ { "type": "SceneController" } ] },""" : "")}}
                { "id": "Chooser", "components": [ { "type": "SettingFirstTime" } ] },
                {{Canvas(Label("Title", "Choose your language", "Pilih bahasamu"),
                    Button("English", Left, """{ "type": "ChooseLanguageOnClick", "target": "@Chooser", "language": 1 }"""),
                    Button("Indonesian", Right, """{ "type": "ChooseLanguageOnClick", "target": "@Chooser", "language": 2 }"""))}}
            ] }
            """);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void On_the_first_run_the_first_scene_waits_in_english_until_a_language_button_is_pressed(int choice)
    {
        FirstScene();
        using var game = Start(0, "start");
        game.Seconds(3);
        Assert.Equal("start", game.Runtime.Scenes.Active.Name);
        Assert.Equal("Choose your language", Texts(game, "Title")[0]);
        game.Tap(choice == 1 ? Left : Right);
        Assert.Equal(choice, game.With(() => Prefs.GetInt("Language")));
        Assert.True(game.RunUntil(() => game.Runtime.Scenes.Active.Name == "menu", 5), "the menu never loaded");
        Assert.NotNull(game.Find("MenuMarker"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void On_a_later_run_the_first_scene_goes_straight_to_the_menu(int language)
    {
        FirstScene();
        using var game = Start(language, "start");
        Assert.True(game.RunUntil(() => game.Runtime.Scenes.Active.Name == "menu", 5), "the menu never loaded");
        Assert.Equal(language, game.With(() => Prefs.GetInt("Language")));
    }

    [Fact]
    public void A_first_scene_without_a_scene_controller_still_reaches_the_menu_and_says_so_once()
    {
        FirstScene(withSceneController: false);
        using var game = Start(0, "start");
        game.Frames(2);
        game.Tap(Right);
        Assert.True(game.RunUntil(() => game.Runtime.Scenes.Active.Name == "menu", 5), "the menu never loaded");
        Assert.Single(game.Runtime.Log.Lines, l => l.Contains("no SceneController"));
    }
}
