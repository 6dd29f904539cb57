using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Progress;

/// <summary>The one level manager of a run: its shared instance, its set-up and the shipped level list.</summary>
public sealed class LevelManagerTests : IDisposable
{
    private readonly GameContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void The_first_manager_survives_loads_and_a_later_one_removes_itself_leaving_the_records_untouched()
    {
        File.WriteAllText(_content.HomeFile("level1.dat"), "1 2\r\n1 0");
        _content.Scene("menu", $$"""{ "objects": [ { "id": "Manager", "components": [ {{GameContent.Manager(levels: [("level1.dat", 2)])}} ] } ] }""")
            .Scene("1_1", $$"""{ "objects": [ { "id": "Manager", "components": [ {{GameContent.Manager(clearFile: true, levels: [("other.dat", 5)])}} ] } ] }""");
        using var game = _content.Game();
        game.Load("menu");
        game.Frame();
        var first = game.With(() => LevelManager.s!);
        game.With(() => first.levels[0].selectedSubLevel = 1);
        game.Load("1_1");
        game.Frames(2);
        game.Load("menu");
        game.Frames(2);
        game.With(() =>
        {
            Assert.Same(first, LevelManager.s);
            Assert.False(first.IsDestroyed);
            Assert.Single(first.levels);
            Assert.Equal(1, first.levels[0].selectedSubLevel);
            // Set up once: the file's stars are counted once, and the later manager's clearFile did nothing.
            Assert.Equal(2, first.getTotalCollectedStars());
        });
        Assert.Equal("1 2\r\n1 0", _content.TextOf("level1.dat"));
        Assert.False(File.Exists(_content.HomeFile("other.dat")));
        Assert.Single(game.Runtime.Scenes.Survivors.Roots);
    }

    [Fact]
    public void The_selected_level_starts_at_zero_whatever_the_scene_data_says()
    {
        _content.Scene("menu", """{ "objects": [ { "components": [ { "type": "LevelManager", "selectedLevel": 3, "levels": [ { "fileName": "a.dat" } ] } ] } ] }""");
        using var game = _content.Game();
        game.Load("menu");
        game.With(() =>
        {
            Assert.Equal(0, LevelManager.s!.selectedLevel);
            Assert.Equal(["1 0"], LevelManager.s.levels[0].levelDB);
        });
    }

    [Fact]
    public void The_shipped_level_list_has_its_levels_with_their_own_files_and_rising_thresholds()
    {
        using var game = new HeadlessGame(homeFolder: _content.Home, componentAssemblies: [typeof(GameAssembly).Assembly]);
        game.With(() =>
        {
            var template = game.Runtime.Templates.Get("progress/level_manager", "test", "$");
            var manager = GameObject.Instantiate(template).GetComponent<LevelManager>()!;
            Assert.Same(manager, LevelManager.s);
            // The player's own levels come last, after the shipped ones, open from the start.
            Assert.Equal(MyLevels.TITLE, manager.levels[^1].levelTitle);
            Assert.Equal(0, manager.levels[^1].unlockedTotalStars);
            var shipped = manager.levels[..^1];
            Assert.Equal(["Workshop", "Garden", "Kitchen", "Attic", "Factory", "Observatory"], shipped.Select(l => l.levelTitle));
            Assert.Equal(0, shipped[0].unlockedTotalStars);
            for (var i = 1; i < shipped.Length; i++)
                Assert.True(shipped[i].unlockedTotalStars > shipped[i - 1].unlockedTotalStars, $"{shipped[i].levelTitle} opens no later than {shipped[i - 1].levelTitle}");
            // Each level counts the sub-levels the registry ships for it.
            var shippedSubLevels = new LevelVerifier().SubLevels().GroupBy(s => LevelVerifier.ParseName(s)!.Value.level).ToDictionary(g => g.Key, g => g.Count());
            Assert.Equal(shipped.Select((_, i) => shippedSubLevels.GetValueOrDefault(i + 1)), shipped.Select(l => l.totalLevels));
            Assert.Equal(shipped.Length + 1, manager.levels.Select(l => l.fileName).Distinct().Count());
            Assert.False(manager.clearFile);
            // Each threshold can be reached with the stars of the levels before it (three per sub-level).
            for (var i = 1; i < shipped.Length; i++) Assert.True(shipped[i].unlockedTotalStars <= 3 * shipped[..i].Sum(l => l.totalLevels));
            foreach (var level in shipped)
                Assert.Equal("1 0" + string.Concat(Enumerable.Repeat("\r\n0 0", level.totalLevels - 1)), File.ReadAllText(level.filePath));
        });
    }

    [Fact]
    public void The_total_label_shows_the_sum_over_all_levels_at_its_first_frame_and_is_not_refreshed()
    {
        File.WriteAllText(_content.HomeFile("level1.dat"), "1 3\r\n1 1\r\n1 0");
        File.WriteAllText(_content.HomeFile("level2.dat"), "1 2\r\n1 1");
        _content.Scene("menu", $$"""
            { "objects": [
                { "id": "Manager", "components": [ {{GameContent.Manager(levels: [("level1.dat", 3), ("level2.dat", 2)])}} ] },
                { "id": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                    { "id": "Total", "components": [ { "type": "RectTransform" }, { "type": "Label", "text": "?" }, { "type": "GetTotalCollectedStars" } ] } ] }
            ] }
            """);
        using var game = _content.Game();
        game.Load("menu");
        var label = game.Get("Canvas/Total").GetComponent<Label>()!;
        Assert.Equal("?", label.Text);
        game.Frame();
        Assert.Equal("7", label.Text);
        game.With(() => LevelManager.s!.levels[1].updateStars(1, 3));
        game.Frames(3);
        Assert.Equal("7", label.Text);
    }
}
