using Tinkerfall.Game.Tests.Menus;

namespace Tinkerfall.Game.Tests.Editor;

/// <summary>Saving checks the level with the verifier first: a refused level is never written.</summary>
public sealed class EditorSaveTests : IDisposable
{
    private readonly EditorWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_level_whose_recorded_solution_does_not_win_is_refused_and_not_written()
    {
        _world.CopyLevel("demo_level.json", "unsolvable");
        var file = Path.Combine(_world.LevelsFolder, "unsolvable.json");
        var before = File.ReadAllText(file);
        using var g = _world.InEditor("unsolvable");
        var editor = EditorWorld.Editor(g);
        // Both items put down on the floor, out of the ball's way: the ball never reaches the basket.
        g.With(() => editor.Document.SetSolution(new Solution([new SolutionPlacement(0, -2.5f, -3.6f, 0), new SolutionPlacement(1, 7.5f, -3.6f, 0)], 0)));

        var result = g.With(editor.SaveNow);

        Assert.False(result.Saved);
        Assert.StartsWith(LevelSaver.DOES_NOT_WIN, result.Message);
        Assert.NotNull(result.Check);
        Assert.False(result.Check!.won);
        Assert.Equal(result.Message, g.With(() => editor.StatusText));
        Assert.Equal(before, File.ReadAllText(file));
    }

    [Fact]
    public void A_level_won_with_nothing_placed_is_refused_even_with_a_solution_that_wins()
    {
        using var g = _world.InEditor("trivial");
        var editor = EditorWorld.Editor(g);
        g.With(() =>
        {
            // A ball right above the basket falls in on Play by itself.
            var ball = editor.Place("items/ball", new Vector2(0, 0));
            editor.ToggleObjective();
            editor.Place("items/basket", new Vector2(0, -3.4f));
            editor.Place("gadgets/screen_walls", Vector2.Zero);
            editor.Document.AddSlot("items/plank");
            editor.Document.SetSolution(new Solution([new SolutionPlacement(0, -6f, 2f, 0)], 0));
            Assert.Equal(ObjectStatus.Objective.shift, editor.ViewOf(ball)!.GetComponent<ObjectStatus>()!.objective);
        });

        var result = g.With(editor.SaveNow);

        Assert.False(result.Saved, result.Message);
        Assert.Equal(LevelSaver.NOTHING_PLACED, result.Message);
        Assert.True(result.Check!.emptyWon);
        Assert.False(File.Exists(Path.Combine(_world.LevelsFolder, "trivial.json")));
    }

    [Theory]
    [InlineData(false, LevelSaver.NO_SOLUTION)]
    [InlineData(true, LevelSaver.NOTHING_PLACED)]
    public void Without_a_recorded_placement_the_level_is_refused_before_anything_is_played(bool emptySolution, string message)
    {
        _world.CopyLevel("demo_level.json", "unrecorded");
        var file = Path.Combine(_world.LevelsFolder, "unrecorded.json");
        using var g = _world.InEditor("unrecorded");
        var editor = EditorWorld.Editor(g);
        g.With(() => editor.Document.SetSolution(emptySolution ? new Solution([], 0) : null));

        var result = g.With(editor.SaveNow);

        Assert.False(result.Saved);
        Assert.Equal(message, result.Message);
        Assert.Null(result.Check);
        Assert.True(File.Exists(file));
    }

    [Fact]
    public void A_check_names_the_authors_file_and_the_JSON_path_not_the_copy_it_played()
    {
        var text = File.ReadAllText(Path.Combine(ContentFiles.Locate(), "scenes", "demo_level.json"));
        var broken = System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject();
        var objects = broken["objects"]!.AsArray();
        objects.Add(new System.Text.Json.Nodes.JsonObject { ["id"] = "Odd", ["template"] = "items/no_such_thing" });
        var authors = Path.Combine(_world.LevelsFolder, "mine.json");

        var check = LevelSaver.Verify(broken.ToJsonString(), ContentFiles.Locate(), authors);

        Assert.False(check.passed);
        Assert.Contains(authors, check.failure);
        Assert.Contains($"$.objects[{objects.Count - 1}].template", check.failure);
        Assert.Contains("no_such_thing", check.failure);
        Assert.DoesNotContain(LevelSaver.CHECK_SCENE, check.failure);
    }

    [Fact]
    public void A_recorded_solution_is_saved_accepted_by_the_verifier_and_plays_from_My_levels()
    {
        _world.CopyLevel("demo_level.json", "draft");
        using var g = _world.InEditor("draft");
        var editor = EditorWorld.Editor(g);
        var shipped = g.With(() => editor.Document.Solution!);
        g.With(() =>
        {
            editor.Document.SetSolution(null);
            editor.Record();
        });
        EditorWorld.ArriveIn(g, EditorSession.RECORDING_SCENE);
        Assert.Equal(-1, g.With(() => LevelManager.s!.selectedLevel));

        var played = new SolutionPlayer(new HeadlessPlayDriver(g)).Play(shipped);
        Assert.True(played.won, played.ToString());
        EditorWorld.ArriveIn(g, EditorSession.EDITOR_SCENE);
        editor = EditorWorld.Editor(g);
        Assert.Equal(0, g.With(() => LevelManager.s!.selectedLevel));

        var recorded = g.With(() => editor.Document.Solution!);
        Assert.Equal(shipped.placements.Select(p => p.slot), recorded.placements.Select(p => p.slot));
        foreach (var (want, got) in shipped.placements.Zip(recorded.placements))
        {
            Assert.Equal(want.x, got.x, 0.02f);
            Assert.Equal(want.y, got.y, 0.02f);
            Assert.Equal(want.angle, got.angle, 0.6f);
        }
        Assert.Equal(played.stars, recorded.stars);
        Assert.StartsWith("Solution recorded: 2 placements", g.With(() => editor.StatusText));

        var result = g.With(editor.SaveNow);
        Assert.True(result.Saved, result.Message);
        var file = Path.Combine(_world.LevelsFolder, "draft.json");
        Assert.Equal(file, result.Path);
        var check = LevelSaver.Verify(File.ReadAllText(file), ContentFiles.Locate(), file);
        Assert.True(check.passed, check.failure);
        Assert.False(check.emptyWon);

        // The level list: "My levels" holds the saved file (the recording's working file is not listed).
        g.With(() => editor.Back());
        EditorWorld.ArriveIn(g, "menu");
        var levels = g.With(() => LevelManager.s!.levels);
        var mine = levels[^1];
        Assert.Equal(MyLevels.TITLE, mine.levelTitle);
        Assert.Equal(1, mine.totalLevels);
        Assert.Equal(["1 0"], mine.levelDB);
        var k = levels.Length;
        Assert.Equal("MyLevels", g.Get("UI/Sub/Content/Levels").Transform.GetChild(k - 1).GameObject.Name);
        g.With(() => g.Get("UI/Sub/Content/Levels/MyLevels/Button").GetComponent<UiButton>()!.OnClick.Invoke());
        g.Frames(30);
        var grid = g.Get("UI/Level/Content/Grids").Transform.GetChild(k - 1);
        var button = grid.Find("View/Pages")!.GetChild(0).GetChild(0).GetChild(0).GameObject;
        g.With(() => button.GetComponent<LoadLevelOnClick>()!.click());
        EditorWorld.ArriveIn(g, $"{k}_1");

        var again = new SolutionPlayer(new HeadlessPlayDriver(g)).Play(g.With(() => Solution.Of(g.Runtime.Scenes.Active)));
        Assert.True(again.won, again.ToString());
        Assert.True(g.RunUntil(() => g.With(() => LevelManager.s!.levels[k - 1].levelDB[0]) != "1 0", 3f));
        Assert.Equal($"1 {again.stars}", g.With(() => LevelManager.s!.levels[k - 1].levelDB[0]));
    }
}
