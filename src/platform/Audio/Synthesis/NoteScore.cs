using System.Globalization;

namespace Tinkerfall.Platform.Synthesis;

/// <summary>One note of a part: when (in beats from the loop's start), how long, and at which pitches.</summary>
/// <param name="Pitches">Frequencies in hertz; empty for a hit ("x") that keeps the instrument's own pitch.</param>
public readonly record struct ScoreNote(float Beat, float Beats, float[] Pitches);

/// <summary>
/// Reads the note text of a part. Tokens are <c>pitch:beats</c>: a pitch is a note name with octave ("C4",
/// "F#3", "Bb2"), several joined by "+" for a chord ("C4+E4+G4:4"), "r" for a rest or "x" for a hit at the
/// instrument's own pitch. A group in brackets repeats: "(C2:0.5 C3:0.5)*4". "|" marks bars for the reader
/// and means nothing.
/// </summary>
public static class NoteScore
{
    private static readonly int[] Semitones = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G from C

    /// <param name="totalBeats">Where the last token ends, rests included.</param>
    public static List<ScoreNote> Parse(string text, out float totalBeats)
    {
        var notes = new List<ScoreNote>();
        var pos = 0;
        var beat = 0f;
        ParseSequence(text, ref pos, notes, ref beat, nested: false);
        totalBeats = beat;
        return notes;
    }

    private static void ParseSequence(string text, ref int pos, List<ScoreNote> notes, ref float beat, bool nested)
    {
        while (true)
        {
            SkipSpace(text, ref pos);
            if (pos >= text.Length)
            {
                if (nested) throw new FormatException("a '(' group is not closed");
                return;
            }
            var c = text[pos];
            if (c == ')')
            {
                if (!nested) throw new FormatException($"')' without '(' at character {pos + 1}");
                pos++;
                return;
            }
            if (c == '(')
            {
                pos++;
                var inner = new List<ScoreNote>();
                var innerBeat = 0f;
                ParseSequence(text, ref pos, inner, ref innerBeat, nested: true);
                var times = 1;
                if (pos < text.Length && text[pos] == '*')
                {
                    pos++;
                    times = (int)ReadNumber(text, ref pos);
                    if (times < 1) throw new FormatException($"a group must repeat at least once (character {pos})");
                }
                for (var k = 0; k < times; k++)
                {
                    foreach (var n in inner) notes.Add(n with { Beat = beat + n.Beat });
                    beat += innerBeat;
                }
                continue;
            }
            var start = pos;
            while (pos < text.Length && !char.IsWhiteSpace(text[pos]) && text[pos] is not '(' and not ')' and not '|') pos++;
            var token = text[start..pos];
            var colon = token.IndexOf(':');
            if (colon <= 0) throw new FormatException($"'{token}' at character {start + 1} is not pitch:beats");
            var beats = float.Parse(token[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture);
            if (!(beats > 0)) throw new FormatException($"'{token}' has no positive length");
            var pitch = token[..colon];
            if (pitch != "r")
            {
                var pitches = pitch == "x" ? [] : pitch.Split('+').Select(Frequency).ToArray();
                notes.Add(new ScoreNote(beat, beats, pitches));
            }
            beat += beats;
        }
    }

    private static void SkipSpace(string text, ref int pos)
    {
        while (pos < text.Length && (char.IsWhiteSpace(text[pos]) || text[pos] == '|')) pos++;
    }

    private static float ReadNumber(string text, ref int pos)
    {
        var start = pos;
        while (pos < text.Length && char.IsAsciiDigit(text[pos])) pos++;
        if (start == pos) throw new FormatException($"a number is missing at character {start + 1}");
        return int.Parse(text.AsSpan(start, pos - start), CultureInfo.InvariantCulture);
    }

    /// <summary>The frequency of a note name such as "A4" (440 Hz), "C#5" or "Bb2", in equal temperament.</summary>
    public static float Frequency(string name)
    {
        if (name.Length < 2 || name[0] is < 'A' or > 'G') throw new FormatException($"'{name}' is not a note (like C4, F#3, Bb2)");
        var semitone = Semitones[name[0] - 'A'];
        var i = 1;
        if (name[i] == '#') { semitone++; i++; }
        else if (name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < 0 or > 9)
            throw new FormatException($"'{name}' has no octave 0-9");
        var midi = (octave + 1) * 12 + semitone;
        return 440f * MathF.Pow(2f, (midi - 69) / 12f);
    }
}
