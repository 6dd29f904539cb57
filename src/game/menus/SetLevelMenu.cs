using System.Globalization;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Builds one level's sub-level grid from the level's progress lines when the menu scene is created, before
/// any first frame, so the page scrolling finds its pages and markers in place. The level is the object's index
/// among its siblings. Children: 0/0 receives the pages, 1 the page markers, 5 is the title label.
/// </summary>
/// <remarks>
/// A <see cref="levelButton"/> copy has: 0 the button with <see cref="LoadLevelOnClick"/>, 1 the number label,
/// 2 the lock icon, 3 the star holder whose children 0, 1, 2 are the star images. The grid shows the lines as
/// they are when the menu scene loads; a sub-level won later shows the next time the menu is loaded.
/// </remarks>
public sealed class SetLevelMenu : Behaviour
{
    public int nodePerPage = 8;
    public GameObject? gridPanel;
    public GameObject? levelButton;
    public GameObject? pageNode;

    /// <summary>Pages made by the last build.</summary>
    public int pageCount { get; private set; }

    /// <summary>The grid's child shown instead of sub-level buttons when its level has none (My levels before the first).</summary>
    public const string EMPTY_STATE = "Empty";

    protected override void OnCreate()
    {
        var k = Transform.GetSiblingIndex();
        var level = MenuLayout.level(k, GameObject, nameof(SetLevelMenu));
        var container = MenuLayout.Child(GameObject, nameof(SetLevelMenu), 0, 0);
        var markers = MenuLayout.Child(GameObject, nameof(SetLevelMenu), 1);
        if (level is null || container is null || markers is null) return;
        if (gridPanel is null || levelButton is null || pageNode is null)
        {
            Log.Error($"SetLevelMenu on '{GameObject.Name}' needs gridPanel, levelButton and pageNode templates");
            return;
        }
        if (nodePerPage <= 0)
        {
            Log.Error($"SetLevelMenu on '{GameObject.Name}': nodePerPage must be 1 or more, not {nodePerPage}; using 8");
            nodePerPage = 8;
        }

        // A line past the level's length is kept in its file but is no sub-level: it gets no button.
        var n = level.totalLevels > 0 ? Math.Min(level.levelDB.Length, level.totalLevels) : level.levelDB.Length;
        pageCount = PagesFor(n, nodePerPage);
        var page = GameObject.Instantiate(gridPanel, container.Transform);
        var title = MenuLayout.Component<Label>(GameObject, nameof(SetLevelMenu), 5);
        // The title is the level's own, also for a level with nothing in it yet (My levels before the first one).
        if (title is not null) TranslatedText.Show(title, level.levelTitle);
        // An empty level says how to fill it instead of showing a blank page.
        Transform.Find(EMPTY_STATE)?.GameObject.SetActive(n == 0);
        for (var i = 0; i < n; i++)
        {
            if (i != 0 && i % nodePerPage == 0) page = GameObject.Instantiate(gridPanel, container.Transform);
            var copy = GameObject.Instantiate(levelButton, page.Transform);
            ParseLine(level.levelDB[i], out var flag, out var count);
            SetUp(copy, i + 1, flag, count);
            SubLevelCard.Mark(copy, level.SubLevelNames?.ElementAtOrDefault(i), level.SubLevelProblems?.ElementAtOrDefault(i));
        }
        for (var p = 0; p < pageCount; p++) GameObject.Instantiate(pageNode, markers.Transform);
    }

    /// <summary>The pages for <paramref name="lines"/> sub-levels: the quotient rounded up.</summary>
    public static int PagesFor(int lines, int perPage) => (int)MathF.Ceiling(lines / (float)perPage);

    /// <summary>Reads "flag count"; a line that does not parse counts as locked with no stars.</summary>
    public static void ParseLine(string? line, out int flag, out int count)
    {
        flag = 0;
        count = 0;
        var fields = (line ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (fields.Length < 2
            || !int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out flag)
            || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out count))
        {
            flag = 0;
            count = 0;
        }
    }

    private void SetUp(GameObject copy, int number, int flag, int count)
    {
        var owner = nameof(SetLevelMenu);
        if (MenuLayout.Component<LoadLevelOnClick>(copy, owner, 0) is { } loader) loader.level = number;
        if (MenuLayout.Component<Label>(copy, owner, 1) is { } label) label.Text = number.ToString(CultureInfo.InvariantCulture);
        var lockIcon = MenuLayout.Child(copy, owner, 2);
        var stars = MenuLayout.Child(copy, owner, 3);
        if (flag != 0)
        {
            lockIcon?.SetActive(false);
            stars?.SetActive(true);
            for (var s = 0; s < 3; s++)
                if (count >= s + 1 && MenuLayout.Component<UiImage>(copy, owner, 3, s) is { } star) star.Color = new Color(1, 1, 1, 1);
        }
        else
        {
            if (MenuLayout.Component<UiButton>(copy, owner, 0) is { } button) button.Interactable = false;
            lockIcon?.SetActive(true);
            stars?.SetActive(false);
        }
    }
}
