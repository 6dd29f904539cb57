using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Menus;

namespace Tinkerfall.Game.Tests.Services;

public sealed class ShareRateLinkTests : IDisposable
{
    private readonly MenuWorld _world = new();

    public ShareRateLinkTests()
    {
        var buttons = string.Join(", ",
            Pieces.Button("Share", -500, 200, """{ "type": "ShareViaOnClick", "subject": "Tinkerfall", "body": "Build, drop, solve." }"""),
            Pieces.Button("Empty", -350, 200, """{ "type": "ShareViaOnClick" }"""),
            Pieces.Button("Link", -200, 200, """{ "type": "OpenUrlOnClick", "url": "https://example.org/tinkerfall" }"""),
            Pieces.Button("BadLink", -50, 200, """{ "type": "OpenUrlOnClick", "url": "file:///etc/passwd" }"""),
            Pieces.Button("Pref", 100, 200, """{ "type": "SetPlayerPrefOnClick", "prefName": "Tutorial", "value": 7 }"""),
            Pieces.Button("Close", 250, 200, """{ "type": "DisableEnableOtherOnClick", "disabledObject": "@Panel" }"""),
            Pieces.Button("Swap", 400, 200, """{ "type": "DisableEnableOtherOnClick", "enable": true, "disabledObject": "@Panel" }"""),
            """{ "id": "Panel", "layer": "UI", "components": [ { "type": "RectTransform" } ] }""",
            """
            { "id": "Rate", "layer": "UI", "components": [ { "type": "RectTransform" }, { "type": "RateController", "rateUrl": "https://example.org/rate" } ], "children": [
              { "name": "Window", "layer": "UI", "active": false, "components": [ { "type": "RectTransform" } ] } ] }
            """);
        _world.Scene("start", $$"""{ "objects": [ {{Pieces.Controllers()}} ] }""")
            .Scene("menu", $$"""{ "objects": [ {{Pieces.Canvas("Canvas", buttons)}} ] }""")
            .First("start");
    }

    public void Dispose() => _world.Dispose();

    private HeadlessGame Menu(float playingTime = 0, bool recording = true, string? prefs = null)
    {
        if (prefs is not null) File.WriteAllText(Path.Combine(_world.Home, "prefs.txt"), prefs);
        var g = _world.Game(recordingServices: recording);
        g.Load("start");
        g.Frame();
        g.With(() =>
        {
            // Game time stands still while the menu loads, so the window sees exactly this playing time.
            Time.TimeScale = 0;
            SceneController.s!.playingTime = playingTime;
            SceneController.s.loadLevelName("menu");
        });
        g.SettleLoads();
        return g;
    }

    private static bool WindowShown(HeadlessGame g) => g.Get("Canvas/Rate/Window").ActiveInHierarchy;

    [Theory]
    [InlineData(200f, false)]
    [InlineData(200.1f, true)]
    [InlineData(0f, false)]
    public void The_rate_window_shows_only_after_more_than_200_seconds_of_play(float playingTime, bool shown)
    {
        using var g = Menu(playingTime);
        Assert.Equal(playingTime, g.With(() => SceneController.s!.playingTime));
        Assert.Equal(shown, WindowShown(g));
        Assert.Equal(shown, g.With(() => SceneController.s!.showedRateWindow));
    }

    [Fact]
    public void The_rate_window_shows_once_per_run_even_when_closed_without_rating()
    {
        using (var g = Menu(500))
        {
            Assert.True(WindowShown(g));
            g.With(() => g.Get("Canvas/Rate").GetComponent<RateController>()!.disable());
            Assert.False(g.Get("Canvas/Rate").ActiveSelf);
            g.With(() => SceneController.s!.loadLevelName("menu"));
            g.SettleLoads();
            Assert.True(g.Get("Canvas/Rate").ActiveSelf);
            Assert.False(WindowShown(g));
        }
        using (var next = Menu(500)) Assert.True(WindowShown(next));
    }

    [Fact]
    public void Rating_closes_the_window_for_good_and_opens_the_rating_page()
    {
        using (var g = Menu(500))
        {
            g.With(() => g.Get("Canvas/Rate").GetComponent<RateController>()!.rate());
            Assert.False(g.Get("Canvas/Rate").ActiveSelf);
            Assert.Equal(1, g.With(() => Prefs.GetInt("Rate")));
            Assert.Equal(["https://example.org/rate"], g.Host.OpenedUrls);
        }
        using var again = Menu(500);
        Assert.False(again.Get("Canvas/Rate").ActiveSelf);
        Assert.False(WindowShown(again));
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.org/x")]
    [InlineData("")]
    public void Rating_with_an_address_that_is_not_http_writes_the_choice_but_opens_nothing(string url)
    {
        using var g = Menu(500);
        g.With(() =>
        {
            var rate = g.Get("Canvas/Rate").GetComponent<RateController>()!;
            rate.rateUrl = url;
            rate.rate();
        });
        Assert.Empty(g.Host.OpenedUrls);
        Assert.Equal(1, g.With(() => Prefs.GetInt("Rate")));
        Assert.Contains(g.Runtime.Log.Lines, l => l.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_opens_an_https_address_and_refuses_a_file_address()
    {
        using var g = Menu();
        g.Click("Canvas/Link");
        g.Click("Canvas/BadLink");
        Assert.Equal(["https://example.org/tinkerfall"], g.Host.OpenedUrls);
        Assert.Contains(g.Runtime.Log.Lines, l => l.Contains("'file:///etc/passwd'", StringComparison.Ordinal) && l.Contains("refused", StringComparison.Ordinal));
    }

    /// <summary>On a machine that cannot open a browser the link and the rate window say so on screen and in the log.</summary>
    [Theory]
    [InlineData(false, "Could not open the browser: xdg-open: No such file or directory")]
    [InlineData(true, "Tidak dapat membuka peramban: xdg-open: No such file or directory")]
    public void A_link_or_rate_that_cannot_open_the_browser_shows_a_toast_and_writes_a_log_line(bool indonesian, string toast)
    {
        using var g = Menu(500, recording: false);
        g.Host.UrlFailure = "xdg-open: No such file or directory";
        if (indonesian) g.With(() => Prefs.SetInt("Language", 2));
        g.Click("Canvas/Link");
        Assert.Equal(toast, g.With(() => Toast.Showing));
        Assert.Contains(g.Runtime.Log.Lines, l => l.Contains("could not open https://example.org/tinkerfall: xdg-open: No such file or directory", StringComparison.Ordinal));

        g.Seconds(Toast.DefaultSeconds + 0.5f);
        Assert.Null(g.With(() => Toast.Showing));
        g.With(() => g.Get("Canvas/Rate").GetComponent<RateController>()!.rate());
        Assert.Equal(toast, g.With(() => Toast.Showing));
        Assert.Contains(g.Runtime.Log.Lines, l => l.Contains("could not open https://example.org/rate", StringComparison.Ordinal));
        Assert.Equal(["https://example.org/tinkerfall", "https://example.org/rate"], g.Host.OpenedUrls);
    }

    [Fact]
    public void Share_sends_subject_and_body_as_they_stand_empty_ones_included()
    {
        using var g = Menu();
        g.Click("Canvas/Share");
        g.Click("Canvas/Empty");
        Assert.Equal([("Tinkerfall", "Build, drop, solve."), ("", "")], _world.Share.Shared);
    }

    [Fact]
    public void On_the_desktop_share_copies_the_text_and_says_so_and_an_empty_share_leaves_the_clipboard_alone()
    {
        using var g = Menu(recording: false);
        g.Click("Canvas/Share");
        Assert.Equal("Tinkerfall\n\nBuild, drop, solve.", g.Host.Clipboard);
        Assert.Equal(ClipboardShare.CopiedMessage, g.With(() => Toast.Showing));
        g.Click("Canvas/Empty");
        Assert.Equal("Tinkerfall\n\nBuild, drop, solve.", g.Host.Clipboard);
        Assert.Equal(ClipboardShare.NothingMessage, g.With(() => Toast.Showing));
        g.Seconds(Toast.DefaultSeconds + 0.2f);
        Assert.Null(g.With(() => Toast.Showing));
    }

    [Fact]
    public void A_preference_button_writes_its_value_under_its_key()
    {
        using var g = Menu();
        g.Click("Canvas/Pref");
        Assert.Equal(7, g.With(() => Prefs.GetInt("Tutorial")));
    }

    [Fact]
    public void A_close_button_hides_the_other_object_and_a_swap_button_also_hides_itself()
    {
        using var g = Menu();
        g.Click("Canvas/Close");
        Assert.False(g.Get("Canvas/Panel").ActiveSelf);
        Assert.True(g.Get("Canvas/Close").ActiveSelf);
        g.Click("Canvas/Swap");
        Assert.True(g.Get("Canvas/Panel").ActiveSelf);
        Assert.False(g.Get("Canvas/Swap").ActiveSelf);
    }
}
