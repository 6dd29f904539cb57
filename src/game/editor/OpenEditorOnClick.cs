using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The settings panel's editor button: opens the level editor on the level edited last in this run, or on a
/// new level with the first free name, and comes back to the menu's settings panel from it.
/// </summary>
public sealed class OpenEditorOnClick : Behaviour
{
    protected override void Start()
    {
        if (GetComponent<UiButton>() is { } button) button.OnClick.AddListener(Click);
        else Log.Error($"OpenEditorOnClick on '{GameObject.Name}' has no button");
    }

    public void Click()
    {
        ButtonClick.play();
        var session = EditorSession.Current;
        if (!session.Opened) session.Open(EditorSession.FreeName());
        session.backScene = "menu";
        if (SceneController.s is { } scenes)
        {
            scenes.menu = SceneController.Menu.SettingMenu;
            scenes.loadLevelName(EditorSession.EDITOR_SCENE);
        }
        else
        {
            Runtime.Current.Scenes.LoadAsync(EditorSession.EDITOR_SCENE);
        }
    }
}
