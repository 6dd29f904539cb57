using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A Replay button: on the win panel it plays the kept replay of the level just won, in the sub-level grid the
/// kept replay of its sub-level. It asks for the replay (<see cref="ReplayRequest"/>) and loads the level, where
/// <see cref="ReplayDirector"/> plays it through the input path. The button shows itself (scale 1) only when a
/// replay is kept for its level, and in the grid only for an open sub-level.
/// </summary>
/// <remarks>In the grid the button is a child of the sub-level button copy, whose child 0 carries the <see cref="LoadLevelOnClick"/>.</remarks>
public sealed class ReplayOnClick : Behaviour
{
    public enum Where
    {
        winPanel = 0,
        subLevelGrid = 1,
    }

    public Where where = Where.winPanel;

    private UiButton? button;

    protected override void Start()
    {
        button = GetComponent<UiButton>();
        if (button is null) Log.Error($"ReplayOnClick on '{GameObject.Name}' has no button");
        button?.OnClick.AddListener(click);
        Refresh();
    }

    protected override void OnEnable()
    {
        if (button is not null) Refresh();
    }

    /// <summary>The scene whose replay this button plays, or null when it cannot tell.</summary>
    public string? scene
    {
        get
        {
            if (where == Where.winPanel) return GameObject.Scene?.Name;
            if (Loader() is not { } l || GetComponentInParent<SetLevelMenu>() is not { } grid) return null;
            return LoadLevelOnClick.SceneName(grid.Transform.GetSiblingIndex() + 1, l.level);
        }
    }

    private LoadLevelOnClick? Loader() =>
        Transform.Parent is { ChildCount: > 0 } p ? p.GetChild(0).GameObject.GetComponent<LoadLevelOnClick>() : null;

    private void Refresh()
    {
        var open = where == Where.winPanel || Loader()?.GetComponent<UiButton>() is { Interactable: true };
        var show = open && scene is { } name && ReplayStore.current.Get(name) is not null;
        Transform.LocalScale = show ? Vector3.One : Vector3.Zero;
    }

    public void click()
    {
        ButtonClick.play();
        var scenes = SceneController.s;
        if (scene is not { } name || scenes is null)
        {
            Log.Error($"ReplayOnClick on '{GameObject.Name}': {(scenes is null ? "there is no scene controller" : "it does not know its sub-level")}");
            return;
        }
        ReplayRequest.Ask(name);
        if (where == Where.winPanel)
        {
            scenes.loadLevelName(name);
            return;
        }
        if (LevelManager.s is { } manager && Loader() is { } l && GetComponentInParent<SetLevelMenu>() is { } grid)
        {
            manager.selectedLevel = grid.Transform.GetSiblingIndex();
            if (manager.selected is { } record) record.selectedSubLevel = l.level - 1;
        }
        scenes.loadLevel(name);
    }
}
