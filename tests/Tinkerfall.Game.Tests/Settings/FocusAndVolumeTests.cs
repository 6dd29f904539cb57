using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Menus;

namespace Tinkerfall.Game.Tests.Settings;

/// <summary>
/// The window going into the background pauses the level through its own pause and silences the game; the
/// volume settings scale the music and the effects; all of it read from the preferences.
/// </summary>
public sealed class FocusAndVolumeTests
{
    private static ShippedMenu InFirstSubLevel(string prefs = "Language=1\n")
    {
        var m = new ShippedMenu(prefs: prefs);
        m.Game.Click("UI/Main/Content/Play");
        m.Game.Frames(30);
        m.Game.Click("UI/Sub/Content/Levels/Level1/Button");
        m.Game.Frames(30);
        m.Game.PressKey(Key.Down);
        m.Game.PressKey(Key.Enter);
        PlayerSteps.ArriveIn(m.Game, "1_1");
        m.Game.PressKey(Key.Enter);
        Assert.True(m.Game.RunUntil(() => GameController.s is { state: State.start }, 10f));
        m.Game.Frames(10);
        return m;
    }

    private static RecordingAudioOutput Output(HeadlessGame g) => (RecordingAudioOutput)g.Runtime.Module<AudioModule>()!.Output;

    private static State StateOf(HeadlessGame g) => g.With(() => GameController.s!.state);

    [Fact]
    public void Losing_the_focus_pauses_with_the_pause_panel_and_silences_until_it_comes_back()
    {
        using var m = InFirstSubLevel();
        var g = m.Game;
        var playing = Output(g).TrackVolume;
        Assert.True(playing > 0);
        g.Host.Focused = false;
        g.Frames(2);
        Assert.Equal(State.pausedFromStart, StateOf(g));
        Assert.Equal(0f, Output(g).TrackVolume);
        Output(g).Clear();
        g.With(() => SoundController.s!.playSound((int)SoundController.SoundList.BUTTON_CLICK));
        Assert.Empty(Output(g).OneShots);

        g.Host.Focused = true;
        g.Frames(2);
        // The player resumes; the game does not resume by itself. The sound is back at once.
        Assert.Equal(State.pausedFromStart, StateOf(g));
        Assert.Equal(playing, Output(g).TrackVolume, 3);
        g.With(() => SoundController.s!.playSound((int)SoundController.SoundList.BUTTON_CLICK));
        Assert.NotEmpty(Output(g).OneShots);
    }

    [Fact]
    public void A_running_contraption_pauses_too_and_the_setting_keeps_it_running()
    {
        using (var m = InFirstSubLevel())
        {
            m.Game.PressKey(Key.Space);
            Assert.Equal(State.play, StateOf(m.Game));
            m.Game.Host.Focused = false;
            m.Game.Frames(2);
            Assert.Equal(State.pausedFromPlay, StateOf(m.Game));
        }
        using (var m = InFirstSubLevel("Language=1\n" + MachineSettings.KeepRunningUnfocusedKey + "=1\n"))
        {
            m.Game.PressKey(Key.Space);
            var volume = Output(m.Game).TrackVolume;
            m.Game.Host.Focused = false;
            m.Game.Frames(2);
            Assert.Equal(State.play, StateOf(m.Game));
            Assert.Equal(volume, Output(m.Game).TrackVolume, 3);
        }
    }

    [Theory]
    [InlineData("", 1f, 1f)]
    [InlineData("MusicVolume=50\nEffectsVolume=25\n", 0.5f, 0.25f)]
    [InlineData("MusicVolume=0\nEffectsVolume=0\n", 0f, 0f)]
    // Values the game never writes are clamped, not trusted.
    [InlineData("MusicVolume=400\nEffectsVolume=-3\n", 1f, 0f)]
    public void The_volume_settings_scale_the_music_and_the_effects(string prefs, float music, float effects)
    {
        // One run at a time: the controllers' shared instances belong to the run made last.
        var (fullTrack, fullShots) = Measure("Language=1\n");
        var (track, shots) = Measure("Language=1\n" + prefs);
        Assert.Equal(fullTrack * music, track, 3);
        Assert.NotEmpty(fullShots);
        if (effects == 0) Assert.Empty(shots);
        else Assert.Equal(fullShots.Select(v => MathF.Round(v * effects, 3)), shots.Select(v => MathF.Round(v, 3)));
    }

    private static (float Track, float[] Shots) Measure(string prefs)
    {
        using var m = new ShippedMenu(prefs: prefs);
        var output = Output(m.Game);
        var track = output.TrackVolume;
        output.Clear();
        m.Game.With(() => SoundController.s!.playSound((int)SoundController.SoundList.BUTTON_CLICK));
        return (track, output.OneShots.Select(e => e.Volume).ToArray());
    }

}
