using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Switches the four full-screen panels of the menu scene: main, sub (the level list), level (the sub-level
/// grids) and settings. A panel is shown by giving it scale (1, 1, 1) and hidden by scaling it to zero; its
/// active state is never touched here. Every switch plays the button click and reports its screen; the main
/// panel also asks for the bottom banner and an interstitial.
/// </summary>
/// <remarks>
/// The back key reads which panel is shown: a panel counts as shown while it is active in the hierarchy and
/// its scale is not zero. So main asks "Quit?", sub and settings go back to main, and level goes back to sub.
/// </remarks>
public sealed class MenuController : Behaviour
{
    private static readonly SharedInstance<MenuController> Shared = new();
    public static MenuController? s { get => Shared.Value; set => Shared.Value = value; }

    public GameObject? MainMenu;
    public GameObject? SubMenu;
    public GameObject? LevelMenu;
    public GameObject? SettingMenu;

    protected override void OnCreate() => s = this;

    protected override void Start()
    {
        // Arrows, Tab, the gamepad's pad and stick move a focus through the buttons of whatever panel shows.
        UiSystem.Current.KeyboardNavigation = true;
        Time.TimeScale = 1f;
        if (SceneController.s is { menu: SceneController.Menu.LevelMenu }) levelMenu();
        else mainMenu();
        MusicController.s?.play();
    }

    protected override void LateUpdate()
    {
        // A popup or overlay on top (the rate window, an ad, the quit question) has taken the key already.
        if (!Input.GetKeyDown(Key.Escape) && !Input.GetKeyDown(Key.PadB)) return;
        // Each test sees the panels as the one before left them; there is no early exit.
        if (IsShown(MainMenu)) AskToQuit();
        if (IsShown(SubMenu) || IsShown(SettingMenu)) mainMenu();
        if (IsShown(LevelMenu)) subMenu();
    }

    /// <summary>The back key on the main panel asks first; a scene without the question quits at once.</summary>
    private void AskToQuit()
    {
        if (QuitConfirm.s is { } confirm && confirm.GameObject.Scene == GameObject.Scene) confirm.Open();
        else App.Quit();
    }

    public void mainMenu()
    {
        Show(MainMenu, "Main Menu");
        if (AdmobController.s is { } ads)
        {
            ads.showBanner(false);
            ads.showInterstitial();
        }
    }

    public void subMenu() => Show(SubMenu, "Sub Menu");

    public void settingMenu() => Show(SettingMenu, "Setting Menu");

    public void levelMenu() => Show(LevelMenu, "Level Menu");

    /// <summary>Hides all four panels, in the order main, sub, level, settings.</summary>
    public void disableAll()
    {
        SetScale(MainMenu, Vector3.Zero);
        SetScale(SubMenu, Vector3.Zero);
        SetScale(LevelMenu, Vector3.Zero);
        SetScale(SettingMenu, Vector3.Zero);
    }

    /// <summary>The panel is visible: active in the hierarchy with a scale other than zero.</summary>
    public static bool IsShown(GameObject? panel) =>
        panel is { IsDestroyed: false, ActiveInHierarchy: true } && panel.Transform.LocalScale != Vector3.Zero;

    private void Show(GameObject? panel, string screen)
    {
        ButtonClick.play();
        disableAll();
        SetScale(panel, Vector3.One);
        GoogleAnalyticsController.s?.sendScreen(screen);
    }

    private static void SetScale(GameObject? panel, Vector3 scale)
    {
        if (panel is not null) panel.Transform.LocalScale = scale;
    }
}
