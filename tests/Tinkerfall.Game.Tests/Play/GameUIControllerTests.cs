/*
 * Drives GameController through pause, play and win, and reads the result back from the canvas
 * Animator, the panel scales and the icon colour. Each test gets a level from PlayLab that has
 * already run one frame, changes it inside With, then runs frames so the interface can follow the
 * new state. An open goal keeps a run going for as long as the test needs, while an empty puzzle
 * lets play reach the end state by itself.
 */
using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Play;

/// <summary>The in-level interface: pause and win panels following the state, the freeze, the non-draggable icon.</summary>
public sealed class GameUIControllerTests : IDisposable
{
    /// <summary>
    /// Met only by deactivating the object, which no test here does, so the level stays unwon while
    /// the pause panel and icon are examined.
    /// </summary>
    private const string OpenGoal = """{ "name": "Goal", "components": [ { "type": "GameObjective", "objective": "disable" } ] }""";

    private readonly PlayLab _lab = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so each has its own content folder. The lab
    /// disposes its game after the test's using already has, so HeadlessGame.Dispose must tolerate
    /// a second call.
    /// </summary>
    public void Dispose() => _lab.Dispose();

    private HeadlessGame Start(string puzzle = OpenGoal) => _lab.StartLevel(puzzle);

    private static Animator Anim(HeadlessGame game) => game.Get("Frame/Canvas").GetComponent<Animator>()!;

    [Fact]
    public void Every_state_the_interface_plays_exists_in_its_animations()
    {
        using var game = Start();
        var names = game.With(() => Anim(game).StateNames);
        foreach (var s in new[] { "pause", "unpause", "winui_0star", "winui_1star", "winui_2stars", "winui_3stars" }) Assert.Contains(s, names);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pausing_plays_pause_once_and_resuming_plays_unpause_once(bool fromPlay)
    {
        using var game = Start();
        var c = game.Controller();
        var anim = Anim(game);
        if (fromPlay) game.With(() => c.play());
        game.Frame();
        game.With(() => c.pause());
        game.Frame();
        Assert.Equal("pause", anim.CurrentStateName);
        // The panel animates on real time: the game is frozen while it shows.
        game.Frames(30);
        Assert.Equal(Vector3.One, game.Get("Frame/Canvas/PausePanel").Transform.LocalScale);
        Assert.True(anim.StateTime >= 0.4f, $"the pause panel stood still at {anim.StateTime} s");

        // The same method toggles: a second pause() resumes.
        game.With(() => c.pause());
        game.Frame();
        Assert.Equal("unpause", anim.CurrentStateName);
        var played = anim.StateTime;
        // One more frame in the same state has to advance StateTime; replaying the clip on every
        // frame would hold it back.
        game.Frame();
        Assert.True(anim.StateTime > played, "unpause was restarted");
        game.Seconds(0.5f);
        // Closed means zero in X and Y only. Z stays 1, so comparing with Vector3.Zero would fail.
        Assert.Equal(Vector3.Zero with { Z = 1 }, game.Get("Frame/Canvas/PausePanel").Transform.LocalScale);
    }

    [Fact]
    public void Pausing_in_intro_shows_no_pause_panel()
    {
        using var game = Start();
        var c = game.Controller();
        game.With(() =>
        {
            c.state = State.intro;
            c.pause();
        });
        game.Frames(3);
        Assert.NotEqual("pause", Anim(game).CurrentStateName);
    }

    [Theory]
    [InlineData(0, "winui_0star")]
    [InlineData(1, "winui_1star")]
    [InlineData(2, "winui_2stars")]
    [InlineData(3, "winui_3stars")]
    [InlineData(5, "winui_3stars")]
    public void The_win_panel_shows_the_stars_of_the_run_and_game_time_freezes_a_second_later(int stars, string state)
    {
        // No goals in the puzzle, so play() reaches State.end with nothing to solve.
        using var game = Start(puzzle: "");
        var c = game.Controller();
        game.With(() =>
        {
            c.totalStars = stars;
            c.play();
        });
        game.RunUntil(() => c.state == State.end, 3);
        game.Frame();
        Assert.Equal(state, Anim(game).CurrentStateName);
        var shownAt = game.With(() => Time.GameTime);
        var controls = game.Get("Frame/Canvas/WinControls");
        Assert.False(controls.ActiveSelf);
        game.RunUntil(() => game.With(() => Time.TimeScale) == 0, 2);
        // One second of game time, give or take 1.5 frames of 1/60 s: 0.975 to 1.025 s.
        Assert.InRange(game.With(() => Time.GameTime) - shownAt, 1.0 - 1.5 / 60, 1.0 + 1.5 / 60);
        Assert.True(controls.ActiveSelf);
        // A star is lit when its Fill is scaled past one half. There are three, so a run with 5
        // stars lights Math.Min(5, 3) = 3.
        var lit = Enumerable.Range(1, 3).Count(i => game.Get($"Frame/Canvas/WinPanel/Card/Stars/Star{i}/Fill").Transform.LocalScale.X > 0.5f);
        Assert.Equal(Math.Min(stars, 3), lit);
    }

    [Fact]
    public void The_non_draggable_icon_is_placed_where_the_camera_sees_the_point_and_fades_away_in_0_8_s()
    {
        using var game = Start();
        var ui = game.With(() => GameUIController.s!);
        var icon = ui.NonDragableIcon!;
        Assert.Equal("NoDrag", icon.Name);
        Assert.False(icon.ActiveSelf);
        game.With(() => ui.showNonDragableIcon(new Vector3(2, -1, 0)));
        Assert.True(icon.ActiveSelf);
        var expected = game.ScreenOf(2, -1);
        var at = game.With(() => icon.GetComponent<RectTransform>()!.ScreenPosition);
        Assert.Equal(expected.X, at.X, 2);
        Assert.Equal(expected.Y, at.Y, 2);

        var image = icon.GetComponent<UiImage>()!;
        var start = game.With(() => Time.GameTime);
        var alphas = new List<float> { image.Color.A };
        while (icon.ActiveSelf && alphas.Count < 200)
        {
            game.Frame();
            // Only changes are kept, so the list holds the fade's steps, not one entry per frame.
            if (icon.ActiveSelf && image.Color.A != alphas[^1]) alphas.Add(image.Color.A);
            Assert.Equal(1f, image.Color.R);
            Assert.Equal(0f, image.Color.G);
        }
        Assert.InRange(game.With(() => Time.GameTime) - start, 0.8 - 1e-6, 0.8 + 1.5 / 60);
        // Opaque plus five drops of 0.2. The last value gets a tiny range because float steps need
        // not land exactly on zero.
        Assert.Equal(6, alphas.Count);
        Assert.Equal([1f, 0.8f, 0.6f, 0.4f, 0.2f], alphas.Take(5).Select(a => MathF.Round(a, 4)));
        Assert.InRange(alphas[5], 0f, 1e-6f);

        // Shown again after it hid itself: the whole sequence runs again from opaque red.
        game.With(() => ui.showNonDragableIcon(Vector3.Zero));
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);
    }
}
