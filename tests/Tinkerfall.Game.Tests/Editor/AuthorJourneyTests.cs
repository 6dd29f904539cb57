using Tinkerfall.Game.Tests.Menus;
using static Tinkerfall.Game.Tests.Editor.EditorWorld;

namespace Tinkerfall.Game.Tests.Editor;

/// <summary>
/// A new author's first level, from the menu to a win in My levels, through the pointer and keys only: a ball,
/// a basket, a plank in the bar and two stars, one slip undone on the way.
/// </summary>
public sealed class AuthorJourneyTests
{
    /// <summary>Where the author puts everything, and the plank that wins (found by trying it in the editor).</summary>
    private static readonly Vector2 BallAt = new(-6, 3), BasketAt = new(-1.5f, -3.4f), HighStar = new(-6, 1.9f), LowStar = new(-1.5f, -2.3f);
    private static readonly SolutionPlacement Plank = new(0, -5.4f, 0.4f, -20f);

    /// <summary>Clicks the palette's folder tab, then turns its pages until the template's button shows, and clicks it.</summary>
    private static void PlaceFromPalette(HeadlessGame g, string folder, string template)
    {
        Click(g, "UI/Palette/Tab_" + folder);
        var button = "UI/Palette/Grid/T_" + template.Replace('/', '_');
        for (var page = 0; page < 8 && g.Find(button) is not { ActiveInHierarchy: true }; page++) Click(g, "UI/Palette/Next");
        Click(g, button);
    }

    private static Vector2 Where(HeadlessGame g, string id) => g.With(() => LevelDocument.PositionOf(EditorWorld.Editor(g).Objects.Single(o => LevelDocument.IdOf(o.def) == id).def));

    [Fact]
    public void An_author_makes_a_ball_basket_plank_level_from_nothing_saves_it_and_wins_it_from_My_levels()
    {
        using var menu = new ShippedMenu();
        var g = menu.Game;
        g.Click("UI/Main/Content/Settings");
        PlayerSteps.ClickWhenReady(g, "UI/Settings/Content/Card/Editor");
        ArriveIn(g, EditorSession.EDITOR_SCENE);
        var editor = EditorWorld.Editor(g);

        Click(g, "UI/TopBar/New");
        for (var i = 0; i < 12; i++) g.PressKey(Key.Backspace);
        Type(g, "first");
        g.PressKey(Key.Enter);
        Assert.Equal("first", g.With(() => EditorSession.Current.Name));

        PlaceFromPalette(g, "scenery", "scenery/workshop/floor");
        PlaceFromPalette(g, "gadgets", "gadgets/screen_walls");
        PlaceFromPalette(g, "items", "items/ball");
        var placedAt = g.With(() => LevelDocument.PositionOf(editor.Selected!));
        Drag(g, placedAt, BallAt);
        PlaceFromPalette(g, "items", "items/basket");
        // A slip: the basket lands on the wrong side; Ctrl+Z puts it back, and it goes where it belongs.
        Drag(g, placedAt, new Vector2(4, -3.4f));
        Assert.Equal(4f, Where(g, "Basket").X, 0.02f);
        Chord(g, Key.LeftControl, Key.Z);
        Assert.Equal(placedAt, Where(g, "Basket"));
        Drag(g, placedAt, BasketAt);

        // The ball must reach the basket: select it, Target, click the basket.
        g.Tap(Screen(g, BallAt));
        Assert.Equal("Ball", g.With(() => LevelDocument.IdOf(editor.Selected!)));
        Click(g, "UI/TopBar/Target");
        Assert.True(g.With(() => editor.ChoosingTarget), g.With(() => editor.StatusText));
        g.Tap(Screen(g, BasketAt));
        Assert.StartsWith("Ball must reach Basket", g.With(() => editor.StatusText));

        Click(g, "UI/TopBar/Star");
        Drag(g, g.With(() => LevelDocument.PositionOf(editor.Selected!)), HighStar);
        Click(g, "UI/TopBar/Star");
        Drag(g, g.With(() => LevelDocument.PositionOf(editor.Selected!)), LowStar);
        Click(g, "UI/Inventory/AddItem");
        Click(g, "UI/ItemChooser/I_items_plank");
        Assert.Equal([new EditorSlot("items/plank", 1)], g.With(() => editor.Document.Slots));
        Assert.Equal("first  ·  6 objects, 1 goal, 2 stars, 1 slot, no solution", g.With(() => g.Get("UI/TopBar/Title").GetComponent<Label>()!.Text));

        // Record: the level is played as a player plays it, and the win is its solution.
        Click(g, "UI/TopBar/Record");
        ArriveIn(g, EditorSession.RECORDING_SCENE);
        var recorded = new SolutionPlayer(new HeadlessPlayDriver(g)).Play(new Solution([Plank], 2));
        Assert.True(recorded.won, recorded.ToString());
        Assert.Equal(2, recorded.stars);
        ArriveIn(g, EditorSession.EDITOR_SCENE);
        editor = EditorWorld.Editor(g);

        Click(g, "UI/TopBar/Save");
        Assert.True(g.RunUntil(() => editor.LastSave is not null, 30f), "the save never finished");
        Assert.True(editor.LastSave!.Saved, editor.LastSave.Message);
        Assert.True(File.Exists(Path.Combine(menu.Home, SceneManager.HomeLevelsFolderName, "first.json")));
        var card = g.With(() => editor.SaveCard!);
        Assert.True(card.Shown);
        Assert.Equal("Saved", card.Text[0]);
        Assert.Contains("The recorded solution wins with 2 stars after", string.Join("\n", card.Text));
        Assert.Contains("Pressing Play with nothing placed does not win.", card.Text);
        Assert.Contains(EditorController.LAB_MEASURING, card.Text);
        // The lab's look is taken on a worker; the window goes on meanwhile.
        var wait = System.Diagnostics.Stopwatch.StartNew();
        while (g.With(() => editor.LabMeasuring) && wait.Elapsed < TimeSpan.FromSeconds(90))
        {
            g.Frame();
            Thread.Sleep(5);
        }
        Assert.False(g.With(() => editor.LabMeasuring), "the puzzle lab never answered");
        Assert.Contains(card.Text, l => l.StartsWith("Puzzle lab, a quick look: difficulty", StringComparison.Ordinal));
        Assert.Contains(card.Text, l => l.StartsWith("Nudged a little, the solution keeps its stars", StringComparison.Ordinal));

        // The player's side: My levels lists it by name, and it is won there.
        Click(g, "UI/TopBar/Back");
        ArriveIn(g, "menu");
        var k = g.With(() => MyLevels.IndexIn(LevelManager.s!));
        g.With(() => g.Get("UI/Sub/Content/Levels").Transform.GetChild(k).Find("Button")!.GameObject.GetComponent<UiButton>()!.OnClick.Invoke());
        g.Frames(30);
        var levelCard = g.Get($"UI/Level/Content/Grids").Transform.GetChild(k).Find("View/Pages")!.GetChild(0).GetChild(0);
        Assert.Equal("first", levelCard.Find("LevelName")!.GameObject.GetComponent<Label>()!.Text);
        g.Click(levelCard.GetChild(0).GameObject);
        ArriveIn(g, LoadLevelOnClick.SceneName(k + 1, 1));
        var played = new SolutionPlayer(new HeadlessPlayDriver(g)).Play(g.With(() => Solution.Of(g.Runtime.Scenes.Active)));
        Assert.True(played.won, played.ToString());
        Assert.Equal(2, played.stars);
        Assert.True(g.RunUntil(() => g.With(() => LevelManager.s!.levels[k].levelDB[0]) == "1 2", 3f));
    }
}
