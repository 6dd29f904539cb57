using System.Numerics;
using System.Text;

namespace Tinkerfall.Platform;

/// <summary>Measures text. Widths are in the same units as the font size.</summary>
public interface ITextMeasurer
{
    float Width(string text, float fontSize, bool bold);
}

/// <summary>A stand-in measurer for runs without fonts: every character a fixed share of the size.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Width(string text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.58f : 0.55f);
}

/// <summary>Text broken into lines at one font size.</summary>
public sealed record TextBlock(int FontSize, IReadOnlyList<string> Lines, float LineHeight, Vector2 Size, bool Fits);

/// <summary>Line breaking and best-fit sizing, shared by the headless run and the window so both agree.</summary>
public static class TextLayout
{
    /// <summary>The largest size from <paramref name="max"/> down to <paramref name="min"/> at which the text fits; else <paramref name="min"/>.</summary>
    public static TextBlock Fit(ITextMeasurer m, string text, Vector2 box, int min, int max, bool bold, bool wrap, float lineSpacing)
    {
        min = Math.Max(1, min);
        max = Math.Max(min, max);
        TextBlock? block = null;
        for (var size = max; size >= min; size--)
        {
            block = Break(m, text, box.X, size, bold, wrap, lineSpacing);
            block = block with { Fits = block.Size.X <= box.X + 0.01f && block.Size.Y <= box.Y + 0.01f };
            if (block.Fits) return block;
        }
        return block!;
    }

    public static TextBlock Break(ITextMeasurer m, string text, float maxWidth, int size, bool bold, bool wrap, float lineSpacing)
    {
        var lines = new List<string>();
        var widest = 0f;
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            if (!wrap || m.Width(paragraph, size, bold) <= maxWidth)
            {
                lines.Add(paragraph);
                widest = Math.Max(widest, m.Width(paragraph, size, bold));
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && m.Width(candidate, size, bold) > maxWidth)
                {
                    var done = line.ToString();
                    lines.Add(done);
                    widest = Math.Max(widest, m.Width(done, size, bold));
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            var last = line.ToString();
            lines.Add(last);
            widest = Math.Max(widest, m.Width(last, size, bold));
        }
        var lineHeight = size * lineSpacing;
        var height = lines.Count == 0 ? 0 : size + (lines.Count - 1) * lineHeight;
        return new TextBlock(size, lines, lineHeight, new Vector2(widest, height), true);
    }
}
