using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>Every scene change goes through here. (Skeleton: the menus work fills it in.)</summary>
public sealed class SceneController : Behaviour
{
    public enum Menu
    {
        MainMenu = 0,
        SubMenu = 1,
        SettingMenu = 2,
        ArrowMenu = 3,
        LevelMenu = 4,
    }

    public static SceneController? s;

    public float playingTime;
    public bool showedRateWindow;
    public Menu menu = Menu.MainMenu;

    public void loadLevel(string level) { }
    public void loadLevelName(string _levelName) { }
}
