using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Menus;

/// <summary>The shipped game from the menu to a won sub-level and on, with no pointer at all.</summary>
public sealed class KeyboardOnlyPlayTests
{
    private static void Keys(HeadlessGame g, params Key[] keys)
    {
        foreach (var k in keys)
        {
            g.PressKey(k);
            g.Frames(20);
        }
    }

    private static ShippedMenu WinFirstSubLevel()
    {
        var m = new ShippedMenu();
        var g = m.Game;
        Keys(g, Key.Down, Key.Enter, Key.Enter, Key.Enter);
        PlayerSteps.ArriveIn(g, "1_1");
        var solution = g.With(() => Solution.Of(g.Runtime.Scenes.Active));
        var result = new KeyboardSolutionPlayer(new HeadlessKeyDriver(g)).Play(solution);
        Assert.True(result.won, result.ToString());
        Assert.True(g.RunUntil(() => g.With(() => GameController.s!.state) == State.end, 5f));
        g.Frames(90);
        return m;
    }

    [Fact]
    public void The_win_panel_answers_the_arrows_and_enter_leads_on()
    {
        using var m = WinFirstSubLevel();
        var g = m.Game;
        // The player has been using keys all along: the ring is up on the panel at once, on Next, the way on.
        Assert.True(g.With(() => UiSystem.Current.FocusVisible));
        Assert.Equal(ActionOnClick.ActionClick.Next, g.With(() => m.Focused!.GetComponent<ActionOnClick>()?.actionClick));
        Keys(g, Key.Enter);
        PlayerSteps.ArriveIn(g, "1_2");
    }

    [Fact]
    public void The_pause_panel_starts_on_resume()
    {
        using var m = WinFirstSubLevel();
        var g = m.Game;
        Keys(g, Key.Enter);
        PlayerSteps.ArriveIn(g, "1_2");
        g.PressKey(Key.Enter);
        Assert.True(g.RunUntil(() => g.With(() => GameController.s!.state) == State.start, 10f));
        Keys(g, Key.P);
        Assert.True(ActionOnClick.ActionClick.Pause == g.With(() => m.Focused!.GetComponent<ActionOnClick>()?.actionClick), m.FocusedName);
        Keys(g, Key.Enter);
        Assert.Equal(State.start, g.With(() => GameController.s!.state));
    }

    [Fact]
    public void Escape_on_the_win_panel_leads_back_to_the_level_grid()
    {
        using var m = WinFirstSubLevel();
        Keys(m.Game, Key.Escape);
        PlayerSteps.ArriveIn(m.Game, "menu");
        m.Game.Frames(30);
        Assert.True(m.Shown("UI/Level"));
        Assert.Equal("1 3", m.Game.With(() => LevelManager.s!.levels[0].levelDB[0]));
    }
}
