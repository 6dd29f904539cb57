using static Tinkerfall.Game.Tests.Editor.EditorWorld;

namespace Tinkerfall.Game.Tests.Editor;

/// <summary>New asks for a name, Rename and Delete level act on the author's file, Open lists the levels, Test plays without recording.</summary>
public sealed class EditorFilesTests : IDisposable
{
    private readonly EditorWorld _world = new();

    public void Dispose() => _world.Dispose();

    private string FileOf(string name) => Path.Combine(_world.LevelsFolder, name + ".json");

    [Fact]
    public void New_asks_for_a_name_and_refuses_one_that_is_taken_and_Rename_moves_the_saved_file()
    {
        _world.CopyLevel("demo_level.json", "taken");
        using var g = _world.InEditor("first");
        var editor = EditorWorld.Editor(g);
        Click(g, "UI/TopBar/New");
        Assert.True(g.With(() => editor.OverlayShown));
        for (var i = 0; i < 10; i++) g.PressKey(Key.Backspace);
        Type(g, "taken");
        g.PressKey(Key.Enter);
        Assert.Contains("already", g.With(() => editor.StatusText));
        Assert.Equal("first", g.With(() => EditorSession.Current.Name));

        Click(g, "UI/TopBar/New");
        for (var i = 0; i < 10; i++) g.PressKey(Key.Backspace);
        Type(g, "my-Level2");
        g.PressKey(Key.Enter);
        Assert.Equal("my-level2", g.With(() => EditorSession.Current.Name));
        Assert.False(g.With(() => editor.OverlayShown));

        // Rename of a saved level takes its file along; a taken name is refused and nothing moves.
        g.With(() => editor.OpenLevel("taken"));
        var before = File.ReadAllText(FileOf("taken"));
        Click(g, "UI/TopBar/Rename");
        Assert.Equal("taken", g.With(() => editor.PromptText));
        Type(g, "-2");
        g.PressKey(Key.Enter);
        Assert.False(File.Exists(FileOf("taken")));
        Assert.Equal(before, File.ReadAllText(FileOf("taken-2")));
        Assert.Equal("taken-2", g.With(() => EditorSession.Current.Name));
        g.With(() => editor.Rename("taken-2"));
        File.WriteAllText(FileOf("other"), "{}");
        g.With(() => editor.Rename("other"));
        Assert.Contains("already", g.With(() => editor.StatusText));
        Assert.Equal("{}", File.ReadAllText(FileOf("other")));
        Assert.True(File.Exists(FileOf("taken-2")));

        // Escape drops a prompt without a change.
        Click(g, "UI/TopBar/Rename");
        g.PressKey(Key.X);
        g.PressKey(Key.Escape);
        Assert.Equal("taken-2", g.With(() => EditorSession.Current.Name));
    }

    [Fact]
    public void Delete_level_asks_once_more_and_then_deletes_only_the_levels_file()
    {
        _world.CopyLevel("demo_level.json", "doomed");
        _world.CopyLevel("demo_level.json", "kept");
        using var g = _world.InEditor("doomed");
        var editor = EditorWorld.Editor(g);
        Click(g, "UI/TopBar/DeleteLevel");
        Assert.True(File.Exists(FileOf("doomed")));
        Assert.Contains("again", g.With(() => editor.StatusText));
        Click(g, "UI/TopBar/DeleteLevel");
        Assert.False(File.Exists(FileOf("doomed")));
        Assert.True(File.Exists(FileOf("kept")));
        Assert.NotEqual("doomed", g.With(() => EditorSession.Current.Name));
        Assert.Empty(g.With(() => editor.Objects));
    }

    [Fact]
    public void Open_lists_every_level_with_its_name_and_picture_and_a_click_opens_one()
    {
        _world.CopyLevel("demo_level.json", "alpha");
        _world.CopyLevel("demo_level.json", "beta");
        File.WriteAllText(FileOf("gamma"), "not json");
        using var g = _world.InEditor("fresh");
        var editor = EditorWorld.Editor(g);
        Click(g, "UI/TopBar/Open");
        var list = g.With(() => editor.OpenLevels!);
        Assert.Equal(["alpha", "beta", "gamma"], list.Names);
        Assert.Equal("alpha", g.Get("UI/OpenList/Cards/Level_alpha/Name").GetComponent<Label>()!.Text);
        Assert.True(g.Get("UI/OpenList/Cards/Level_alpha/Picture").Transform.ChildCount >= 4);
        Assert.NotNull(g.Get("UI/OpenList/Cards/Level_gamma/Picture").Transform.Find("Unreadable"));

        Click(g, "UI/OpenList/Cards/Level_beta");
        Assert.Equal("beta", g.With(() => EditorSession.Current.Name));
        Assert.False(list.Shown);
        Assert.NotEmpty(g.With(() => editor.Objects));
    }

    [Fact]
    public void Test_plays_the_level_as_it_stands_and_comes_back_without_touching_the_solution()
    {
        _world.CopyLevel("demo_level.json", "tried");
        using var g = _world.InEditor("tried");
        var editor = EditorWorld.Editor(g);
        var stored = g.With(() => editor.Document.Solution!);
        var edits = g.With(() => editor.Document.Edits);
        Click(g, "UI/TopBar/Test");
        ArriveIn(g, EditorSession.RECORDING_SCENE);
        Assert.False(g.With(() => g.Runtime.Scenes.Active.Roots.Select(r => r.GetComponent<SolutionRecorder>()).OfType<SolutionRecorder>().Single().recording));

        var played = new SolutionPlayer(new HeadlessPlayDriver(g)).Play(stored);
        Assert.True(played.won, played.ToString());
        ArriveIn(g, EditorSession.EDITOR_SCENE);
        editor = EditorWorld.Editor(g);
        Assert.StartsWith("Test run won", g.With(() => editor.StatusText));
        Assert.Equal(edits, g.With(() => editor.Document.Edits));
        Assert.False(g.With(() => editor.Document.SolutionStale));
    }
}
