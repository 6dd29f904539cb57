using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Menus;

/// <summary>The shipped menu by keyboard alone: each screen starts on its natural first button, Enter goes in, Escape comes back.</summary>
public sealed class MenuFocusTests
{
    private static string PathOf(GameObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t.Parent is not null; t = t.Parent) names.Insert(0, t.GameObject.Name);
        return string.Join("/", names);
    }

    private static string FocusPath(ShippedMenu m) => m.Game.With(() => m.Focused is { } f ? PathOf(f.GameObject) : "");

    private static void Keys(ShippedMenu m, params Key[] keys)
    {
        foreach (var k in keys)
        {
            m.Game.PressKey(k);
            // Panels pop in; the focus follows once the new panel's buttons stand.
            m.Game.Frames(20);
        }
    }

    [Fact]
    public void Every_panel_opens_on_its_first_button_and_the_keys_walk_play_then_back()
    {
        using var m = new ShippedMenu();
        Keys(m, Key.Down);
        Assert.Equal("Main/Content/Play", FocusPath(m));
        Keys(m, Key.Enter);
        Assert.True(m.Shown("UI/Sub"));
        Assert.Equal("Sub/Content/Levels/Level1/Button", FocusPath(m));
        Keys(m, Key.Enter);
        Assert.True(m.Shown("UI/Level"));
        Assert.Contains("/Grid1/", FocusPath(m));
        Assert.Equal(1, m.Game.With(() => m.Focused!.GetComponent<LoadLevelOnClick>()!.level));
        Keys(m, Key.Escape);
        Assert.True(m.Shown("UI/Sub"));
        Assert.Equal("Sub/Content/Levels/Level1/Button", FocusPath(m));
        Keys(m, Key.Escape);
        Assert.True(m.Shown("UI/Main"));
        Assert.Equal("Main/Content/Play", FocusPath(m));
    }

    [Fact]
    public void Settings_open_on_the_sound_switch_and_enter_works_it()
    {
        using var m = new ShippedMenu();
        Keys(m, Key.Down, Key.Down, Key.Right);
        Assert.Equal("Main/Content/Settings", FocusPath(m));
        Keys(m, Key.Enter);
        Assert.True(m.Shown("UI/Settings"));
        Assert.Equal("Settings/Content/Card/Sound", FocusPath(m));
        var before = m.Game.With(() => SoundController.s!.disable);
        Keys(m, Key.Space);
        Assert.NotEqual(before, m.Game.With(() => SoundController.s!.disable));
        // Back on the main panel the ring is where it left from, so Enter opens the settings again.
        Keys(m, Key.Escape);
        Assert.Equal("Main/Content/Settings", FocusPath(m));
        Keys(m, Key.Enter);
        Assert.True(m.Shown("UI/Settings"));
    }

    [Fact]
    public void A_first_run_chooses_its_language_by_keys()
    {
        var home = Path.Combine(Path.GetTempPath(), "tinkerfall-firstkeys-" + Guid.NewGuid().ToString("N"));
        using var g = new HeadlessGame(homeFolder: home, componentAssemblies: [typeof(GameAssembly).Assembly]);
        try
        {
            AdsSdk.SwitchOffForRun(g.Runtime);
            g.With(() => g.Runtime.Scenes.LoadAsync(g.Runtime.Scenes.Registry.FirstScene));
            PlayerSteps.ArriveIn(g, "start");
            g.Frames(30);
            g.PressKey(Key.Down);
            Assert.Equal("English", g.With(() => UiSystem.Current.Focused?.GameObject.Name));
            g.PressKey(Key.Enter);
            PlayerSteps.ArriveIn(g, "menu");
            Assert.Equal(1, g.With(() => Prefs.GetInt(SetTextLanguage.LANGUAGE_KEY)));
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }

    [Fact]
    public void A_sub_level_opens_with_enter_from_the_gamepad()
    {
        using var m = new ShippedMenu();
        Keys(m, Key.PadDown, Key.PadA, Key.PadA, Key.PadA);
        PlayerSteps.ArriveIn(m.Game, "1_1");
    }
}
