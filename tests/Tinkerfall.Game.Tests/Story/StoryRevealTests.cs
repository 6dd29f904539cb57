using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Progress;

namespace Tinkerfall.Game.Tests.Story;

/// <summary>The word-by-word reveal: what shows when, and when play starts.</summary>
public sealed class StoryRevealTests : IDisposable
{
    private const string StoryFile = "settings/languages/1/level-story/1";
    private readonly GameContent _content = new();

    public StoryRevealTests() => _content.Level();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData("Pip fixes the big red ramp", 0, new[] { "Pip", "fixes", "the", "big", "red", "ramp" })]
    [InlineData("first\nsecond line here\nthird", 1, new[] { "second", "line", "here" })]
    [InlineData("two  spaces", 0, new[] { "two", "", "spaces" })]
    [InlineData("a line that ends in a line feed\n", 1, new[] { "" })]
    [InlineData("carriage\r\nreturns stay\r\n", 0, new[] { "carriage\r" })]
    public void Each_word_appears_on_its_step_and_play_starts_4_plus_0_05_s_per_word_after_the_show(string file, int subLevel, string[] words)
    {
        _content.Text(StoryFile, file);
        using var game = _content.Play(subLevel: subLevel);
        // Created: the panel is up and showing, nothing written yet, the other panels are away.
        Assert.Equal(State.intro, game.State());
        Assert.Equal(GetLevelStory.SHOW_STATE, game.Animation());
        Assert.Equal("", game.Shown());
        Assert.Equal([false, false, false], game.Panels());

        var n = words.Length;
        var expected = new string[240 + 3 * n + 1];
        var shown = "";
        for (var frame = 0; frame < expected.Length; frame++)
        {
            var k = frame < 90 ? 0 : Math.Min(n, (frame - 90) / 3 + 1);
            expected[frame] = string.Concat(words.Take(k).Select(w => w + " "));
        }
        for (var frame = 1; frame < 240 + 3 * n; frame++)
        {
            game.Frame();
            shown = game.Shown();
            Assert.True(expected[frame] == shown, $"frame {frame}: shown \"{shown}\", expected \"{expected[frame]}\"");
            Assert.Equal(State.intro, game.State());
            Assert.True(game.PanelUp());
            Assert.Equal(frame < 180 + 3 * n ? GetLevelStory.SHOW_STATE : GetLevelStory.HIDE_STATE, game.Animation());
        }
        game.Frame();
        Assert.Equal(State.start, game.State());
        Assert.Equal(4 + 0.05 * n, game.With(() => Time.GameTime), 4);
        Assert.False(game.PanelUp());
        Assert.Equal([true, true, true], game.Panels());
        Assert.Equal(string.Concat(words.Select(w => w + " ")), shown);
    }

    [Theory]
    [InlineData(1)]     // before the first word
    [InlineData(89)]
    [InlineData(95)]    // during the words
    [InlineData(150)]   // all words shown, before the hide
    [InlineData(200)]   // during the hide animation
    [InlineData(251)]   // the last frame of the story
    public void A_tap_at_any_moment_ends_the_story_at_once_without_the_hide_and_starts_play(int tapFrame)
    {
        _content.Text(StoryFile, "one two three four"); // 4 words: hide at frame 192, play at 252
        using var game = _content.Play();
        game.Frames(tapFrame - 1);
        var before = game.Shown();
        game.Press(new Vector2(600, 300));
        Assert.Equal(State.start, game.State());
        Assert.False(game.PanelUp());
        Assert.Equal([true, true, true], game.Panels());
        Assert.Single(game.Runtime.Log.Lines, l => l == "Ssss");
        // Nothing of the story goes on afterwards, and later taps do nothing.
        game.Release();
        game.Seconds(5);
        game.Tap(new Vector2(600, 300));
        Assert.Equal(before, game.Shown());
        Assert.Equal(State.start, game.State());
        Assert.Single(game.Runtime.Log.Lines, l => l == "Ssss");
    }

    [Fact]
    public void A_touch_held_from_before_the_story_does_not_skip_it()
    {
        _content.Text(StoryFile, "one two");
        using var game = _content.Game();
        game.Load("menu");
        game.Press(new Vector2(600, 300)); // began here, in the menu
        game.Load("1_1");
        game.MoveTo(new Vector2(600, 300), frames: 120);
        Assert.Equal(State.intro, game.State());
        game.MoveTo(new Vector2(620, 300), frames: 10); // moving is not beginning either
        Assert.Equal(State.intro, game.State());
        Assert.DoesNotContain("Ssss", game.Runtime.Log.Lines);
        game.Release();
        Assert.True(game.RunUntil(() => GameController.s!.state == State.start, 3));
        Assert.Equal("one two ", game.Shown());
    }

    [Theory]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(-1)]
    public void A_sub_level_without_a_line_starts_during_creation_with_no_story(int subLevel)
    {
        _content.Text(StoryFile, "0\n1\n2\n3\n4\n5\n6\n7");
        using var game = _content.Play(subLevel: subLevel);
        Assert.Equal(State.start, game.State());
        Assert.False(game.PanelUp());
        Assert.Equal([true, true, true], game.Panels());
        Assert.Equal("", game.Shown());
        Assert.DoesNotContain(game.Runtime.Log.Lines, l => l.Contains("story"));
    }

    [Fact]
    public void A_missing_story_resource_starts_the_sub_level_at_once_with_one_log_line_naming_it()
    {
        using var game = _content.Play(level: 2);
        Assert.Equal(State.start, game.State());
        Assert.False(game.PanelUp());
        Assert.Equal([true, true, true], game.Panels());
        game.Frames(10);
        Assert.Single(game.Runtime.Log.Lines, l => l.Contains("settings/languages/1/level-story/3") && l.Contains("missing"));
    }

    [Fact]
    public void With_debug_nothing_is_read_the_panel_stays_only_playing_its_hide_and_the_panels_keep_their_activation()
    {
        _content.Level(debug: true, objectiveActive: false);
        using var game = _content.Play(level: 2); // no story resource for level 3: reading it would log
        Assert.Equal(State.start, game.State());
        Assert.True(game.PanelUp());
        Assert.Equal(GetLevelStory.HIDE_STATE, game.Animation());
        Assert.Equal([false, true, true], game.Panels());
        game.Seconds(6);
        Assert.True(game.PanelUp());
        Assert.Equal([false, true, true], game.Panels());
        Assert.DoesNotContain(game.Runtime.Log.Lines, l => l.Contains("story"));
    }

    [Theory]
    [InlineData(0, "english words")]
    [InlineData(1, "english words")]
    [InlineData(2, "kata indonesia")]
    public void The_story_is_read_from_the_folder_of_the_language_and_the_file_of_the_selected_level(int language, string expected)
    {
        _content.Text("settings/languages/1/level-story/2", "x\nenglish words")
            .Text("settings/languages/2/level-story/2", "x\nkata indonesia")
            .Text(StoryFile, "wrong level\nwrong level");
        using var game = _content.Play(level: 1, subLevel: 1, language: language);
        Assert.True(game.RunUntil(() => GameController.s!.state == State.start, 5));
        Assert.Equal(expected + " ", game.Shown());
    }

    [Fact]
    public void A_language_number_above_two_looks_in_its_own_folder()
    {
        _content.Text(StoryFile, "english");
        using var game = _content.Play(language: 3);
        Assert.Equal(State.start, game.State());
        Assert.Single(game.Runtime.Log.Lines, l => l.Contains("settings/languages/3/level-story/1"));
    }
}
