using System.Globalization;
using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// What a Save came to, on a card over the level: whether the file was written and why, how the recorded
/// solution and the empty run went, and the puzzle lab's first look at the level when it was saved.
/// </summary>
internal sealed class SavePanel
{
    public const int MaxLines = 9;

    private readonly GameObject root;
    private readonly Label heading;
    private readonly List<Label> lines = new();

    public SavePanel(Transform ui)
    {
        root = EditorUi.Panel(ui, "SavePanel", EditorUi.Centre, new Vector2(0, -10), new Vector2(820, 90 + MaxLines * 34), new Color(0.12f, 0.1f, 0.17f, 0.97f));
        heading = EditorUi.Label(root.Transform, "Heading", "", EditorUi.Top, new Vector2(0, -8), new Vector2(700, 40), 24, TextAlign.MiddleCenter, bold: true);
        for (var i = 0; i < MaxLines; i++)
            lines.Add(EditorUi.Label(root.Transform, "Line" + i.ToString(CultureInfo.InvariantCulture), "", EditorUi.TopLeft, new Vector2(24, -52 - i * 34), new Vector2(772, 32), 17));
        EditorUi.Button(root.Transform, "Close", "Close", new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(120, 40), Hide, 18);
        root.SetActive(false);
    }

    public bool Shown => root.ActiveSelf;

    /// <summary>The lines shown now, heading first.</summary>
    public IReadOnlyList<string> Text => [heading.Text, .. lines.Select(l => l.Text).Where(t => t.Length > 0)];

    public void Hide() => root.SetActive(false);

    public void Show(SaveResult result, IReadOnlyList<string> more)
    {
        TranslatedText.Show(heading, result.Saved ? "Saved" : "Not saved");
        var shown = new List<string> { result.Message };
        if (result.Check is { } c)
        {
            shown.Add(c.won
                ? string.Create(CultureInfo.InvariantCulture, $"The recorded solution wins with {c.stars} star{(c.stars == 1 ? "" : "s")}{(c.secondsToWin is { } s ? $" after {s:0.0} s of play" : "")}.")
                : "The recorded solution does not win.");
            shown.Add(c.emptyWon ? "Pressing Play with nothing placed wins." : "Pressing Play with nothing placed does not win.");
        }
        shown.AddRange(more);
        for (var i = 0; i < lines.Count; i++) lines[i].Text = i < shown.Count ? shown[i] : "";
        root.SetActive(true);
    }
}
