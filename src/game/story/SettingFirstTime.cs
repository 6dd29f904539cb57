using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The language choice of the very first run, in the first scene: two buttons write "Language" (1 English,
/// 2 Indonesian) and go on to the menu. On every later run the menu loads at the first frame.
/// </summary>
public sealed class SettingFirstTime : Behaviour
{
    public const string MENU_SCENE = "menu";

    protected override void Start()
    {
        if (Prefs.GetInt(SetTextLanguage.LANGUAGE_KEY) != 0) LoadMenu();
    }

    public void setToEnglish()
    {
        Prefs.SetInt(SetTextLanguage.LANGUAGE_KEY, SetTextLanguage.ENGLISH);
        LoadMenu();
    }

    public void setToIndonesia()
    {
        Prefs.SetInt(SetTextLanguage.LANGUAGE_KEY, SetTextLanguage.INDONESIAN);
        LoadMenu();
    }

    private void LoadMenu()
    {
        if (SceneController.s is { } scenes)
        {
            scenes.loadLevel(MENU_SCENE);
            return;
        }
        // A first scene without its scene controller still has to lead somewhere.
        Log.Warn($"SettingFirstTime on '{GameObject.Name}': no SceneController; loading '{MENU_SCENE}' directly");
        Runtime.Current.Scenes.LoadAsync(MENU_SCENE);
    }
}
