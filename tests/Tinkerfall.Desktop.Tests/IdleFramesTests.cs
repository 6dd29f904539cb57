using Tinkerfall.Desktop.Drawing;
using Tinkerfall.Desktop.Host;
using Tinkerfall.Game;

namespace Tinkerfall.Desktop.Tests;

/// <summary>The window skips drawing only screens on which nothing changed: a settled menu, not a running level.</summary>
public sealed class IdleFramesTests : IDisposable
{
    private readonly string _home = Directory.CreateTempSubdirectory("tinkerfall-idle-").FullName;

    public void Dispose() => Directory.Delete(_home, recursive: true);

    private HeadlessGame Game(string scene)
    {
        File.WriteAllText(Path.Combine(_home, "prefs.txt"), "Language=1\n");
        var g = new HeadlessGame(homeFolder: _home, componentAssemblies: [typeof(GameAssembly).Assembly], echoLog: false);
        AdsSdk.SwitchOffForRun(g.Runtime);
        g.Load("start");
        g.Frames(3);
        if (scene != "start")
        {
            g.With(() => SceneController.s!.loadLevel(scene));
            Assert.True(g.RunUntil(() => g.Runtime.Scenes.Active.Name == scene && !g.Runtime.Scenes.IsLoading && !(SceneController.s?.isLoading ?? false), 5f));
        }
        return g;
    }

    private static readonly GameView View = GameView.Fit(1280, 720);

    /// <summary>How many of <paramref name="frames"/> frames the window would draw.</summary>
    private static int Drawn(HeadlessGame g, IdleFrames idle, int frames, Action? eachFrame = null)
    {
        var drawn = 0;
        for (var i = 0; i < frames; i++)
        {
            eachFrame?.Invoke();
            g.Frame();
            if (idle.ShouldDraw(g.Runtime, View, g.FrameTime, forced: false)) drawn++;
        }
        return drawn;
    }

    [Fact]
    public void A_settled_menu_is_drawn_only_to_refresh_it()
    {
        using var g = Game("menu");
        g.Seconds(3);
        var idle = new IdleFrames();
        // Two seconds of a still menu at 60 frames a second: the first frame, then one refresh every half second.
        var drawn = Drawn(g, idle, 120);
        Assert.InRange(drawn, 1, 1 + (int)(2 / IdleFrames.RefreshSeconds));
    }

    [Fact]
    public void A_press_on_a_menu_button_is_drawn_at_once()
    {
        using var g = Game("menu");
        g.Seconds(3);
        var idle = new IdleFrames();
        Drawn(g, idle, 5);
        var play = g.With(() => g.Get("UI/Main/Content/Play").GetComponent<RectTransform>()!.ScreenPosition);
        g.Press(new Vector2(play.X, play.Y));
        Assert.True(idle.ShouldDraw(g.Runtime, View, g.FrameTime, forced: false));
    }

    [Fact]
    public void A_level_whose_physics_runs_is_drawn_every_frame()
    {
        using var g = Game("demo_level");
        g.Seconds(1);
        var idle = new IdleFrames();
        g.Seconds(3);
        g.With(() => GameController.s!.state = State.play);
        Assert.True(Drawn(g, idle, 30) >= 25);
    }
}
