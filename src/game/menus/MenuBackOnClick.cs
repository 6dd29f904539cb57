using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The way back from a screen of its own (How to play) to the menu's main panel, where the player came from.
/// The click plays first; the button is also the screen's back key (its button is marked cancel in the data).
/// </summary>
public sealed class MenuBackOnClick : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<UiButton>() is { } button) button.OnClick.AddListener(Click);
        else Log.Error($"MenuBackOnClick on '{GameObject.Name}' has no button");
    }

    public void Click()
    {
        ButtonClick.play();
        if (SceneController.s is not { } scenes)
        {
            Log.Error($"MenuBackOnClick on '{GameObject.Name}': no scene controller; staying here");
            return;
        }
        scenes.menu = SceneController.Menu.MainMenu;
        scenes.loadLevelName("menu");
    }
}
