using Tinkerfall.Platform.Synthesis;
using Tinkerfall.Platform.Tests.Core;

namespace Tinkerfall.Platform.Tests.Audio;

public sealed class RecipeTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData("""{ "length": 0.5, "voices": [ { "wav": "sine", "length": 0.5 } ] }""", "$.voices[0].wav")]
    [InlineData("""{ "length": 0.5, "voices": [ { "wave": "sine", "length": 0.8 } ] }""", "voices[0] sounds until 0.8 s, past the clip's length 0.5 s")]
    [InlineData("""{ "length": 0.5, "voices": [ { "wave": "sine", "length": 0.5, "repeat": { "count": 3, "interval": 0.2 } } ] }""", "past the clip's length")]
    [InlineData("""{ "length": 0.5, "voices": [ { "wave": "buzz", "length": 0.5 } ] }""", "wave 'buzz'")]
    [InlineData("""{ "length": 0.5, "peak": 1.2, "voices": [ { "length": 0.5 } ] }""", "peak")]
    [InlineData("""{ "kind": "track", "tempo": 120, "bars": 1, "instruments": { "i": {} }, "parts": [ { "instrument": "i", "notes": "C4:1 D4:2" } ] }""", "lasts 3 beats; the loop is 4")]
    [InlineData("""{ "kind": "track", "tempo": 120, "bars": 1, "instruments": { "i": {} }, "parts": [ { "instrument": "j", "notes": "C4:4" } ] }""", "no instrument 'j'")]
    [InlineData("""{ "kind": "track", "tempo": 120, "bars": 1, "instruments": { "i": {} }, "parts": [ { "instrument": "i", "notes": "H4:4" } ] }""", "'H4' is not a note")]
    [InlineData("""{ "kind": "track", "tempo": 120, "bars": 1, "instruments": { "i": {} }, "parts": [ { "instrument": "i", "notes": "(C4:1 D4:1" } ] }""", "not closed")]
    [InlineData("""{ "length": 0.5, "voices": [ """, "line")]
    public void A_broken_recipe_is_refused_with_its_file_and_fault(string json, string expected)
    {
        _content.Text("audio/BAD.json", json);
        var library = new ClipLibrary(new ContentFiles(_content.Root));
        var e = Assert.Throws<AudioRecipeException>(() => library.Load("BAD"));
        Assert.Contains("audio/BAD.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void In_a_running_game_a_broken_or_missing_clip_is_logged_once_and_plays_nothing()
    {
        _content.Text("audio/BAD.json", """{ "length": 0 }""");
        using var game = _content.Game();
        game.With(() =>
        {
            Assert.Null(AudioClips.Find("BAD"));
            Assert.Null(AudioClips.Find("BAD"));
            Assert.Null(AudioClips.Find("GONE"));
        });
        Assert.Single(game.Runtime.Log.Lines, l => l.Contains("audio/BAD.json"));
        Assert.Single(game.Runtime.Log.Lines, l => l.Contains("'GONE'"));
    }

    [Fact]
    public void Two_recipes_with_one_id_are_refused()
    {
        _content.Text("audio/a/SAME.json", AudioTestContent.Tone).Text("audio/b/SAME.json", AudioTestContent.Tone);
        var e = Assert.Throws<AudioRecipeException>(() => new ClipLibrary(new ContentFiles(_content.Root)).Load("SAME"));
        Assert.Contains("already defined", e.Message);
    }

    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("C4", 261.626)]
    [InlineData("F#3", 184.997)]
    [InlineData("Bb2", 116.541)]
    [InlineData("C0", 16.352)]
    public void Note_names_are_equal_tempered_pitches(string name, double hertz)
    {
        Assert.Equal(hertz, NoteScore.Frequency(name), 0.01);
    }

    [Fact]
    public void A_note_text_places_notes_chords_rests_and_repeated_groups_in_beats()
    {
        var notes = NoteScore.Parse("C4:1 | r:0.5 C4+E4+G4:0.5 | (x:0.25 A3:0.25)*2 |", out var total);
        Assert.Equal(3f, total);
        Assert.Equal([0f, 1.5f, 2f, 2.25f, 2.5f, 2.75f], notes.Select(n => n.Beat));
        Assert.Equal(3, notes[1].Pitches.Length);
        Assert.Empty(notes[2].Pitches);
        Assert.Equal(220f, notes[3].Pitches[0], 0.01f);
    }

    [Fact]
    public void A_voice_fades_to_exact_silence_at_its_end_and_keeps_its_pitch()
    {
        var recipe = new ClipRecipe { Length = 0.5f, Voices = [new VoiceRecipe { Wave = "saw", Freq = 330, Length = 0.5f, Release = 0.05f }] };
        var s = Synthesiser.Render(recipe, "T");
        Assert.Equal(AudioClip.SampleRate / 2, s.Length);
        Assert.Equal(0.5f, SignalMeasures.Peak(s), 0.001f);
        Assert.True(MathF.Abs(s[^1]) < 1e-3f);
        Assert.Equal(330f, SignalMeasures.DominantFrequency(s), 2f);
    }
}
