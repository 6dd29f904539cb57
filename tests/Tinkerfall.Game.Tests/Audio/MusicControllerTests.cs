namespace Tinkerfall.Game.Tests.Audio;

public sealed class MusicControllerTests : IDisposable
{
    private readonly AudioWorld _world = new();

    public void Dispose() => _world.Dispose();

    private MusicController Music => _world.Game!.With(() => MusicController.s!);
    private GameController Controller => _world.Game!.With(() => GameController.s!);

    private const string Scenes = """{ "id": "Scenes", "components": [ { "type": "SceneController" } ] }""";
    private const string Menu = """{ "id": "Menu", "components": [ { "type": "MenuController" } ] }""";

    private AudioSource Source => Music.GetComponent<AudioSource>()!;

    /// <summary>The clip the music source is sounding now, or null when it is silent or paused.</summary>
    private string? Sounding => Source.IsPlaying ? Source.CurrentClip?.Id : null;

    private void SetState(State state) => Controller.state = state;

    [Fact]
    public void The_music_follows_the_run_from_menu_to_level_to_pause_to_win_and_back()
    {
        _world.Scene("menu", AudioWorld.Controllers, Scenes, Menu)
            .Scene("level", AudioWorld.Controller(State.intro));
        var game = _world.Start("menu");
        game.Frame();
        Assert.Equal("MUSIC_MAIN_MENU", Sounding);

        _world.LoadThroughSceneController("level");
        game.Frames(30);
        Assert.Null(Sounding); // the load stopped it; the story (intro) leaves it silent

        SetState(State.start);
        game.Frame();
        Assert.Equal("MUSIC_GAMEPLAY", Sounding);
        SetState(State.play);
        game.Frames(30);
        Assert.Equal("MUSIC_GAMEPLAY", Sounding);

        game.With(Controller.pause);
        game.Frame();
        Assert.Equal(State.pausedFromPlay, Controller.state);
        Assert.Null(Sounding);
        Assert.True(Source.IsPaused);
        game.With(Controller.pause);
        game.Frame();
        Assert.Equal("MUSIC_GAMEPLAY", Sounding);

        Controller.gameObjective = 0;
        Assert.True(game.RunUntil(() => Controller.state == State.end, 3));
        game.Frame();
        Assert.Null(Sounding);

        _world.LoadThroughSceneController("menu");
        game.Frame();
        Assert.Equal("MUSIC_MAIN_MENU", Sounding);

        // The controller's activation and the menu's start each play the menu track; in the level one gameplay
        // track is started once, paused, resumed and paused, never started over; back in the menu, the menu plays it.
        var course = _world.Output.Events.Select(e => (e.Kind, e.ClipId)).ToArray();
        Assert.Equal(
            [
                (AudioEventKind.TrackPlay, "MUSIC_MAIN_MENU"), (AudioEventKind.TrackPlay, "MUSIC_MAIN_MENU"),
                (AudioEventKind.TrackStop, "MUSIC_MAIN_MENU"),
                (AudioEventKind.TrackPlay, "MUSIC_GAMEPLAY"),
                (AudioEventKind.TrackPause, "MUSIC_GAMEPLAY"), (AudioEventKind.TrackResume, "MUSIC_GAMEPLAY"),
                (AudioEventKind.TrackPause, "MUSIC_GAMEPLAY"),
                (AudioEventKind.TrackStop, "MUSIC_GAMEPLAY"),
                (AudioEventKind.TrackPlay, "MUSIC_MAIN_MENU"),
            ],
            course.Where(e => e.Kind != AudioEventKind.OneShot));
    }

    [Fact]
    public void A_restart_from_a_running_level_starts_the_gameplay_track_again_through_the_next_story()
    {
        // The game controller comes first, so it is alive when the music controller's activation picks a track.
        _world.Scene("level", AudioWorld.Controller(State.play), AudioWorld.Controllers, Scenes)
            .Scene("level2", AudioWorld.Controller(State.intro));
        var game = _world.Start("level");
        game.Frame();
        Assert.Equal("MUSIC_GAMEPLAY", Sounding);
        _world.LoadThroughSceneController("level2");
        game.Frames(10);
        Assert.Equal(State.intro, Controller.state);
        Assert.Equal("MUSIC_GAMEPLAY", Sounding);
        var tail = _world.Output.Events.Where(e => e.Kind != AudioEventKind.OneShot).TakeLast(2).Select(e => (e.Kind, e.ClipId));
        Assert.Equal([(AudioEventKind.TrackStop, "MUSIC_GAMEPLAY"), (AudioEventKind.TrackPlay, "MUSIC_GAMEPLAY")], tail);
    }

    [Theory]
    [InlineData("2_3", "MUSIC_GAMEPLAY")]
    [InlineData("5_2", "MUSIC_FACTORY")]
    [InlineData("6_1", "MUSIC_OBSERVATORY")]
    [InlineData("my_level", "MUSIC_GAMEPLAY")]
    public void A_level_with_a_mood_of_its_own_plays_its_track_and_the_menu_its_own_after_it(string scene, string track)
    {
        _world.Scene(scene, AudioWorld.Controller(State.play), AudioWorld.Controllers, Scenes).Scene("menu", Menu);
        var game = _world.Start(scene);
        game.Frame();
        Assert.Equal(track, Sounding);
        _world.LoadThroughSceneController("menu");
        game.Frame();
        Assert.Equal("MUSIC_MAIN_MENU", Sounding);
    }

    [Theory]
    [InlineData(State.intro, "MUSIC_GAMEPLAY")]
    [InlineData(State.reset, "MUSIC_GAMEPLAY")]
    [InlineData(State.start, "MUSIC_GAMEPLAY")]
    [InlineData(State.play, "MUSIC_GAMEPLAY")]
    [InlineData(State.pausedFromStart, null)]
    [InlineData(State.pausedFromPlay, null)]
    [InlineData(State.end, null)]
    public void Switching_music_on_in_a_level_plays_the_gameplay_track_which_the_check_pauses_in_the_paused_and_end_states(State state, string? expected)
    {
        _world.Scene("level", AudioWorld.Controller(state), AudioWorld.Controllers);
        var game = _world.Start("level", ("Music", 1));
        game.Frames(3);
        Assert.True(Music.disable);
        Assert.DoesNotContain(_world.Output.Events, e => e.Kind == AudioEventKind.TrackPlay);

        game.With(Music.enableDisableMusic);
        Assert.False(Music.disable);
        Assert.Equal(0, game.With(() => Prefs.GetInt("Music")));
        game.Frame();
        Assert.Equal(expected, Sounding);
        // The switch's own play() always starts the gameplay track; in the paused states and at the end the same
        // frame's check pauses it again, and in intro and reset the check leaves it be.
        Assert.Equal("MUSIC_GAMEPLAY", Source.CurrentClip!.Id);

        if (state is State.pausedFromStart or State.pausedFromPlay)
        {
            SetState(state == State.pausedFromStart ? State.start : State.play);
            game.Frame();
            Assert.Equal("MUSIC_GAMEPLAY", Sounding);
        }
    }

    [Fact]
    public void Switching_music_off_stops_it_at_once_and_on_again_in_a_menu_plays_the_menu_track()
    {
        _world.Scene("menu", AudioWorld.Controllers);
        var game = _world.Start("menu");
        game.Frame();
        Assert.Equal("MUSIC_MAIN_MENU", Sounding);

        game.With(Music.enableDisableMusic);
        Assert.True(Music.disable);
        Assert.Equal(1, game.With(() => Prefs.GetInt("Music")));
        Assert.Null(Sounding);
        game.Frames(5);
        game.With(Music.play);
        Assert.Null(Sounding); // off means off, whoever asks

        game.With(Music.enableDisableMusic);
        Assert.Equal("MUSIC_MAIN_MENU", Sounding);
    }

    [Fact]
    public void With_music_off_at_start_up_nothing_plays_until_the_player_switches_it_on()
    {
        _world.Scene("menu", AudioWorld.Controllers, Scenes, Menu).Scene("level", AudioWorld.Controller(State.play));
        var game = _world.Start("menu", ("Music", 1));
        game.Frames(3);
        _world.LoadThroughSceneController("level");
        game.Frames(10);
        Assert.DoesNotContain(_world.Output.Events, e => e.Kind == AudioEventKind.TrackPlay);
        game.With(Music.enableDisableMusic);
        game.Frame();
        Assert.Equal("MUSIC_GAMEPLAY", Sounding);
    }

    [Fact]
    public void A_later_scene_with_its_own_controllers_keeps_the_first_ones_and_its_copies_remove_themselves()
    {
        _world.Scene("a", AudioWorld.Controllers, Scenes, Menu).Scene("b", AudioWorld.Controllers, Scenes, Menu);
        var game = _world.Start("a");
        game.Frame();
        var sound = game.With(() => SoundController.s!);
        var music = Music;
        var firstSource = Source;

        _world.LoadThroughSceneController("b");
        game.Frames(2);
        Assert.Same(sound, game.With(() => SoundController.s));
        Assert.Same(music, Music);
        Assert.False(sound.IsDestroyed || music.IsDestroyed);
        var all = game.Runtime.Scenes.Active.AllObjects().Concat(game.Runtime.Scenes.Survivors.AllObjects()).Where(o => !o.IsDestroyed).ToList();
        Assert.Single(all, o => o.GetComponent<SoundController>() is not null);
        Assert.Single(all, o => o.GetComponent<MusicController>() is not null);

        // The copy that went never played: the track belongs to the first controller's source.
        Assert.Same(firstSource, game.Runtime.Module<AudioModule>()!.TrackOwner);
        Assert.All(_world.Output.Events.Where(e => e.Kind == AudioEventKind.TrackPlay), e => Assert.Equal("MUSIC_MAIN_MENU", e.ClipId));
    }

    [Fact]
    public void Deactivating_the_music_controller_stops_the_music()
    {
        _world.Scene("menu", AudioWorld.Controllers);
        var game = _world.Start("menu");
        game.Frame();
        game.With(() => Music.GameObject.SetActive(false));
        Assert.False(_world.Output.IsTrackPlaying);
        game.With(() => Music.GameObject.SetActive(true));
        Assert.Equal("MUSIC_MAIN_MENU", Sounding);
    }
}
