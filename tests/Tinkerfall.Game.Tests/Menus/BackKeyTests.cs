using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Menus;

/// <summary>
/// The back key on the shipped menu: whatever lies on top takes it first (the rate window, an interstitial, the
/// quit question), the bare main panel asks "Quit?", and How to play leads back.
/// </summary>
public sealed class BackKeyTests
{
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.PadB)]
    public void On_the_bare_main_panel_the_back_key_asks_and_the_second_press_says_no(Key back)
    {
        using var m = new ShippedMenu();
        var g = m.Game;
        g.PressKey(back);
        Assert.False(g.Host.QuitRequested);
        Assert.True(g.Get("UI/Quit/Window").ActiveInHierarchy);
        Assert.Equal("Yes", m.FocusedName);
        g.PressKey(back);
        Assert.False(g.Get("UI/Quit/Window").ActiveInHierarchy);
        Assert.False(g.Host.QuitRequested);
        Assert.True(m.Shown("UI/Main"));
    }

    [Fact]
    public void Enter_in_the_question_quits_and_so_does_a_click_on_yes()
    {
        using (var m = new ShippedMenu())
        {
            m.Game.PressKey(Key.Escape);
            m.Game.PressKey(Key.Enter);
            Assert.True(m.Game.Host.QuitRequested);
        }
        using (var m = new ShippedMenu())
        {
            m.Game.PressKey(Key.Escape);
            m.Game.Click("UI/Quit/Window/Card/Yes");
            Assert.True(m.Game.Host.QuitRequested);
        }
    }

    [Fact]
    public void No_by_click_closes_the_question_and_the_menu_goes_on()
    {
        using var m = new ShippedMenu();
        m.Game.PressKey(Key.Escape);
        m.Game.Click("UI/Quit/Window/Card/No");
        Assert.False(m.Game.Get("UI/Quit/Window").ActiveInHierarchy);
        m.Game.Click("UI/Main/Content/Settings");
        m.Game.Frames(30);
        Assert.True(m.Shown("UI/Settings"));
    }

    [Fact]
    public void The_rate_window_takes_the_back_key_and_closes_without_quitting()
    {
        using var m = new ShippedMenu();
        var g = m.Game;
        g.With(() => g.Get("UI/Main/Content/Rate/Window").SetActive(true));
        g.Frames(2);
        g.PressKey(Key.Escape);
        Assert.False(g.Get("UI/Main/Content/Rate").ActiveInHierarchy);
        Assert.False(g.Get("UI/Quit/Window").ActiveInHierarchy);
        Assert.False(g.Host.QuitRequested);
        Assert.Equal(0, g.With(() => Prefs.GetInt(RateController.RATE_KEY)));
    }

    [Fact]
    public void An_interstitial_takes_the_back_key_and_closes_without_quitting()
    {
        using var m = new ShippedMenu(ads: true);
        var g = m.Game;
        PlayerSteps.CloseAnyAd(g);
        var ad = g.With(() =>
        {
            // A player who has won before: house interstitials wait for a first win.
            Prefs.SetInt(AdsSdk.FirstWinKey, 1);
            var a = AdsSdk.Current.CreateInterstitial("test-unit");
            a.LoadAd(new AdRequest.Builder().Build());
            return a;
        });
        Assert.True(g.RunUntil(() => ad.IsLoaded(), 3f));
        g.With(ad.Show);
        g.Frames(2);
        Assert.True(g.With(() => ((HouseAdsSdk)AdsSdk.Current).IsFullScreenAdShowing));
        g.PressKey(Key.Escape);
        Assert.False(g.With(() => ((HouseAdsSdk)AdsSdk.Current).IsFullScreenAdShowing));
        Assert.False(g.Get("UI/Quit/Window").ActiveInHierarchy);
        Assert.False(g.Host.QuitRequested);
        Assert.True(m.Shown("UI/Main"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void How_to_play_has_a_way_back_to_the_main_panel_by_click_or_back_key(bool byKey)
    {
        using var m = new ShippedMenu();
        var g = m.Game;
        g.Click("UI/Main/Content/HowTo");
        PlayerSteps.ArriveIn(g, "1");
        g.Frames(30);
        Assert.True(g.With(() => g.Get("UI/Back").GetComponent<RectTransform>()!.IsScaledVisible));
        if (byKey) g.PressKey(Key.Escape);
        else g.Click("UI/Back");
        PlayerSteps.ArriveIn(g, "menu");
        g.Frames(30);
        Assert.True(m.Shown("UI/Main"));
        Assert.False(g.Host.QuitRequested);
    }
}
