using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Story;

/// <summary>The story texts that ship: one line for each of the eight sub-levels of the four levels, in both languages.</summary>
public sealed class ShippedStoryTests
{
    public static TheoryData<int, int> Files()
    {
        var data = new TheoryData<int, int>();
        var levels = new LevelVerifier().SubLevels().Select(n => LevelVerifier.ParseName(n)!.Value.level).Distinct().Order().ToList();
        foreach (var language in new[] { 1, 2 })
            foreach (var level in levels) data.Add(language, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Every_level_has_one_short_clean_line_per_sub_level_in_both_languages(int language, int level)
    {
        using var game = new HeadlessGame(componentAssemblies: [typeof(GameAssembly).Assembly]);
        var text = game.With(() => Resources.LoadText($"settings/languages/{language}/level-story/{level}"));
        Assert.NotNull(text);
        var lines = text.Split('\n');
        var subLevels = new LevelVerifier().SubLevels().Count(n => LevelVerifier.ParseName(n)!.Value.level == level);
        // One final line feed would only add an empty last entry, which no sub-level reads.
        if (lines.Length == subLevels + 1 && lines[^1] == "") lines = lines[..^1];
        Assert.Equal(subLevels, lines.Length);
        foreach (var line in lines)
        {
            Assert.False(string.IsNullOrWhiteSpace(line));
            Assert.DoesNotContain('\r', line);
            Assert.DoesNotContain("  ", line);
            Assert.Equal(line.Trim(), line);
            // A long line keeps the player waiting: 4 s plus 0.05 s a word.
            Assert.InRange(line.Split(' ').Length, 4, 20);
        }
    }

    [Theory]
    [InlineData("1_1")]
    [InlineData("2_3")]
    [InlineData("4_8")]
    public void A_sub_level_opened_by_name_without_the_menus_tells_its_own_story(string scene)
    {
        using var game = new HeadlessGame(componentAssemblies: [typeof(GameAssembly).Assembly]);
        var loaded = game.Load(scene);
        var level = int.Parse(scene[..1]);
        var sub = int.Parse(scene[2..]);
        var expected = game.With(() => Resources.LoadText($"settings/languages/1/level-story/{level}"))!.Split('\n')[sub - 1];
        var story = loaded.AllObjects().Select(o => o.GetComponent<GetLevelStory>()).OfType<GetLevelStory>().Single();
        Assert.True(game.RunUntil(() => story.text!.Text.Trim() == expected, 10f), $"{scene} shows '{story.text!.Text.Trim()}', not '{expected}'");
    }
}
