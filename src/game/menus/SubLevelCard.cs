using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// What a sub-level card shows beyond its number and stars: a name above the number, and for a sub-level that
/// cannot be played a mark in the number's place and a short line under it (the tap says why).
/// </summary>
public static class SubLevelCard
{
    public const string BROKEN_MARK = "!";
    public const string BROKEN_LINE = "cannot be played";

    public static readonly Color BrokenColor = new(0.85f, 0.25f, 0.2f, 1f);

    /// <summary>Marks a card made from the sub-level button (0 the button, 1 the number label).</summary>
    public static void Mark(GameObject card, string? name, string? problem)
    {
        if (name is null && problem is null) return;
        var number = card.Transform.ChildCount > 1 ? card.Transform.GetChild(1).GameObject.GetComponent<Label>() : null;
        if (name is not null)
        {
            var label = Line(card.Transform, "LevelName", name, new Vector2(0.5f, 1), new Vector2(0, -8), 22, number?.Color ?? Color.White);
            label.Wrap = false;
        }
        if (problem is null) return;
        if (number is not null)
        {
            number.Text = BROKEN_MARK;
            number.Color = BrokenColor;
        }
        if (card.Transform.GetChild(0).GameObject.GetComponent<UiImage>() is { } face) face.Color = new Color(0.75f, 0.7f, 0.7f, 1f);
        TranslatedText.Show(Line(card.Transform, "Problem", BROKEN_LINE, new Vector2(0.5f, 0), new Vector2(0, 22), 16, BrokenColor), BROKEN_LINE);
    }

    private static Label Line(Transform card, string name, string text, Vector2 anchor, Vector2 offset, int size, Color color)
    {
        var o = UiPieces.Rect(card, name, anchor, anchor, anchor, new Vector2(136, size + 8), offset);
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.BestFit = true;
        l.BestFitMaxSize = size;
        l.BestFitMinSize = Math.Max(8, size / 2);
        l.Alignment = TextAlign.MiddleCenter;
        l.Color = color;
        l.Bold = true;
        l.RaycastTarget = false;
        return l;
    }
}
