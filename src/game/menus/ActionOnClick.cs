using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// One button, one action: Play, Stop, Pause, Restart and Next of a level, back to the menu, the inventory
/// toggle, and the sound, music and language switches. Every click plays the button click first, then acts.
/// Actions with no effect of their own get one from other bindings of the scene data (panel operations, the
/// pause toggle). Child 0 of a sound or music switch is its off mark, shown while that output is off.
/// </summary>
public sealed partial class ActionOnClick : Behaviour
{
    public enum ActionClick
    {
        Exit = 0,
        LevelMenu = 1,
        SubMenu = 2,
        Settings = 3,
        MainMenu = 4,
        ArrowMenu = 5,
        Play = 6,
        Stop = 7,
        Pause = 8,
        Resume = 9,
        Restart = 10,
        Next = 11,
        Disable = 12,
        DisableParent = 13,
        DisableParent2 = 14,
        goTolevel1 = 15,
        goToTutorial = 16,
        inventoryShowClose = 17,
        soundOnOff = 18,
        musicOnOff = 19,
        ChangeLanguage = 20,
    }

    /// <summary>The preference that holds the language: 1 English, 2 Indonesian.</summary>
    public const string LANGUAGE_KEY = "Language";

    public ActionClick actionClick = ActionClick.Exit;

    private UiButton? button;

    protected override void Start()
    {
        button = GetComponent<UiButton>();
        if (button is null) Log.Error($"ActionOnClick ({actionClick}) on '{GameObject.Name}' has no button");
        button?.OnClick.AddListener(click);
        if (actionClick == ActionClick.soundOnOff) ShowOffMark(SoundController.s?.disable ?? false);
        else if (actionClick == ActionClick.musicOnOff) ShowOffMark(MusicController.s?.disable ?? false);
    }

    /// <summary>Plays the click, then performs <see cref="actionClick"/>.</summary>
    public void click()
    {
        ButtonClick.play();
        switch (actionClick)
        {
            case ActionClick.MainMenu:
                GoToMenu();
                break;
            case ActionClick.Play:
                if (Game() is { state: State.start } g) g.state = State.play;
                break;
            case ActionClick.Stop:
                if (Game() is { state: State.play } stopped) stopped.reset();
                break;
            case ActionClick.Pause:
                if (Game() is { state: State.start or State.play or State.pausedFromStart or State.pausedFromPlay } paused) paused.pause();
                break;
            case ActionClick.Restart:
                Scenes()?.loadLevelName(Runtime.Current.Scenes.Active.Name);
                break;
            case ActionClick.Next:
                Next();
                break;
            case ActionClick.goTolevel1:
                Scenes()?.loadLevel("1");
                break;
            case ActionClick.inventoryShowClose:
                if (Game() is { state: State.start }) InventoryBar.s?._showClose();
                break;
            case ActionClick.soundOnOff:
                if (SoundController.s is { } sound)
                {
                    sound.enableDisableSound();
                    ShowOffMark(sound.disable);
                }
                break;
            case ActionClick.musicOnOff:
                if (MusicController.s is { } music)
                {
                    music.enableDisableMusic();
                    ShowOffMark(music.disable);
                }
                break;
            case ActionClick.ChangeLanguage:
                ChangeLanguage();
                break;
        }
    }

    private void ShowOffMark(bool off)
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(off);
        else Log.Error($"ActionOnClick ({actionClick}) on '{GameObject.Name}' has no off mark (child 0)");
    }

    private SceneController? Scenes()
    {
        var c = SceneController.s;
        if (c is null) Log.Error($"ActionOnClick ({actionClick}) on '{GameObject.Name}': there is no scene controller in this run");
        return c;
    }

    private GameController? Game()
    {
        var g = GameController.s;
        if (g is null || g.IsDestroyed || g.GameObject.Scene?.Runtime != Runtime.Current)
        {
            Log.Error($"ActionOnClick ({actionClick}) on '{GameObject.Name}': there is no game controller in this scene");
            return null;
        }
        return g;
    }
}
