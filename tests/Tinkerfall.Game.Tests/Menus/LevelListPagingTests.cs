using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Menus;

/// <summary>
/// The shipped level list holds more cards than fit a screen: it pages four at a time, by the arrows, a swipe,
/// the wheel, and the keys walking off its edge, and the cards of the page not shown can be neither seen nor reached.
/// </summary>
public sealed class LevelListPagingTests
{
    private const string Cards = "UI/Sub/Content/Levels";

    private static ShippedMenu LevelList(string prefs = "Language=1\n", bool allOpen = false)
    {
        var m = new ShippedMenu(prefs: prefs, files: allOpen ? EveryStar() : null);
        PlayerSteps.ClickWhenReady(m.Game, "UI/Main/Content/Play");
        m.Game.Frames(30);
        return m;
    }

    /// <summary>Progress files holding three stars on every shipped sub-level, so every card is open.</summary>
    private static Dictionary<string, string> EveryStar() =>
        Tinkerfall.Game.Tests.Content.ShippedLevels.ManagerLevels().Select((l, i) => ($"level{i + 1}.dat", l.subLevels))
            .ToDictionary(f => f.Item1, f => string.Join("\r\n", Enumerable.Repeat("1 3", f.subLevels)));

    private static string[] CardNames(ShippedMenu m) => m.Game.With(() =>
        Enumerable.Range(0, m.Game.Get(Cards).Transform.ChildCount).Select(i => m.Game.Get(Cards).Transform.GetChild(i).GameObject.Name).ToArray());

    /// <summary>The cards whose centre lies on the screen, left to right.</summary>
    private static string[] OnScreen(ShippedMenu m) => m.Game.With(() =>
    {
        var width = m.Game.Runtime.ScreenWidth;
        var list = m.Game.Get(Cards).Transform;
        return Enumerable.Range(0, list.ChildCount).Select(i => list.GetChild(i).GameObject)
            .Select(c => (c.Name, x: c.GetComponent<RectTransform>()!.ScreenRect.Center.X))
            .Where(c => c.x > 0 && c.x < width).OrderBy(c => c.x).Select(c => c.Name).ToArray();
    });

    private static bool ArrowShown(ShippedMenu m, string arrow) => m.Game.With(() =>
    {
        var o = m.Game.Get("UI/Sub/Content/" + arrow);
        return o.GetComponent<UiButton>()!.IsInteractable && o.GetComponent<UiImage>()!.Enabled;
    });

    private static int Page(ShippedMenu m) => m.Game.With(() => m.Game.Get(Cards).GetComponent<PagedScrollView>()!.CurrentPage);

    private static void Keys(ShippedMenu m, params Key[] keys)
    {
        foreach (var k in keys)
        {
            m.Game.PressKey(k);
            // A page slides for about half a second; the ring lands on the new page once it stands.
            m.Game.Frames(45);
        }
    }

    [Fact]
    public void Every_level_has_a_card_in_level_order_and_the_arrows_turn_four_at_a_time()
    {
        using var m = LevelList();
        var levels = ShippedLevelsTitles();
        // One card per level of the level manager, the player's own levels last.
        Assert.Equal(levels.Length + 1, CardNames(m).Length);
        Assert.Equal(Enumerable.Range(1, levels.Length).Select(i => $"Level{i}").Append("MyLevels"), CardNames(m));
        Assert.Equal(["Level1", "Level2", "Level3", "Level4"], OnScreen(m));
        Assert.False(ArrowShown(m, "PagePrev"));
        Assert.True(ArrowShown(m, "PageNext"));
        // The dots say which page is up.
        Assert.Equal(["page_dot_on", "page_dot_off"], Dots(m));

        PlayerSteps.ClickWhenReady(m.Game, "UI/Sub/Content/PageNext");
        m.Game.Seconds(1);
        Assert.Equal(1, Page(m));
        Assert.Equal(CardNames(m)[4..], OnScreen(m));
        Assert.False(ArrowShown(m, "PageNext"));
        Assert.True(ArrowShown(m, "PagePrev"));
        Assert.Equal(["page_dot_off", "page_dot_on"], Dots(m));
        // The last page, not full, is centred on the screen.
        var xs = m.Game.With(() => CardNames(m)[4..].Select(n => m.Game.Get($"{Cards}/{n}").GetComponent<RectTransform>()!.ScreenRect.Center.X).ToArray());
        Assert.Equal(m.Game.With(() => m.Game.Runtime.ScreenWidth) / 2f, xs.Average(), 1);

        // A tap where the hidden arrow stood does nothing; the other arrow goes back.
        m.Game.Click("UI/Sub/Content/PageNext");
        m.Game.Seconds(1);
        Assert.Equal(1, Page(m));
        PlayerSteps.ClickWhenReady(m.Game, "UI/Sub/Content/PagePrev");
        m.Game.Seconds(1);
        Assert.Equal(["Level1", "Level2", "Level3", "Level4"], OnScreen(m));
    }

    private static string[] ShippedLevelsTitles() =>
        Tinkerfall.Game.Tests.Content.ShippedLevels.ManagerLevels().Where(l => l.title != MyLevels.TITLE).Select(l => l.title).ToArray();

    private static string[] Dots(ShippedMenu m) => m.Game.With(() =>
    {
        var dots = m.Game.Get("UI/Sub/Content/LevelPages").Transform;
        return Enumerable.Range(0, dots.ChildCount).Select(i => dots.GetChild(i).GameObject.GetComponent<UiImage>()!.Sprite ?? "").ToArray();
    });

    [Fact]
    public void A_swipe_and_the_wheel_turn_the_page_and_a_card_off_the_page_takes_no_tap()
    {
        using var m = LevelList();
        // The second page's first card sits a screen to the right: a tap at its place misses it.
        var before = m.Game.With(() => MenuController.IsShown(m.Game.Get("UI/Level")));
        m.Game.Tap(new(m.Game.With(() => m.Game.Runtime.ScreenWidth) + 10, 360));
        Assert.Equal(before, m.Game.With(() => MenuController.IsShown(m.Game.Get("UI/Level"))));

        m.Game.Press(new(1000, 300));
        m.Game.DragTo(new(1000, 300), new(500, 300), 20);
        m.Game.Release();
        m.Game.Seconds(1);
        Assert.Equal(1, Page(m));
        m.Game.Host.SetFinger(0, new(640, 360), down: false);
        m.Game.Host.ScrollWheel(1);
        m.Game.Frame();
        m.Game.Seconds(1);
        Assert.Equal(0, Page(m));
    }

    [Fact]
    public void The_ring_walks_off_the_edge_onto_the_next_page_and_back_and_never_stops_on_an_arrow()
    {
        using var m = LevelList(allOpen: true);
        Keys(m, Key.Right);
        Assert.Equal("Level1", m.Focused?.Transform.Parent?.GameObject.Name);
        Keys(m, Key.Right, Key.Right, Key.Right);
        Assert.Equal("Level4", m.Focused?.Transform.Parent?.GameObject.Name);
        Keys(m, Key.Right);
        Assert.Equal(1, Page(m));
        Assert.Equal("Level5", m.Focused?.Transform.Parent?.GameObject.Name);
        Keys(m, Key.PadRight, Key.PadRight, Key.PadRight);
        Assert.Equal("MyLevels", m.Focused?.Transform.Parent?.GameObject.Name);
        Assert.Equal(1, Page(m));
        // Left from the page's first card turns back rather than leaving for the screen's back button.
        Keys(m, Key.Left, Key.Left);
        Assert.Equal("Level5", m.Focused?.Transform.Parent?.GameObject.Name);
        Keys(m, Key.Left);
        Assert.Equal(0, Page(m));
        Assert.Equal("Level4", m.Focused?.Transform.Parent?.GameObject.Name);
        // Enter on My levels, reached by keys, opens its grid.
        Keys(m, Key.Right, Key.Right, Key.Right);
        Assert.Equal("MyLevels", m.Focused?.Transform.Parent?.GameObject.Name);
        Keys(m, Key.Enter);
        Assert.True(m.Shown("UI/Level"));
        Assert.True(m.Game.With(() => m.Game.Get("UI/Level/Content/Grids/GridMyLevels").ActiveInHierarchy));
    }

    [Fact]
    public void On_a_fresh_start_the_ring_skips_the_locked_cards_and_finds_my_levels_on_the_next_page()
    {
        using var m = LevelList();
        Keys(m, Key.Right);
        Assert.Equal("Level1", m.Focused?.Transform.Parent?.GameObject.Name);
        Keys(m, Key.Right);
        Assert.Equal(1, Page(m));
        Assert.Equal("MyLevels", m.Focused?.Transform.Parent?.GameObject.Name);
    }

    [Theory]
    [InlineData("Language=1\n", "You need {0} stars to unlock this level")]
    [InlineData("Language=2\n", "Perlu {0} bintang untuk membuka level ini")]
    public void The_locked_cards_of_the_second_page_say_how_many_stars_they_need_in_the_players_language(string prefs, string message)
    {
        using var m = LevelList(prefs);
        PlayerSteps.ClickWhenReady(m.Game, "UI/Sub/Content/PageNext");
        m.Game.Seconds(1);
        var levels = Tinkerfall.Game.Tests.Content.ShippedLevels.ManagerLevels();
        for (var i = 4; i < levels.Count; i++)
        {
            var card = $"{Cards}/Level{i + 1}";
            Assert.True(m.Game.With(() => m.Game.Get(card).GetComponent<LevelInfo>()!.locked), $"{card} is open on a fresh start");
            Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, message, levels[i].unlockedTotalStars),
                m.Game.Get(card + "/Lock/Message").GetComponent<Label>()!.Text);
        }
    }

    [Fact]
    public void Back_in_the_menu_the_list_opens_on_the_page_of_the_level_chosen_last()
    {
        using var m = LevelList();
        var last = Tinkerfall.Game.Tests.Content.ShippedLevels.ManagerLevels().Count - 1;
        m.Game.With(() => LevelManager.s!.selectedLevel = last);
        m.Game.With(() => m.Game.Runtime.Scenes.LoadAsync("menu"));
        PlayerSteps.ArriveIn(m.Game, "menu");
        m.Game.With(() => MenuController.s!.subMenu());
        m.Game.Seconds(1);
        Assert.Equal(last / 4, Page(m));
        Assert.Contains($"Level{last + 1}", OnScreen(m));
    }
}
