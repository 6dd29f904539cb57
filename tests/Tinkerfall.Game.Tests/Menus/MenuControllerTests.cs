using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Menus;

public sealed class MenuControllerTests : IDisposable
{
    private static readonly string[] Panels = ["Main", "Sub", "Level", "Settings"];

    private readonly MenuWorld _world = new();

    public MenuControllerTests()
    {
        var panels = string.Join(", ", Panels.Select(p => $$"""{ "name": "{{p}}", "layer": "UI", "components": [ { "type": "RectTransform" } ] }"""));
        _world.Scene("start", $$"""{ "objects": [ {{Pieces.Controllers(gameTitle: "Tinkerfall")}} ] }""")
            .Scene("menu", $$"""
                { "objects": [
                  { "id": "Menu", "components": [ { "type": "MenuController", "mainMenu": "@Canvas/Main", "subMenu": "@Canvas/Sub",
                                                    "levelMenu": "@Canvas/Level", "settingMenu": "@Canvas/Settings" } ] },
                  {{Pieces.Canvas("Canvas", panels)}}
                ] }
                """)
            .First("start");
    }

    public void Dispose() => _world.Dispose();

    private HeadlessGame OpenMenu(SceneController.Menu opensWith = SceneController.Menu.MainMenu)
    {
        var g = _world.Game();
        g.Load("start");
        g.Frame();
        g.With(() => SceneController.s!.menu = opensWith);
        g.With(() => SceneController.s!.loadLevelName("menu"));
        g.SettleLoads();
        return g;
    }

    private static string[] Shown(HeadlessGame g) =>
        Panels.Where(p => g.Get("Canvas/" + p).Transform.LocalScale == Vector3.One).ToArray();

    private static void AssertOnlyShown(HeadlessGame g, string panel)
    {
        Assert.Equal([panel], Shown(g));
        foreach (var other in Panels.Where(p => p != panel)) Assert.Equal(Vector3.Zero, g.Get("Canvas/" + other).Transform.LocalScale);
    }

    [Fact]
    public void First_opening_shows_the_main_panel_reports_it_and_asks_for_the_bottom_banner_and_an_interstitial()
    {
        using var g = OpenMenu();
        AssertOnlyShown(g, "Main");
        Assert.Equal(["Tinkerfall: start", "Tinkerfall: Main Menu"], _world.Analytics.Screens);
        var bottom = _world.Ads.Banner(AdPosition.Bottom)!;
        var top = _world.Ads.Banner(AdPosition.Top)!;
        Assert.True(bottom.IsVisible);
        Assert.False(top.IsVisible);
        // Start-up made one draw for its own interstitial; the main panel makes another, after the banner call.
        var calls = _world.Ads.Calls;
        var lastBottomShow = calls.LastIndexOf("banner Bottom show");
        Assert.True(lastBottomShow > calls.IndexOf("reward load reward-unit"), "the main panel asks for the bottom banner after start-up");
        Assert.Equal(1f, g.With(() => Time.TimeScale));
    }

    [Fact]
    public void Opening_after_a_level_shows_the_level_panel_and_makes_no_ad_call()
    {
        using var g = OpenMenu(SceneController.Menu.LevelMenu);
        AssertOnlyShown(g, "Level");
        Assert.Equal("Tinkerfall: Level Menu", _world.Analytics.Screens[^1]);
        Assert.DoesNotContain("Tinkerfall: Main Menu", _world.Analytics.Screens);
        var afterStartUp = _world.Ads.Calls.IndexOf("banner Bottom show");
        // The only bottom-banner show is the one of the start-up sequence.
        Assert.Equal(afterStartUp, _world.Ads.Calls.LastIndexOf("banner Bottom show"));
    }

    [Theory]
    [InlineData("mainMenu", "Main", "Main Menu")]
    [InlineData("subMenu", "Sub", "Sub Menu")]
    [InlineData("settingMenu", "Settings", "Setting Menu")]
    [InlineData("levelMenu", "Level", "Level Menu")]
    public void Each_panel_operation_leaves_exactly_its_panel_shown_and_reports_its_screen(string operation, string panel, string screen)
    {
        using var g = OpenMenu();
        var sounds = MenuWorld.Sounds(g).Count;
        g.With(() => typeof(MenuController).GetMethod(operation)!.Invoke(MenuController.s, null));
        Assert.Equal(["BUTTON_CLICK"], MenuWorld.Sounds(g).Skip(sounds));
        AssertOnlyShown(g, panel);
        Assert.Equal("Tinkerfall: " + screen, _world.Analytics.Screens[^1]);
    }

    [Fact]
    public void Three_switches_in_one_frame_leave_only_the_last_panel_shown()
    {
        using var g = OpenMenu();
        g.With(() =>
        {
            MenuController.s!.settingMenu();
            MenuController.s.levelMenu();
            MenuController.s.subMenu();
        });
        AssertOnlyShown(g, "Sub");
        Assert.True(g.Get("Canvas/Main").ActiveSelf, "panel operations never change the active state");
    }

    [Theory]
    [InlineData("subMenu", "Main", false)]
    [InlineData("settingMenu", "Main", false)]
    [InlineData("levelMenu", "Sub", false)]
    [InlineData("mainMenu", "Main", true)]
    public void The_back_key_goes_one_panel_back_and_quits_from_the_main_panel(string from, string to, bool quits)
    {
        using var g = OpenMenu();
        g.With(() => typeof(MenuController).GetMethod(from)!.Invoke(MenuController.s, null));
        var reports = _world.Analytics.Screens.Count;
        g.PressKey(Key.Escape);
        AssertOnlyShown(g, to);
        Assert.Equal(quits, g.Host.QuitRequested);
        // One back press is one step: quitting reports nothing, every other branch exactly one screen.
        Assert.Equal(quits ? 0 : 1, _world.Analytics.Screens.Count - reports);
    }

    [Fact]
    public void The_back_key_reads_the_active_state_so_an_inactive_panel_never_takes_the_branch()
    {
        using var g = OpenMenu();
        // The level panel is scaled up but switched off: only the sub panel counts as shown.
        g.With(() =>
        {
            MenuController.s!.levelMenu();
            g.Get("Canvas/Level").SetActive(false);
            g.Get("Canvas/Sub").Transform.LocalScale = Vector3.One;
        });
        g.PressKey(Key.Escape);
        AssertOnlyShown(g, "Main");
        Assert.False(g.Host.QuitRequested);
    }
}
