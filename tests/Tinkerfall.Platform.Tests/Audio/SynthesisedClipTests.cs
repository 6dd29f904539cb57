using Tinkerfall.Platform.Synthesis;

namespace Tinkerfall.Platform.Tests.Audio;

/// <summary>Every shipped clip, rendered from its recipe in content/audio and judged by its samples.</summary>
public sealed class SynthesisedClipTests
{
    /// <summary>The effects in the order the game's sound list numbers them.</summary>
    public static readonly string[] Effects =
    [
        "BOOK_DROP", "STAR_COLLECT", "CARDBOARD_BOX", "BASKET", "REMOTE_BUTTON", "DART", "BALLOON_BLAST", "SKATE_BOARD",
        "CAR_REMOTE", "SOCCER_BALL", "BASKET_BALL", "TENNIS_BALL", "BILLYARD_BALL", "BOWLING_BALL", "WIN", "STAR_UI",
        "PLOP", "BOUNCE", "STEEL_BALL", "BUTTON_CLICK", "FAN", "ROPE",
    ];

    /// <summary>Effects outside the sound list that gadgets name in their own templates.</summary>
    public static readonly string[] GadgetEffects = ["SEESAW", "CONVEYOR", "PORTAL", "BOMB_FUSE", "BOMB_BLAST"];

    public static readonly string[] Tracks = ["MUSIC_MAIN_MENU", "MUSIC_GAMEPLAY", "MUSIC_FACTORY", "MUSIC_OBSERVATORY"];

    public static TheoryData<string> EffectIds => new(Effects.Concat(GadgetEffects));
    public static TheoryData<string> TrackIds => new(Tracks);

    private static readonly ClipLibrary Library = new(new ContentFiles(ContentFiles.Locate()));

    private static float[] Samples(string id) => Library.Load(id).Samples;

    [Fact]
    public void The_content_holds_exactly_the_listed_effects_and_tracks()
    {
        Assert.Equal(Effects.Concat(GadgetEffects).Concat(Tracks).Order(StringComparer.Ordinal), Library.Ids.Order(StringComparer.Ordinal));
        foreach (var id in Effects.Concat(GadgetEffects)) Assert.False(Library.Load(id).IsTrack, id);
        foreach (var id in Tracks) Assert.True(Library.Load(id).IsTrack, id);
    }

    [Theory]
    [MemberData(nameof(EffectIds))]
    public void An_effect_sounds_without_clipping_and_lasts_as_long_as_its_recipe_says(string id)
    {
        var recipe = Library.Recipe(id);
        var s = Samples(id);

        Assert.Equal((int)MathF.Round(recipe.Length * ClipChecks.Rate), s.Length);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        var peak = SignalMeasures.Peak(s);
        Assert.InRange(peak, 0.3f, 0.98f);
        Assert.True(SignalMeasures.Rms(s) > 0.02f, $"{id} is nearly silent (rms {SignalMeasures.Rms(s):0.0000})");

        // The stated length is where the sound ends: audible nearly to the end, and silent in the last 2 ms so
        // that a one-shot stopping there makes no click.
        var lastAudible = ClipChecks.LastAudible(s, 0.001f);
        Assert.True(lastAudible >= 0.8 * s.Length, $"{id} is silent after {lastAudible / (double)ClipChecks.Rate:0.000} s of {recipe.Length} s");
        var tail = s.AsSpan(s.Length - ClipChecks.Rate / 500);
        Assert.True(SignalMeasures.Peak(tail) < 0.01f * peak, $"{id} is still sounding when it ends");
    }

    [Theory]
    [MemberData(nameof(TrackIds))]
    public void A_track_plays_at_least_thirty_seconds_without_a_gap_or_clipping(string id)
    {
        var recipe = Library.Recipe(id);
        var s = Samples(id);

        Assert.True(s.Length >= 30 * ClipChecks.Rate, $"{id} repeats after {s.Length / (double)ClipChecks.Rate:0.0} s");
        Assert.Equal((int)MathF.Round(recipe.Bars * recipe.BeatsPerBar * 60f / recipe.Tempo * ClipChecks.Rate), s.Length);
        Assert.All(s, x => Assert.True(float.IsFinite(x)));
        Assert.InRange(SignalMeasures.Peak(s), 0.2f, 0.98f);
        for (var second = 0; second + 1 <= s.Length / ClipChecks.Rate; second++)
        {
            var rms = SignalMeasures.Rms(s.AsSpan(second * ClipChecks.Rate, ClipChecks.Rate));
            Assert.True(rms > 0.02f, $"{id} goes quiet at {second} s (rms {rms:0.0000})");
        }
    }

    [Theory]
    [MemberData(nameof(TrackIds))]
    public void A_tracks_end_runs_into_its_start_as_if_the_music_went_on(string id)
    {
        var loop = Samples(id);
        var n = loop.Length;

        Assert.True(ClipChecks.SeamSharpness(loop) < 2, $"{id} is sharper at its seam than around it: {ClipChecks.SeamSharpness(loop):0.00}");

        // Two loops played straight through are what the ear expects; the repeat must match their joint across
        // half a second either side, echoes and ringing notes included (up to the level, which each normalises).
        var continuous = Synthesiser.RenderContinuous(Library.Recipe(id), id, loops: 2);
        var window = ClipChecks.Rate / 2;
        double dot = 0, power = 0;
        for (var i = -window; i < window; i++)
        {
            dot += loop[(i + n) % n] * (double)continuous[n + i];
            power += continuous[n + i] * (double)continuous[n + i];
        }
        var scale = (float)(dot / power);
        var worst = 0f;
        for (var i = -window; i < window; i++)
            worst = MathF.Max(worst, MathF.Abs(loop[(i + n) % n] - scale * continuous[n + i]));
        Assert.True(worst < 1e-3f, $"{id} differs from its continuation by up to {worst:0.0000} around the seam");
    }

    [Fact]
    public void The_seam_check_hears_a_loop_that_stops_mid_wave()
    {
        // A held 440 Hz tone: seamless over one second (440 whole cycles), a click when cut a third of a cycle short.
        float[] Tone(int samples) => Enumerable.Range(0, samples).Select(i => 0.4f * MathF.Sin(2 * MathF.PI * 440 * i / ClipChecks.Rate)).ToArray();
        Assert.True(ClipChecks.SeamSharpness(Tone(ClipChecks.Rate)) < 2);
        Assert.True(ClipChecks.SeamSharpness(Tone(ClipChecks.Rate - 33)) > 10);
    }

    [Fact]
    public void Every_clip_is_distinct_from_every_other()
    {
        var ids = Effects.Concat(Tracks).ToArray();
        var prints = ids.Select(id => ClipChecks.Fingerprint.Of(Samples(id))).ToArray();
        var closest = (Distance: double.MaxValue, A: "", B: "");
        for (var i = 0; i < ids.Length; i++)
            for (var j = i + 1; j < ids.Length; j++)
            {
                var d = prints[i].DistanceTo(prints[j]);
                if (d < closest.Distance) closest = (d, ids[i], ids[j]);
            }
        Assert.True(closest.Distance > 0.3, $"{closest.A} and {closest.B} sound alike (distance {closest.Distance:0.000})");

        // The measure does tell near-copies apart from different sounds: a clip against itself made softer and
        // slightly noisy stays far below the bar.
        var book = Samples("BOOK_DROP");
        var rng = new Random(3);
        var copy = book.Select(x => x * 0.7f + (float)(rng.NextDouble() - 0.5) * 0.002f).ToArray();
        Assert.True(ClipChecks.Fingerprint.Of(book).DistanceTo(ClipChecks.Fingerprint.Of(copy)) < 0.1);
    }

    [Fact]
    public void The_gameplay_track_is_livelier_than_the_menu_track()
    {
        var menu = Library.Recipe("MUSIC_MAIN_MENU");
        var game = Library.Recipe("MUSIC_GAMEPLAY");
        Assert.True(game.Tempo > menu.Tempo * 1.3f);
        var menuOnsets = ClipChecks.OnsetsPerSecond(Samples("MUSIC_MAIN_MENU"));
        var gameOnsets = ClipChecks.OnsetsPerSecond(Samples("MUSIC_GAMEPLAY"));
        Assert.True(gameOnsets > 1.5 * menuOnsets, $"gameplay {gameOnsets:0.0} onsets/s, menu {menuOnsets:0.0}");
    }

    [Fact]
    public void A_recipe_renders_the_same_samples_every_time()
    {
        foreach (var id in new[] { "BALLOON_BLAST", "SKATE_BOARD", "MUSIC_GAMEPLAY" })
        {
            var recipe = Library.Recipe(id);
            Assert.Equal(Synthesiser.Render(recipe, id), Synthesiser.Render(recipe, id));
        }
    }
}
