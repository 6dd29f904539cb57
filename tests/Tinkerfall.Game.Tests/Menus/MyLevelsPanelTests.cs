using Tinkerfall.Game;
using static Tinkerfall.Game.Tests.Menus.PlayerSteps;

namespace Tinkerfall.Game.Tests.Menus;

/// <summary>The level list and the My levels panel of the shipped menu, as a new player first sees them.</summary>
public sealed class MyLevelsPanelTests : IDisposable
{
    private readonly ShippedGameCopy _shipped = new("mylevels");

    public void Dispose() => _shipped.Dispose();

    private HeadlessGame LevelList()
    {
        var g = _shipped.Launch();
        ArriveIn(g, "start");
        ClickWhenReady(g, "Chooser/Card/English");
        ArriveIn(g, "menu");
        ClickWhenReady(g, "UI/Main/Content/Play");
        return g;
    }

    [Fact]
    public void The_level_list_shows_the_stars_held_against_all_there_are()
    {
        using var g = LevelList();
        var possible = 3 * Tinkerfall.Game.Tests.Content.ShippedLevels.ManagerLevels().Sum(l => l.subLevels);
        Assert.Equal($"0 / {possible}", g.Get("UI/Sub/Content/TotalStars/Count").GetComponent<Label>()!.Text);
        Assert.True(g.With(() => g.Get("UI/Sub/Content/TotalStars").GetComponent<RectTransform>()!.IsScaledVisible));
        // Beside it, each locked level says how many it needs.
        Assert.Equal("You need 12 stars to unlock this level", g.Get("UI/Sub/Content/Levels/Level2/Lock/Message").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void My_levels_with_none_made_has_its_own_title_and_a_way_to_the_editor()
    {
        using var g = LevelList();
        // My levels is the last card, on the level list's second page.
        ClickWhenReady(g, "UI/Sub/Content/PageNext");
        ClickWhenReady(g, "UI/Sub/Content/Levels/MyLevels/Button");
        g.Frames(10);
        const string grid = "UI/Level/Content/Grids/GridMyLevels";
        Assert.True(g.Get(grid).ActiveInHierarchy);
        Assert.Equal(MyLevels.TITLE, g.Get(grid + "/Title").GetComponent<Label>()!.Text);
        Assert.True(g.Get(grid + "/Empty").ActiveInHierarchy);
        Assert.Contains("level editor", g.Get(grid + "/Empty/Message").GetComponent<Label>()!.Text, StringComparison.Ordinal);
        Assert.False(g.Get("UI/Level/Content/Grids/Grid1/Empty").ActiveSelf, "a shipped level shows its sub-levels, not the empty state");

        ClickWhenReady(g, grid + "/Empty/Editor");
        ArriveIn(g, EditorSession.EDITOR_SCENE);
    }
}
