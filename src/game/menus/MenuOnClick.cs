using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Binds a menu button to one panel operation of the menu scene's <see cref="MenuController"/> (which plays the
/// click, switches the panel and reports the screen).
/// </summary>
public sealed class MenuOnClick : Behaviour
{
    public SceneController.Menu panel = SceneController.Menu.MainMenu;

    private UiButton? button;

    protected override void Start()
    {
        button = GetComponent<UiButton>();
        if (button is null) Log.Error($"MenuOnClick on '{GameObject.Name}' has no button");
        button?.OnClick.AddListener(click);
        if (panel == SceneController.Menu.ArrowMenu) Log.Error($"MenuOnClick on '{GameObject.Name}': the menu has no ArrowMenu panel");
    }

    public void click()
    {
        var menu = MenuController.s;
        if (menu is null || menu.IsDestroyed)
        {
            Log.Error($"MenuOnClick on '{GameObject.Name}': there is no menu controller in this scene");
            return;
        }
        switch (panel)
        {
            case SceneController.Menu.MainMenu: menu.mainMenu(); break;
            case SceneController.Menu.SubMenu: menu.subMenu(); break;
            case SceneController.Menu.SettingMenu: menu.settingMenu(); break;
            case SceneController.Menu.LevelMenu: menu.levelMenu(); break;
        }
    }
}
