using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Menus;
using Tinkerfall.Game.Tests.Play;

namespace Tinkerfall.Game.Tests.Controls;

/// <summary>The keys of a level press the level's own buttons: same click, same rules.</summary>
public sealed class KeyboardTests : IDisposable
{
    private const string Levels = """[ { "fileName": "l1.dat", "levelTitle": "One", "totalLevels": 3 } ]""";

    private readonly PlayLab _lab = new();

    public void Dispose() => _lab.Dispose();

    /// <summary>Sub-level 1_1 with the run-long controllers; <paramref name="objectives"/> open objectives keep it from being won.</summary>
    private HeadlessGame Start(int objectives = 1)
    {
        var goals = string.Join(", ", Enumerable.Range(0, objectives).Select(i => $$"""{ "name": "Goal{{i}}", "components": [ { "type": "GameObjective", "objective": "disable" } ] }"""));
        _lab.Level("1_1", goals, Pieces.Controllers(Levels), "start", ("items/plank", 2));
        _lab.Scene("1_2", "");
        var game = _lab.Load("1_1");
        game.Frame();
        Assert.True(game.RunUntil(() => InventoryBar.s!.IsShown, 2));
        return game;
    }

    private static State StateOf(HeadlessGame g) => g.With(() => GameController.s!.state);

    [Fact]
    public void Space_plays_and_stops_P_and_Escape_pause_and_resume_and_Tab_slides_the_bar()
    {
        using var game = Start();
        bool Usable(string button) => game.Get("Frame/Canvas/Hud/Controls/" + button).GetComponent<UiButton>()!.IsInteractable;
        Assert.True(Usable("Play"));
        Assert.False(Usable("Stop"));
        game.PressKey(Key.Space);
        Assert.Equal(State.play, StateOf(game));
        game.Frame();
        // While the physics runs Play is dimmed and Stop is the one to press.
        Assert.False(Usable("Play"));
        Assert.True(Usable("Stop"));
        game.PressKey(Key.P);
        Assert.Equal(State.pausedFromPlay, StateOf(game));
        Assert.Equal(0f, game.With(() => Time.TimeScale));
        Assert.True(Usable("Pause"));
        // Space in a pause finds Play dimmed: nothing is clicked.
        game.PressKey(Key.Space);
        Assert.Equal(State.pausedFromPlay, StateOf(game));
        game.PressKey(Key.Escape);
        Assert.Equal(State.play, StateOf(game));
        game.PressKey(Key.Space);
        Assert.Equal(State.start, StateOf(game));

        game.PressKey(Key.Tab);
        Assert.True(game.RunUntil(() => InventoryBar.s!.PositionX <= -InventoryBar.s.TotalWidth * 0.5f, 2), "Tab did not slide the bar out");
        game.PressKey(Key.Tab);
        Assert.True(game.RunUntil(() => InventoryBar.s!.IsShown, 2), "Tab did not slide the bar back in");
        // Every key but the Space in the pause pressed a button, so each of those clicked.
        Assert.Equal(6, MenuWorld.Sounds(game).Count(c => c == "BUTTON_CLICK"));
    }

    [Fact]
    public void F1_lists_every_key_and_Escape_closes_the_list_before_it_would_pause()
    {
        using var game = Start();
        var help = game.Get("Frame/Canvas/ExtrasHud/Help");
        Assert.Equal(Vector3.Zero, help.Transform.LocalScale);
        game.PressKey(Key.F1);
        Assert.Equal(Vector3.One, help.Transform.LocalScale);
        var keys = help.Transform.Find("Card/Keys")!.GameObject.GetComponent<Label>()!.Text.Split('\n');
        var actions = help.Transform.Find("Card/Actions")!.GameObject.GetComponent<Label>()!.Text.Split('\n');
        Assert.Equal(["Space", "P or Esc", "R", "N", "Tab", "Ctrl+Z", "Ctrl+Y", "F", "F1", "F11", "F3"], keys);
        Assert.Equal(keys.Length, actions.Length);
        var placeKeys = help.Transform.Find("Card/PlaceKeys")!.GameObject.GetComponent<Label>()!.Text.Split('\n');
        var placeActions = help.Transform.Find("Card/PlaceActions")!.GameObject.GetComponent<Label>()!.Text.Split('\n');
        Assert.Equal(["1 - 9", "0", "Arrows", "Q / E", "Enter"], placeKeys);
        Assert.Equal(placeKeys.Length, placeActions.Length);

        game.PressKey(Key.Escape);
        Assert.Equal(Vector3.Zero, help.Transform.LocalScale);
        Assert.Equal(State.start, StateOf(game));

        // The help button and a click on the dim do the same.
        game.Click(game.Get("Frame/Canvas/ExtrasHud/HelpButton"));
        Assert.Equal(Vector3.One, help.Transform.LocalScale);
        game.Tap(new Vector2(20, 20));
        Assert.Equal(Vector3.Zero, help.Transform.LocalScale);
    }

    [Fact]
    public void R_restarts_the_level_from_the_set_up_as_from_a_pause()
    {
        using var game = Start();
        var first = game.With(() => GameController.s);
        game.PressKey(Key.R);
        Assert.True(game.RunUntil(() => GameController.s != first && !game.Runtime.Scenes.IsLoading, 5), "R did not reload the level");
        game.SettleLoads();
        var second = game.With(() => GameController.s);
        game.PressKey(Key.P);
        Assert.Equal(State.pausedFromStart, StateOf(game));
        game.PressKey(Key.R);
        Assert.True(game.RunUntil(() => GameController.s != second, 5), "R in a pause did not reload the level");
        Assert.Equal("1_1", game.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void N_goes_on_only_from_the_win_panel()
    {
        using var game = Start(objectives: 0);
        game.PressKey(Key.N);
        game.Frames(5);
        Assert.Equal("1_1", game.Runtime.Scenes.Active.Name);
        game.PressKey(Key.Space);
        Assert.True(game.RunUntil(() => game.Get("Frame/Canvas/WinControls").ActiveInHierarchy, 5), "no win panel");
        game.Frames(20);
        game.PressKey(Key.N);
        Assert.True(game.RunUntil(() => game.Runtime.Scenes.Active.Name == "1_2", 5), "N on the win panel did not go on");
    }

    [Fact]
    public void No_key_acts_while_a_full_screen_ad_covers_the_game()
    {
        using var game = Start();
        Assert.True(game.RunUntil(() => AdmobController.s!.isRewardLoaded(), 3), "the house video never loaded");
        game.With(() => AdmobController.s!.showRewardAds());
        game.PressKey(Key.Space);
        game.PressKey(Key.F1);
        Assert.Equal(State.start, StateOf(game));
        Assert.Equal(Vector3.Zero, game.Get("Frame/Canvas/ExtrasHud/Help").Transform.LocalScale);
    }
}
