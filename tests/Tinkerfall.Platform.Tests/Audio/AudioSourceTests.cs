using Tinkerfall.Platform.Tests.Core;

namespace Tinkerfall.Platform.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    private readonly TestContent _content = new TestContent().With();

    public void Dispose() => _content.Dispose();

    private (HeadlessGame Game, AudioSource Source) Scene(string sourceSettings = "")
    {
        _content.Scene("s", $$"""{ "objects": [ { "id": "Speaker", "components": [ { "type": "AudioSource" {{sourceSettings}} } ] }, { "id": "Other", "components": [ { "type": "AudioSource", "clip": "LOOP", "loop": true } ] } ] }""");
        var game = _content.Game();
        game.Load("s");
        game.Frame();
        return (game, game.Get("Speaker").GetComponent<AudioSource>()!);
    }

    [Fact]
    public void One_shots_overlap_and_take_the_source_volume_times_the_scale_unclamped()
    {
        var (game, source) = Scene(""", "volume": 0.5""");
        using var _ = game;
        var tone = game.Clip("TONE");
        game.With(() =>
        {
            source.PlayOneShot(tone, 3f);
            source.PlayOneShot(tone);
        });
        game.Frames(6); // 0.1 s: both still ringing
        var output = game.Output();
        Assert.Equal([1.5f, 0.5f], output.OneShots.Select(e => e.Volume));
        Assert.Equal(2, output.Sounding.Count);
        game.Seconds(0.5f);
        Assert.Empty(output.Sounding);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_track_plays_pauses_resumes_where_it_was_and_stops()
    {
        var (game, source) = Scene(""", "clip": "LOOP", "loop": true""");
        using var _ = game;
        var output = game.Output();
        game.With(source.Play);
        game.Seconds(0.5f);
        Assert.True(source.IsPlaying);
        game.With(source.Pause);
        var heldAt = output.TrackPosition;
        game.Seconds(0.5f);
        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.Equal(heldAt, output.TrackPosition);

        game.With(source.Play);
        game.Frame();
        Assert.True(source.IsPlaying);
        Assert.True(output.TrackPosition > heldAt, "play after pause goes on from where it was");

        game.With(source.Stop);
        Assert.False(source.IsPlaying);
        game.With(source.Play);
        Assert.Equal(0, output.TrackPosition);
        Assert.Equal(
            [AudioEventKind.TrackPlay, AudioEventKind.TrackPause, AudioEventKind.TrackResume, AudioEventKind.TrackStop, AudioEventKind.TrackPlay],
            output.Events.Select(e => e.Kind));
    }

    [Fact]
    public void A_looping_track_wraps_and_a_single_one_ends_after_its_length()
    {
        var (game, source) = Scene(""", "clip": "LOOP", "loop": true""");
        using var _ = game;
        game.With(source.Play);
        game.Seconds(5f);
        Assert.True(source.IsPlaying);
        Assert.InRange(game.Output().TrackPosition, 0, 2);

        source.Loop = false;
        game.With(source.Play);
        game.Seconds(1.9f);
        Assert.True(source.IsPlaying);
        game.Seconds(0.2f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Another_source_that_plays_takes_the_track_over()
    {
        var (game, source) = Scene(""", "clip": "LOOP", "loop": true""");
        using var _ = game;
        var other = game.Get("Other").GetComponent<AudioSource>()!;
        game.With(source.Play);
        game.With(other.Play);
        Assert.False(source.IsPlaying);
        Assert.True(other.IsPlaying);
        game.With(source.Stop);
        game.With(source.Pause);
        Assert.True(other.IsPlaying, "a source that lost the track cannot stop or pause it");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deactivating_or_destroying_the_object_stops_its_track_but_lets_one_shots_ring(bool destroy)
    {
        var (game, source) = Scene(""", "clip": "LOOP", "loop": true""");
        using var _ = game;
        var tone = game.Clip("TONE");
        game.With(() =>
        {
            source.Play();
            source.PlayOneShot(tone);
            if (destroy) GameObject.Destroy(source.GameObject);
            else source.GameObject.SetActive(false);
        });
        game.Frame();
        Assert.False(source.IsPlaying);
        Assert.False(game.Output().IsTrackPlaying);
        Assert.Single(game.Output().Sounding);
        game.With(() => source.PlayOneShot(tone));
        Assert.Single(game.Output().OneShots);
    }

    [Fact]
    public void Play_on_enable_starts_the_clip_whenever_the_object_becomes_active()
    {
        var (game, source) = Scene(""", "clip": "LOOP", "loop": true, "playOnEnable": true""");
        using var _ = game;
        Assert.True(source.IsPlaying);
        game.With(() => source.GameObject.SetActive(false));
        Assert.False(source.IsPlaying);
        game.With(() => source.GameObject.SetActive(true));
        Assert.True(source.IsPlaying);
        Assert.Equal(2, game.Output().Events.Count(e => e.Kind == AudioEventKind.TrackPlay));
    }

    [Fact]
    public void Giving_the_source_another_clip_stops_its_track_and_the_same_clip_does_not()
    {
        var (game, source) = Scene(""", "clip": "LOOP", "loop": true""");
        using var _ = game;
        game.With(source.Play);
        game.With(() => source.CurrentClip = game.Clip("LOOP"));
        Assert.True(source.IsPlaying);
        game.With(() => source.CurrentClip = game.Clip("TONE"));
        Assert.False(source.IsPlaying);
        Assert.Equal("TONE", source.Clip);
        game.With(source.Play);
        Assert.Equal("TONE", game.Output().TrackClip!.Id);
    }

    [Fact]
    public void An_unknown_clip_plays_nothing_and_is_logged_once()
    {
        var (game, source) = Scene(""", "clip": "NO_SUCH_SOUND" """);
        using var _ = game;
        game.With(source.Play);
        game.With(source.Play);
        Assert.False(source.IsPlaying);
        Assert.Empty(game.Output().Events);
        Assert.Single(game.Runtime.Log.Lines, l => l.Contains("NO_SUCH_SOUND"));
    }
}
