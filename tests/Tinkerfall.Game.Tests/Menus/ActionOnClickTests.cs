using Tinkerfall.Game;
using static Tinkerfall.Game.ActionOnClick;

namespace Tinkerfall.Game.Tests.Menus;

public sealed class ActionOnClickTests : IDisposable
{
    private readonly MenuWorld _world = new();

    public ActionOnClickTests() => _world.First("start");

    public void Dispose() => _world.Dispose();

    /// <summary>Starts in the controllers' scene, then loads a level scene holding a game controller and one button per action.</summary>
    private HeadlessGame Level(string levels, int selectedLevel = 0, int selectedSubLevel = 0, params ActionClick[] actions) =>
        Level(levels, selectedLevel, selectedSubLevel, [], actions);

    /// <param name="alsoLevels">scene names that hold the same level scene (the others are empty)</param>
    private HeadlessGame Level(string levels, int selectedLevel, int selectedSubLevel, string[] alsoLevels, params ActionClick[] actions)
    {
        var buttons = string.Join(", ", actions.Select((a, i) => Pieces.Button(a.ToString(), -500 + 130 * i, 0,
            $$"""{ "type": "ActionOnClick", "actionClick": "{{a}}" }""", """{ "name": "Off", "layer": "UI" }""")));
        _world.Scene("start", $$"""{ "objects": [ {{Pieces.Controllers(levels)}} ] }""");
        var level = $$"""
                { "objects": [
                  { "id": "Game", "components": [ { "type": "GameController", "gameObjective": 1 } ] },
                  { "id": "T1", "components": [ { "type": "RectTransform" }, { "type": "Label" }, { "type": "SetTextLanguage", "english": "Play", "indonesia": "Main" } ] },
                  { "id": "T2", "components": [ { "type": "RectTransform" }, { "type": "Label" }, { "type": "SetTextLanguage", "english": "Next", "indonesia": "Lanjut" } ] },
                  {{Pieces.Canvas("Canvas", buttons)}}
                ] }
                """;
        _world.Scene("level", level);
        foreach (var name in new[] { "menu", "1", "1_1", "1_3", "2_1" }.Except(alsoLevels)) _world.Scene(name, """{ "objects": [] }""");
        foreach (var name in alsoLevels) _world.Scene(name, level);
        var g = _world.Game();
        g.Load("start");
        g.Frame();
        g.With(() =>
        {
            LevelManager.s!.selectedLevel = selectedLevel;
            LevelManager.s.levels[selectedLevel].selectedSubLevel = selectedSubLevel;
            SceneController.s!.loadLevelName("level");
        });
        g.SettleLoads();
        return g;
    }

    private const string OneLevel = """[ { "fileName": "l1.dat", "levelTitle": "One", "totalLevels": 5 } ]""";

    private const string TwoLevels = """
        [ { "fileName": "l1.dat", "levelTitle": "One", "totalLevels": 5 },
          { "fileName": "l2.dat", "levelTitle": "Two", "totalLevels": 5, "unlockedTotalStars": 99 } ]
        """;

    private static State StateOf(HeadlessGame g) => g.With(() => GameController.s!.state);

    [Theory]
    [InlineData(ActionClick.Play, State.start, State.play)]
    [InlineData(ActionClick.Play, State.pausedFromStart, State.pausedFromStart)]
    [InlineData(ActionClick.Stop, State.play, State.start)]
    [InlineData(ActionClick.Stop, State.start, State.start)]
    [InlineData(ActionClick.Pause, State.start, State.pausedFromStart)]
    [InlineData(ActionClick.Pause, State.pausedFromPlay, State.play)]
    [InlineData(ActionClick.Pause, State.end, State.end)]
    public void Play_stop_and_pause_act_only_in_their_states(ActionClick action, State from, State expected)
    {
        using var g = Level(OneLevel, actions: action);
        g.With(() =>
        {
            GameController.s!.state = from;
            GameController.s.totalStars = 2;
        });
        g.Click("Canvas/" + action);
        Assert.Equal(expected, StateOf(g));
        // Stop is the only one that clears the stars, and only when it acted.
        var cleared = action == ActionClick.Stop && from == State.play;
        Assert.Equal(cleared ? 0 : 2, g.With(() => GameController.s!.totalStars));
    }

    [Theory]
    [InlineData(TwoLevels, 0, 1, "1_3", 0, 2)]
    [InlineData(TwoLevels, 0, 4, "2_1", 1, 0)]
    [InlineData(OneLevel, 0, 4, "menu", 0, 4)]
    public void Next_goes_to_the_next_sub_level_then_the_next_level_then_the_menu(string levels, int level, int sub, string scene, int newLevel, int newSub)
    {
        using var g = Level(levels, level, sub, ActionClick.Next);
        g.Click("Canvas/Next");
        g.SettleLoads();
        Assert.Equal(scene, g.Runtime.Scenes.Active.Name);
        Assert.Equal(newLevel, g.With(() => LevelManager.s!.selectedLevel));
        Assert.Equal(newSub, g.With(() => LevelManager.s!.levels[newLevel].selectedSubLevel));
        var menu = g.With(() => SceneController.s!.menu);
        Assert.Equal(scene == "menu" ? SceneController.Menu.LevelMenu : SceneController.Menu.MainMenu, menu);
    }

    /// <summary>
    /// The player once opened the second level's fourth sub-level from the menu; finishing the first level and going on
    /// with Next must start the second at its first sub-level, so the next Next goes to 2_2 (not 2_5) and a win there
    /// is kept as the sub-level the player is really in.
    /// </summary>
    [Fact]
    public void Next_into_another_level_starts_it_at_its_first_sub_level_whatever_was_chosen_there_before()
    {
        foreach (var name in new[] { "2_2", "2_5" }) _world.Scene(name, """{ "objects": [] }""");
        using var g = Level(TwoLevels, 0, 4, ["2_1"], ActionClick.Next);
        g.With(() => LevelManager.s!.levels[1].selectedSubLevel = 3);
        g.Click("Canvas/Next");
        g.SettleLoads();
        Assert.Equal("2_1", g.Runtime.Scenes.Active.Name);
        Assert.Equal(0, g.With(() => LevelManager.s!.levels[1].selectedSubLevel));
        g.Frame();
        g.Click("Canvas/Next");
        g.SettleLoads();
        Assert.Equal("2_2", g.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void The_menu_button_opens_the_menu_on_its_level_panel_with_the_bottom_banner_back()
    {
        using var g = Level(OneLevel, actions: ActionClick.MainMenu);
        var calls = _world.Ads.Calls.Count;
        g.Click("Canvas/MainMenu");
        Assert.Equal(SceneController.Menu.LevelMenu, g.With(() => SceneController.s!.menu));
        Assert.Equal(["banner Bottom show", "banner Top hide"], _world.Ads.Calls.Skip(calls));
        g.SettleLoads();
        Assert.Equal("menu", g.Runtime.Scenes.Active.Name);
    }

    [Theory]
    [InlineData(ActionClick.Restart, "level")]
    [InlineData(ActionClick.goTolevel1, "1")]
    public void Restart_reloads_the_scene_and_goTolevel1_loads_scene_1(ActionClick action, string scene)
    {
        using var g = Level(OneLevel, actions: action);
        var first = g.Get("Game");
        g.Click("Canvas/" + action);
        g.SettleLoads();
        Assert.Equal(scene, g.Runtime.Scenes.Active.Name);
        Assert.True(first.IsDestroyed);
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    public void ChangeLanguage_flips_between_1_and_2_and_every_label_follows_in_the_same_frame(int? stored, int written)
    {
        if (stored is { } v) File.WriteAllText(Path.Combine(_world.Home, "prefs.txt"), $"Language={v}\n");
        using var g = Level(OneLevel, actions: ActionClick.ChangeLanguage);
        g.Click("Canvas/ChangeLanguage");
        Assert.Equal(written, g.With(() => Prefs.GetInt("Language")));
        var indonesian = written == 2;
        Assert.Equal(indonesian ? "Main" : "Play", g.Get("T1").GetComponent<Label>()!.Text);
        Assert.Equal(indonesian ? "Lanjut" : "Next", g.Get("T2").GetComponent<Label>()!.Text);
    }

    [Theory]
    [InlineData(ActionClick.Exit)]
    [InlineData(ActionClick.LevelMenu)]
    [InlineData(ActionClick.SubMenu)]
    [InlineData(ActionClick.Settings)]
    [InlineData(ActionClick.ArrowMenu)]
    [InlineData(ActionClick.Resume)]
    [InlineData(ActionClick.Disable)]
    [InlineData(ActionClick.DisableParent)]
    [InlineData(ActionClick.DisableParent2)]
    [InlineData(ActionClick.goToTutorial)]
    public void Actions_without_an_effect_of_their_own_change_nothing(ActionClick action)
    {
        using var g = Level(OneLevel, actions: action);
        g.With(() => GameController.s!.state = State.pausedFromPlay);
        var button = g.Get("Canvas/" + action);
        var sounds = MenuWorld.Sounds(g).Count;
        g.Click(button);
        g.Frames(3);
        Assert.Equal(["BUTTON_CLICK"], MenuWorld.Sounds(g).Skip(sounds));
        Assert.Equal("level", g.Runtime.Scenes.Active.Name);
        Assert.False(g.With(() => SceneController.s!.isLoading));
        Assert.Equal(State.pausedFromPlay, StateOf(g));
        Assert.True(button.ActiveInHierarchy);
        Assert.True(button.Transform.Parent!.GameObject.ActiveInHierarchy);
        Assert.Equal(0, g.With(() => Prefs.GetInt("Language")));
    }

    [Theory]
    [InlineData(ActionClick.soundOnOff)]
    [InlineData(ActionClick.musicOnOff)]
    public void A_switch_turns_its_output_off_with_its_mark_and_on_again(ActionClick action)
    {
        using var g = Level(OneLevel, actions: action);
        var mark = g.Get($"Canvas/{action}/Off");
        bool Off() => g.With(() => action == ActionClick.soundOnOff ? SoundController.s!.disable : MusicController.s!.disable);
        Assert.False(mark.ActiveSelf);
        var clicks = MenuWorld.Sounds(g).Count(c => c == "BUTTON_CLICK");

        g.Click(g.Get("Canvas/" + action));
        Assert.True(Off());
        Assert.True(mark.ActiveSelf);
        g.Click(g.Get("Canvas/" + action));
        Assert.False(Off());
        Assert.False(mark.ActiveSelf);
        // The click plays before the action: switching sound off is heard, switching it back on is silent.
        var heard = MenuWorld.Sounds(g).Count(c => c == "BUTTON_CLICK") - clicks;
        Assert.Equal(action == ActionClick.soundOnOff ? 1 : 2, heard);
    }

    [Fact]
    public void A_switch_shows_its_mark_from_the_start_when_its_output_was_left_off()
    {
        File.WriteAllText(Path.Combine(_world.Home, "prefs.txt"), "Sound=1\nMusic=1\n");
        using var g = Level(OneLevel, actions: [ActionClick.soundOnOff, ActionClick.musicOnOff]);
        Assert.True(g.Get("Canvas/soundOnOff/Off").ActiveSelf);
        Assert.True(g.Get("Canvas/musicOnOff/Off").ActiveSelf);
    }

    [Theory]
    [InlineData(State.start, true)]
    [InlineData(State.play, false)]
    public void The_inventory_toggle_slides_the_bar_only_while_placing(State state, bool slides)
    {
        using var g = Level(OneLevel, actions: ActionClick.inventoryShowClose);
        var bar = g.With(() =>
        {
            var canvas = g.Get("Canvas").Transform;
            var o = GameObject.Create("Bar", canvas);
            o.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 100);
            GameObject.Create("Slot", o.Transform).AddComponent<RectTransform>();
            return o.AddComponent<InventoryBar>();
        });
        Assert.True(g.RunUntil(() => bar.IsShown, 3f), "the bar slides in at its first frame");
        g.With(() => GameController.s!.state = state);
        g.Click("Canvas/inventoryShowClose");
        g.Seconds(1);
        Assert.Equal(!slides, bar.IsShown);
        Assert.Equal(slides ? -bar.TotalWidth / 2 : bar.TotalWidth / 2, bar.PositionX, 3);
    }
}
