using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>Switches the four menu panels. (Skeleton: the menus work fills it in.)</summary>
public sealed class MenuController : Behaviour
{
    public static MenuController? s;

    public GameObject? MainMenu;
    public GameObject? SubMenu;
    public GameObject? LevelMenu;
    public GameObject? SettingMenu;

    public void mainMenu() { }
    public void subMenu() { }
    public void settingMenu() { }
    public void levelMenu() { }
    public void disableAll() { }
}
