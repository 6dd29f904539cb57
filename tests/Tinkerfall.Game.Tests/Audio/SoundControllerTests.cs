namespace Tinkerfall.Game.Tests.Audio;

public sealed class SoundControllerTests : IDisposable
{
    private readonly AudioWorld _world = new();

    public void Dispose() => _world.Dispose();

    private SoundController Sound => _world.Game!.With(() => SoundController.s!);

    private static readonly string[] Shipped =
    [
        "BOOK_DROP", "STAR_COLLECT", "CARDBOARD_BOX", "BASKET", "REMOTE_BUTTON", "DART", "BALLOON_BLAST", "SKATE_BOARD",
        "CAR_REMOTE", "SOCCER_BALL", "BASKET_BALL", "TENNIS_BALL", "BILLYARD_BALL", "BOWLING_BALL", "WIN", "STAR_UI",
        "PLOP", "BOUNCE", "STEEL_BALL", "BUTTON_CLICK", "FAN", "ROPE",
    ];

    [Fact]
    public void The_template_holds_every_sound_in_the_order_of_the_sound_list()
    {
        _world.Scene("s", AudioWorld.Controllers);
        var game = _world.Start("s");
        game.Frame();
        Assert.Equal(Enum.GetNames<SoundController.SoundList>(), Shipped);
        Assert.Equal(Shipped, Sound.audioClips);
        for (var i = 0; i < Shipped.Length; i++) game.With(() => Sound.playSound(i));
        Assert.Equal(Shipped, _world.OneShotIds);
    }

    /// <param name="clips">How many clips the controller holds (the first ones of the shipped list).</param>
    [Theory]
    [InlineData(20, 19, "BUTTON_CLICK")]
    [InlineData(19, 19, null)]
    [InlineData(19, 18, "STEEL_BALL")]
    [InlineData(20, 20, null)]
    [InlineData(20, -1, null)]
    [InlineData(0, 0, null)]
    public void Play_sound_plays_only_a_number_inside_the_clip_array(int clips, int index, string? expected)
    {
        var ids = string.Join(", ", Shipped.Take(clips).Select(id => $"\"{id}\""));
        _world.Scene("s", $$"""{ "id": "Sound", "components": [ { "type": "AudioSource" }, { "type": "SoundController", "audioClips": [ {{ids}} ] } ] }""");
        var game = _world.Start("s");
        game.Frame();
        game.With(() =>
        {
            Sound.playSound(index);
            Sound.playSound(index, 2f);
        });
        Assert.Equal(expected is null ? [] : new[] { expected, expected }, _world.OneShotIds);
    }

    [Fact]
    public void An_empty_or_unknown_slot_and_a_missing_source_play_nothing()
    {
        _world.Scene("s", """{ "id": "Sound", "components": [ { "type": "AudioSource" }, { "type": "SoundController", "audioClips": [ "PLOP", "", null, "NOT_A_SOUND" ] } ] }""");
        var game = _world.Start("s");
        game.Frame();
        game.With(() =>
        {
            for (var i = 0; i < 4; i++) Sound.playSound(i);
        });
        Assert.Equal(["PLOP"], _world.OneShotIds);

        _world.Scene("bare", """{ "id": "Sound", "components": [ { "type": "SoundController", "audioClips": [ "PLOP" ] } ] }""");
        game = _world.Start("bare");
        game.Frame();
        game.With(() =>
        {
            Sound.playSound(0);
            Sound.playSound(AudioClips.Find("PLOP"));
        });
        Assert.Empty(_world.Output.Events);
    }

    [Fact]
    public void The_volume_is_a_scale_for_that_one_sound_and_is_not_clamped()
    {
        _world.Scene("s", AudioWorld.Controllers);
        var game = _world.Start("s");
        game.Frame();
        game.With(() =>
        {
            // Three at once of one sound: the repeat limit, a rule of its own (below), must not drop them here.
            Sound.minRepeatSeconds = 0;
            Sound.maxVoicesPerSound = 0;
            Sound.playSound((int)SoundController.SoundList.TENNIS_BALL, 3f);
            Sound.playSound((int)SoundController.SoundList.TENNIS_BALL);
            Sound.playSound((int)SoundController.SoundList.TENNIS_BALL, 0.25f);
        });
        Assert.Equal([3f, 1f, 0.25f], _world.Output.OneShots.Select(e => e.Volume));
        Assert.Equal(3, _world.Output.Sounding.Count);
    }

    [Fact]
    public void The_switch_stores_the_choice_and_silences_every_way_of_playing()
    {
        _world.Scene("s", AudioWorld.Controllers);
        var game = _world.Start("s");
        game.Frame();
        var sound = Sound;
        Assert.False(sound.disable);

        game.With(sound.enableDisableSound);
        Assert.True(sound.disable);
        Assert.Equal(1, game.With(() => Prefs.GetInt("Sound")));
        game.With(() =>
        {
            sound.playSound(0);
            sound.playSound(0, 1f);
            sound.playSound(AudioClips.Find("PLOP"));
        });
        Assert.Empty(_world.Output.OneShots);

        game.With(sound.enableDisableSound);
        Assert.False(sound.disable);
        Assert.Equal(0, game.With(() => Prefs.GetInt("Sound")));
        game.With(() => sound.playSound(AudioClips.Find("PLOP")));
        Assert.Equal(["PLOP"], _world.OneShotIds);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void The_preference_is_read_whenever_the_controller_is_activated(int stored, bool off)
    {
        _world.Scene("s", AudioWorld.Controllers);
        var game = _world.Start("s", ("Sound", stored));
        game.Frame();
        var sound = Sound;
        Assert.Equal(off, sound.disable);

        game.With(() =>
        {
            Prefs.SetInt("Sound", off ? 0 : 1);
            sound.GameObject.SetActive(false);
            sound.GameObject.SetActive(true);
        });
        Assert.Equal(!off, sound.disable);
    }

    /// <summary>
    /// One sound asked for every <paramref name="everyFrames"/> frames (at 60 a second) for 3 s: the shipped limits
    /// let it start at most once per 0.1 s and keep at most three copies sounding, and a different sound is never
    /// held back by another's limit.
    /// </summary>
    [Theory]
    [InlineData("DART", 1, 15)]
    [InlineData("DART", 12, 15)]
    [InlineData("BOWLING_BALL", 3, 5)]
    [InlineData("STAR_COLLECT", 3, 7)]
    public void A_sound_asked_for_over_and_over_starts_at_most_once_a_tenth_and_three_deep(string id, int everyFrames, int atLeast)
    {
        _world.Scene("s", AudioWorld.Controllers);
        var game = _world.Start("s");
        game.Frame();
        var index = (int)Enum.Parse<SoundController.SoundList>(id);
        var length = game.With(() => AudioClips.Find(id)!.Length);
        for (var frame = 0; frame < 180; frame++)
        {
            if (frame % everyFrames == 0)
                game.With(() =>
                {
                    Sound.playSound(index);
                    Sound.playSound((int)SoundController.SoundList.PLOP);
                });
            game.Frame();
        }
        var starts = _world.Output.OneShots.Where(e => e.ClipId == id).Select(e => e.At).ToList();
        Assert.InRange(starts.Count, atLeast, 180 / everyFrames);
        for (var i = 1; i < starts.Count; i++) Assert.True(starts[i] - starts[i - 1] >= 0.1 - 1e-9, $"{id} restarted after {starts[i] - starts[i - 1]:0.000} s");
        foreach (var t in starts) Assert.InRange(starts.Count(u => u <= t && u > t - length), 1, 3);
        Assert.Contains(_world.Output.OneShots, e => e.ClipId == "PLOP");
    }

    [Fact]
    public void Every_click_is_heard_however_quick()
    {
        _world.Scene("s", AudioWorld.Controllers);
        var game = _world.Start("s");
        game.Frame();
        game.With(() =>
        {
            for (var i = 0; i < 4; i++) Sound.playSound((int)SoundController.SoundList.BUTTON_CLICK);
        });
        Assert.Equal(4, _world.Output.OneShots.Count(e => e.ClipId == "BUTTON_CLICK"));
    }
}
