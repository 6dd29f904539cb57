using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Menus;

namespace Tinkerfall.Game.Tests.Settings;

/// <summary>The "more settings" popup of the shipped menu: its sliders and switches write the preferences the game reads.</summary>
public sealed class MoreSettingsTests
{
    private const string More = "UI/Settings/Content/More";

    private static ShippedMenu Open(string prefs = "Language=1\n")
    {
        var m = new ShippedMenu(prefs: prefs);
        m.Game.Click("UI/Main/Content/Settings");
        m.Game.Frames(30);
        m.Game.Click("UI/Settings/Content/MoreButton");
        m.Game.Frames(5);
        Assert.True(m.Game.Get(More).ActiveInHierarchy);
        return m;
    }

    private static int Pref(HeadlessGame g, string key) => g.With(() => Prefs.GetInt(key));

    [Theory]
    [InlineData("MusicVolume", "Plus", "", 100)]
    [InlineData("MusicVolume", "Minus", "", 90)]
    [InlineData("EffectsVolume", "Minus", "EffectsVolume=0\n", 0)]
    [InlineData("UiScale", "Plus", "UiScale=145\n", 150)]
    [InlineData("UiScale", "Plus", "UiScale=150\n", 150)]
    [InlineData("UiScale", "Minus", "UiScale=75\n", 75)]
    // A stored value the game never writes is clamped before the step.
    [InlineData("UiScale", "Minus", "UiScale=9000\n", 145)]
    public void The_slider_buttons_step_the_setting_within_its_range(string slider, string button, string prefs, int expected)
    {
        using var m = Open("Language=1\n" + prefs);
        m.Game.Click($"{More}/Card/{slider}/{button}");
        Assert.Equal(expected, Pref(m.Game, slider));
        Assert.Equal(expected + "%", m.Game.With(() => m.Game.Get($"{More}/Card/{slider}/Value").GetComponent<Label>()!.Text));
    }

    [Fact]
    public void A_press_on_the_track_sets_the_value_under_the_finger()
    {
        using var m = Open();
        var rect = m.Game.With(() => m.Game.Get($"{More}/Card/MusicVolume/Track").GetComponent<RectTransform>()!.ScreenRect);
        m.Game.Tap(new Vector2(rect.X + rect.Width * 0.62f, rect.Center.Y));
        Assert.Equal(60, Pref(m.Game, MachineSettings.MusicVolumeKey));
        m.Game.Frames(2);
        var fill = m.Game.With(() => m.Game.Get($"{More}/Card/MusicVolume/Track/Fill").GetComponent<RectTransform>()!.ScreenRect);
        Assert.Equal(rect.Width * 0.6f, fill.Width, 1);
    }

    [Theory]
    [InlineData("ReducedMotion", "ReducedMotion")]
    [InlineData("Background", "KeepRunningUnfocused")]
    [InlineData("HighDpi", "HighDpiOff")]
    public void Each_switch_turns_its_setting_on_and_off(string button, string key)
    {
        using var m = Open();
        m.Game.Click($"{More}/Card/{button}");
        Assert.Equal(1, Pref(m.Game, key));
        m.Game.Click($"{More}/Card/{button}");
        Assert.Equal(0, Pref(m.Game, key));
    }

    [Fact]
    public void The_back_key_closes_the_popup_and_then_the_settings()
    {
        using var m = Open();
        m.Game.PressKey(Key.Escape);
        Assert.False(m.Game.Get(More).ActiveInHierarchy);
        Assert.True(m.Shown("UI/Settings"));
        m.Game.PressKey(Key.Escape);
        m.Game.Frames(30);
        Assert.True(m.Shown("UI/Main"));
    }

    [Fact]
    public void The_focus_starts_on_the_first_slider_and_enter_steps_it()
    {
        using var m = Open("Language=1\nMusicVolume=50\n");
        m.Game.PressKey(Key.Down);
        Assert.Equal("Minus", m.FocusedName);
        m.Game.PressKey(Key.Enter);
        Assert.Equal(40, Pref(m.Game, MachineSettings.MusicVolumeKey));
    }
}
