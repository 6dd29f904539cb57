using Tinkerfall.Desktop.Host;
using Tinkerfall.Game;

namespace Tinkerfall.Desktop.Tests.Host;

/// <summary>
/// The shipped menu on the desktop's latch: clicks and key taps that begin and end between two frames, as a fast
/// finger or a loaded machine gives them, each count exactly once.
/// </summary>
public sealed class LatchedClicksTests : IDisposable
{
    /// <summary>A machine whose mouse and keys come through an <see cref="InputLatch"/>, as the window's do.</summary>
    private sealed class LatchedHost : IHostBackend
    {
        public readonly InputLatch Latch = new();
        public Vector2 Mouse = new(5, 5);
        public void PollInput(InputState.Frame frame) => Latch.Poll(frame, Mouse);
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public string? OpenUrl(string url) => null;
        public void SetClipboard(string text) { }
        public string? GetClipboard() => null;
        public void RequestQuit() { }
    }

    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-latch-" + Guid.NewGuid().ToString("N"));
    private readonly LatchedHost _host = new();
    private readonly Runtime _game;

    public LatchedClicksTests()
    {
        Directory.CreateDirectory(_home);
        // A player who chose a language long ago: the menu comes at once.
        File.WriteAllText(Path.Combine(_home, "prefs.txt"), "Language=1\n");
        _game = new Runtime(new RuntimeOptions
        {
            ContentRoot = ContentFiles.Locate(),
            HomeFolder = _home,
            Host = _host,
            EchoLogToStderr = false,
            ComponentAssemblies = [typeof(GameAssembly).Assembly],
        });
        // The interstitial that the main panel may ask for would cover the buttons; it is not what this is about.
        AdsSdk.SwitchOffForRun(_game);
        using (_game.Enter()) _game.Scenes.LoadAsync(_game.Scenes.Registry.FirstScene);
        Frames(240);
    }

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    private void Frames(int n)
    {
        for (var i = 0; i < n; i++) _game.RunFrame(1f / 60f);
    }

    private T With<T>(Func<T> f)
    {
        using var _ = _game.Enter();
        return f();
    }

    private GameObject Get(string path) => With(() => _game.Scenes.Active.Find(path)) ?? throw new InvalidOperationException($"no '{path}'");

    private Vector2 Centre(string path) => With(() => Get(path).GetComponent<RectTransform>()!.ScreenRect.Center);

    private bool Shown(string panel) => With(() => MenuController.IsShown(Get(panel)));

    /// <summary>A press and release that both happen before the next frame's poll, at the element's centre.</summary>
    private void SubFrameClick(string path)
    {
        var at = Centre(path);
        _host.Latch.Add(HostInputEvent.PointerDown(at));
        _host.Latch.Add(HostInputEvent.PointerUp(at));
    }

    [Fact]
    public void Clicks_shorter_than_a_frame_each_open_their_panel()
    {
        Assert.Equal("menu", _game.Scenes.Active.Name);
        Assert.True(Shown("UI/Main"));
        for (var round = 0; round < 5; round++)
        {
            SubFrameClick("UI/Main/Content/Settings");
            Frames(30);
            Assert.True(Shown("UI/Settings"), $"round {round}: the settings click was lost");
            SubFrameClick("UI/Settings/Content/Close");
            Frames(30);
            Assert.True(Shown("UI/Main"), $"round {round}: the close click was lost");
        }
    }

    [Fact]
    public void Two_clicks_inside_one_frame_both_count()
    {
        SubFrameClick("UI/Main/Content/Settings");
        Frames(30);
        var soundOff = () => With(() => SoundController.s!.disable);
        var before = soundOff();
        SubFrameClick("UI/Settings/Content/Card/Sound");
        Frames(5);
        Assert.NotEqual(before, soundOff());
        // Twice before a frame runs: a press and a release each get a frame of their own, so the first click lands
        // after two frames and the second after four; a lost click would leave the switch on its way back.
        SubFrameClick("UI/Settings/Content/Card/Sound");
        SubFrameClick("UI/Settings/Content/Card/Sound");
        Frames(2);
        Assert.Equal(before, soundOff());
        Frames(2);
        Assert.NotEqual(before, soundOff());
    }

    [Fact]
    public void A_key_tap_shorter_than_a_frame_is_the_back_key()
    {
        SubFrameClick("UI/Main/Content/Settings");
        Frames(30);
        _host.Latch.Add(HostInputEvent.KeyDown(Key.Escape));
        _host.Latch.Add(HostInputEvent.KeyUp(Key.Escape));
        Frames(30);
        Assert.True(Shown("UI/Main"));
    }
}
