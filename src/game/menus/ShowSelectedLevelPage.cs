using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// On the paged level list: the list opens on the page that holds the level chosen last, so a player back from
/// the Observatory finds its card in front of them rather than the first page.
/// </summary>
public sealed class ShowSelectedLevelPage : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<PagedScrollView>() is not { } view)
        {
            Log.Error($"ShowSelectedLevelPage on '{GameObject.Name}' has no paged view");
            return;
        }
        var selected = LevelManager.s?.selectedLevel ?? 0;
        if (view.ItemsPerPage > 0 && selected > 0) view.GoToPage(selected / view.ItemsPerPage, instantly: true);
    }
}
