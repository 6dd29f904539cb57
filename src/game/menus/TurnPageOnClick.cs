using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A page arrow beside a paged list: a click turns <see cref="view"/> one page back (<see cref="step"/> -1) or on
/// (+1) with the button click. While there is no page that way the arrow is hidden and takes no taps. The ring
/// never stops on it: walking off the list's edge turns the page for the keys and the pad.
/// </summary>
public sealed class TurnPageOnClick : Behaviour
{
    public PagedScrollView? view;
    public int step = 1;

    private UiButton? button;
    private UiImage? image;

    protected override void Start()
    {
        button = GetComponent<UiButton>();
        image = GetComponent<UiImage>();
        if (button is null) Log.Error($"TurnPageOnClick on '{GameObject.Name}' has no button");
        if (view is null) Log.Error($"TurnPageOnClick on '{GameObject.Name}' has no paged view");
        if (button is not null)
        {
            button.Navigable = false;
            button.OnClick.AddListener(Turn);
        }
        Refresh();
    }

    public void Turn()
    {
        if (view is null || view.IsDestroyed || !view.HasPage(step)) return;
        ButtonClick.play();
        view.GoToPage(view.CurrentPage + Math.Sign(step));
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var can = view is { IsDestroyed: false } v && v.HasPage(step);
        if (button is not null) button.Interactable = can;
        if (image is not null) image.Enabled = can;
    }
}
