using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Menus;

public sealed class LevelSelectionTests : IDisposable
{
    private readonly MenuWorld _world = new();

    public LevelSelectionTests()
    {
        _world.Template("t/page", """{ "name": "Page", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "GridLayout", "cellSize": [100, 100] } ] }""")
            .Template("t/marker", """{ "name": "Marker", "layer": "UI", "components": [ { "type": "RectTransform", "sizeDelta": [16, 16] }, { "type": "UiImage" } ] }""")
            .Template("t/button", """
                { "name": "SubLevel", "layer": "UI", "components": [ { "type": "RectTransform" } ], "children": [
                  { "name": "Button", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "UiImage" }, { "type": "UiButton" }, { "type": "LoadLevelOnClick" } ] },
                  { "name": "Number", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "Label" } ] },
                  { "name": "Lock", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "UiImage", "raycastTarget": false } ] },
                  { "name": "Stars", "layer": "UI", "components": [ { "type": "RectTransform" } ], "children": [
                    { "name": "S1", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "UiImage", "color": [0, 0, 0, 0.3], "raycastTarget": false } ] },
                    { "name": "S2", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "UiImage", "color": [0, 0, 0, 0.3], "raycastTarget": false } ] },
                    { "name": "S3", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "UiImage", "color": [0, 0, 0, 0.3], "raycastTarget": false } ] } ] } ] }
                """);
    }

    public void Dispose() => _world.Dispose();

    private static string LevelButton(int i) => $$"""
        { "name": "Level{{i}}", "layer": "UI", "components": [ { "type": "RectTransform", "anchoredPosition": [{{-300 + 200 * i}}, 0] }, { "type": "LevelInfo" } ], "children": [
          { "name": "Back", "layer": "UI", "components": [ { "type": "RectTransform" } ] },
          { "name": "Frame", "layer": "UI", "components": [ { "type": "RectTransform" } ] },
          { "name": "Button", "layer": "UI", "components": [ { "type": "RectTransform", "sizeDelta": [150, 150] }, { "type": "UiImage" }, { "type": "UiButton" },
                                                             { "type": "ReactivateOnClick", "target": "@Grids" } ] },
          { "name": "Title", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "Label" } ] },
          { "name": "Stars", "layer": "UI", "components": [ { "type": "RectTransform" } ], "children": [
            { "name": "Count", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "Label" } ] } ] },
          { "name": "Lock", "layer": "UI", "components": [ { "type": "RectTransform" } ], "children": [
            { "name": "Message", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "Label" } ] } ] } ] }
        """;

    private static string Grid(int i, int perPage) => $$"""
        { "name": "Grid{{i}}", "layer": "UI", "components": [ { "type": "RectTransform", "sizeDelta": [900, 500] },
            { "type": "SetLevelMenu", "nodePerPage": {{perPage}}, "gridPanel": "#t/page", "levelButton": "#t/button", "pageNode": "#t/marker" } ], "children": [
          { "name": "View", "layer": "UI", "components": [ { "type": "RectTransform", "sizeDelta": [900, 400] } ], "children": [
            { "name": "Content", "layer": "UI", "components": [ { "type": "RectTransform" } ] } ] },
          { "name": "Markers", "layer": "UI", "components": [ { "type": "RectTransform" } ] },
          { "name": "A", "layer": "UI" }, { "name": "B", "layer": "UI" }, { "name": "C", "layer": "UI" },
          { "name": "Title", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "Label" } ] } ] }
        """;

    /// <summary>A menu scene with a level list and one grid per level, run from a first scene with the controllers.</summary>
    private HeadlessGame Open(string levels, int levelCount, int perPage = 8, int width = 1280)
    {
        var list = string.Join(", ", Enumerable.Range(0, levelCount).Select(LevelButton));
        var grids = string.Join(", ", Enumerable.Range(0, levelCount).Select(i => Grid(i, perPage)));
        _world.Scene("start", $$"""{ "objects": [ {{Pieces.Controllers(levels)}} ] }""")
            .Scene("menu", $$"""
                { "objects": [
                  { "id": "Menu", "components": [ { "type": "MenuController", "subMenu": "@Canvas/List", "levelMenu": "@Canvas/Grids" } ] },
                  {{Pieces.Canvas("Canvas", $$"""
                    { "id": "List", "layer": "UI", "components": [ { "type": "RectTransform", "sizeDelta": [1280, 720] } ], "children": [ {{list}} ] },
                    { "id": "Grids", "layer": "UI", "components": [ { "type": "RectTransform", "sizeDelta": [1280, 720] }, { "type": "SubLevelShow" } ], "children": [ {{grids}} ] }
                    """)}}
                ] }
                """)
            .First("start");
        var g = _world.Game(width: width);
        g.Load("start");
        g.Frame();
        g.With(() => SceneController.s!.loadLevelName("menu"));
        g.SettleLoads();
        return g;
    }

    private const string FourAndTen = """
        [ { "fileName": "l1.dat", "levelTitle": "Workshop", "totalLevels": 4 },
          { "fileName": "l2.dat", "levelTitle": "Garden", "totalLevels": 3, "unlockedTotalStars": 10 } ]
        """;

    [Theory]
    [InlineData("1 0", 9, true)]
    [InlineData("1 1", 10, false)]
    public void A_level_opens_at_exactly_its_star_threshold(string lastLine, int total, bool locked)
    {
        _world.Progress("l1.dat", "1 3", "1 3", "1 3", lastLine);
        using var g = Open(FourAndTen, 2);
        Assert.Equal(total, g.With(() => LevelManager.s!.getTotalCollectedStars()));
        var second = g.Get("Canvas/List/Level1");
        Assert.Equal(locked, second.GetComponent<LevelInfo>()!.locked);
        Assert.Equal(locked, g.Get("Canvas/List/Level1/Lock").ActiveSelf);
        Assert.Equal(!locked, g.Get("Canvas/List/Level1/Button").GetComponent<UiButton>()!.Interactable);
        if (locked) Assert.Equal("You need 10 stars to unlock this level", g.Get("Canvas/List/Level1/Lock/Message").GetComponent<Label>()!.Text);
        Assert.Equal("Garden", g.Get("Canvas/List/Level1/Title").GetComponent<Label>()!.Text);
        Assert.Equal("0/9", g.Get("Canvas/List/Level1/Stars/Count").GetComponent<Label>()!.Text);
        Assert.Equal($"{total}/12", g.Get("Canvas/List/Level0/Stars/Count").GetComponent<Label>()!.Text);
        Assert.False(g.Get("Canvas/List/Level0/Lock").ActiveSelf);
    }

    /// <summary>Stars won in the player's own levels count for nothing toward opening the shipped ones.</summary>
    [Fact]
    public void The_stars_of_my_levels_do_not_open_a_shipped_level()
    {
        const string withMine = """
            [ { "fileName": "l1.dat", "levelTitle": "Workshop", "totalLevels": 4 },
              { "fileName": "l2.dat", "levelTitle": "Garden", "totalLevels": 3, "unlockedTotalStars": 10 },
              { "fileName": "mylevels.dat", "levelTitle": "My levels", "totalLevels": 4, "countsTowardUnlocks": false } ]
            """;
        _world.Progress("l1.dat", "1 3", "1 3", "1 3", "1 0");
        _world.Progress("mylevels.dat", "1 3", "1 3", "1 3", "1 3");
        using var g = Open(withMine, 3);
        Assert.Equal(12, g.With(() => LevelManager.s!.levels[2].totalCollectedStars));
        Assert.Equal(9, g.With(() => LevelManager.s!.getTotalCollectedStars()));
        Assert.Equal(21, g.With(() => LevelManager.s!.getTotalPossibleStars()));
        Assert.True(g.Get("Canvas/List/Level1").GetComponent<LevelInfo>()!.locked, "the Garden opened on the stars of My levels");
        Assert.Equal("12/12", g.Get("Canvas/List/Level2/Stars/Count").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_locked_level_button_does_not_react_to_a_click()
    {
        _world.Progress("l1.dat", "1 3", "1 3", "1 3", "1 0");
        using var g = Open(FourAndTen, 2);
        g.With(() => MenuController.s!.subMenu());
        g.Click("Canvas/List/Level1/Button");
        Assert.Equal(0, g.With(() => LevelManager.s!.selectedLevel));
        Assert.Equal(Vector3.One, g.Get("Canvas/List").Transform.LocalScale);
    }

    [Theory]
    [InlineData(8, 1)]
    [InlineData(9, 2)]
    public void Sub_levels_are_paged_eight_to_a_page_with_one_marker_per_page(int subLevels, int pages)
    {
        using var g = Open($$"""[ { "fileName": "l1.dat", "levelTitle": "Workshop", "totalLevels": {{subLevels}} } ]""", 1);
        var content = g.Get("Canvas/Grids/Grid0/View/Content").Transform;
        Assert.Equal(pages, content.ChildCount);
        Assert.Equal(pages, g.Get("Canvas/Grids/Grid0/Markers").Transform.ChildCount);
        Assert.Equal(8, content.GetChild(0).ChildCount);
        if (pages == 2)
        {
            var ninth = content.GetChild(1).GetChild(0);
            Assert.Equal(1, content.GetChild(1).ChildCount);
            Assert.Equal(9, ninth.GetChild(0).GameObject.GetComponent<LoadLevelOnClick>()!.level);
            Assert.Equal("9", ninth.GetChild(1).GameObject.GetComponent<Label>()!.Text);
        }
        Assert.Equal("Workshop", g.Get("Canvas/Grids/Grid0/Title").GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_sub_level_button_shows_its_lock_or_as_many_lit_stars_as_it_won()
    {
        _world.Progress("l1.dat", "1 0", "1 3", "1 2", "0 0");
        using var g = Open("""[ { "fileName": "l1.dat", "levelTitle": "Workshop", "totalLevels": 4 } ]""", 1);
        var page = g.Get("Canvas/Grids/Grid0/View/Content").Transform.GetChild(0);
        var white = new Color(1, 1, 1, 1);
        Color[] Stars(int i) => Enumerable.Range(0, 3).Select(s => page.GetChild(i).GetChild(3).GetChild(s).GameObject.GetComponent<UiImage>()!.Color).ToArray();
        bool Locked(int i) => page.GetChild(i).GetChild(2).GameObject.ActiveSelf;
        bool Reacts(int i) => page.GetChild(i).GetChild(0).GameObject.GetComponent<UiButton>()!.Interactable;

        var dim = new Color(0, 0, 0, 0.3f);
        Assert.Equal([dim, dim, dim], Stars(0));
        Assert.Equal([white, white, white], Stars(1));
        Assert.Equal([white, white, dim], Stars(2));
        Assert.Equal([false, false, false, true], Enumerable.Range(0, 4).Select(Locked));
        Assert.Equal([true, true, true, false], Enumerable.Range(0, 4).Select(Reacts));
        Assert.False(page.GetChild(3).GetChild(3).GameObject.ActiveSelf);
    }

    [Fact]
    public void Choosing_a_level_shows_its_grid_and_a_sub_level_button_loads_its_scene()
    {
        _world.Progress("l2.dat", "1 0", "1 0", "1 0");
        _world.Scene("2_3", """{ "objects": [ { "name": "Puzzle" } ] }""");
        using var g = Open("""
            [ { "fileName": "l1.dat", "levelTitle": "Workshop", "totalLevels": 4 },
              { "fileName": "l2.dat", "levelTitle": "Garden", "totalLevels": 3 } ]
            """, 2);
        Assert.True(g.Get("Canvas/Grids/Grid0").ActiveSelf);
        Assert.False(g.Get("Canvas/Grids/Grid1").ActiveSelf);
        g.With(() => MenuController.s!.subMenu());
        g.Click("Canvas/List/Level1/Button");
        Assert.Equal(1, g.With(() => LevelManager.s!.selectedLevel));
        Assert.Equal(Vector3.One, g.Get("Canvas/Grids").Transform.LocalScale);
        Assert.False(g.Get("Canvas/Grids/Grid0").ActiveSelf);
        Assert.True(g.Get("Canvas/Grids/Grid1").ActiveSelf);

        g.Frame();
        var third = g.Get("Canvas/Grids/Grid1/View/Content").Transform.GetChild(0).GetChild(2).GetChild(0).GameObject;
        g.Click(third);
        Assert.Equal(2, g.With(() => LevelManager.s!.levels[1].selectedSubLevel));
        g.SettleLoads();
        Assert.Equal("2_3", g.Runtime.Scenes.Active.Name);
    }

    [Fact]
    public void On_a_screen_twice_the_reference_width_labels_and_cells_double_whatever_the_height()
    {
        _world.Template("t/button", """
            { "name": "SubLevel", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "LevelButtonScaler", "referenceResolution": [1280, 720] } ], "children": [
              { "name": "Button", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "UiButton" }, { "type": "LoadLevelOnClick" } ] },
              { "name": "Number", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "Label", "fontSize": 25, "bestFitMaxSize": 30 } ] },
              { "name": "Lock", "layer": "UI", "components": [ { "type": "RectTransform", "sizeDelta": [40, 50] } ] },
              { "name": "Stars", "layer": "UI", "components": [ { "type": "RectTransform" } ], "children": [
                { "name": "S1", "layer": "UI", "components": [ { "type": "RectTransform", "sizeDelta": [30, 30] }, { "type": "UiImage" } ] },
                { "name": "S2", "layer": "UI", "components": [ { "type": "RectTransform", "sizeDelta": [10, 10] }, { "type": "UiImage" } ] },
                { "name": "S3", "layer": "UI", "components": [ { "type": "RectTransform", "sizeDelta": [10, 10] }, { "type": "UiImage" } ] } ] } ] }
            """)
            .Template("t/page", """
                { "name": "Page", "layer": "UI", "components": [ { "type": "RectTransform", "sizeDelta": [800, 400] },
                  { "type": "GridLayout", "cellSize": [100, 100], "spacing": [10, 20], "padding": { "left": 5, "right": 7, "top": 9, "bottom": 11 } },
                  { "type": "GridScaler", "referenceResolution": [1280, 720] } ] }
                """);
        using var g = Open("""[ { "fileName": "l1.dat", "levelTitle": "Workshop", "totalLevels": 2 } ]""", 1, width: 2560);
        var page = g.Get("Canvas/Grids/Grid0/View/Content").Transform.GetChild(0);
        var button = page.GetChild(0);
        var label = button.GetChild(1).GameObject.GetComponent<Label>()!;
        Assert.Equal((50, 60), (label.FontSize, label.BestFitMaxSize));
        Assert.Equal(new Vector2(80, 100), button.GetChild(2).GameObject.GetComponent<RectTransform>()!.SizeDelta);
        Assert.All(Enumerable.Range(0, 3), s => Assert.Equal(new Vector2(60, 60), button.GetChild(3).GetChild(s).GameObject.GetComponent<RectTransform>()!.SizeDelta));
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), button.LocalScale);

        var grid = page.GameObject.GetComponent<GridLayout>()!;
        Assert.Equal(new Vector2(200, 200), grid.CellSize);
        Assert.Equal(new Vector2(20, 20), grid.Spacing);
        Assert.Equal((10, 14, 9, 11), (grid.Padding.Left, grid.Padding.Right, grid.Padding.Top, grid.Padding.Bottom));
        Assert.Equal(new Vector2(1600, 400), page.GameObject.GetComponent<RectTransform>()!.SizeDelta);
        Assert.Equal(new Vector3(0.5f, 1f, 0.5f), page.LocalScale);
    }
}
