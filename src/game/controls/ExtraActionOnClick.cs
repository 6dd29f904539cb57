using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A button of the level frame beyond the standard actions: undo, redo, fast-forward, hint and the key help.
/// Like the standard buttons it plays the click, then acts; the keyboard presses the same buttons. Each shows
/// itself (scale 1) only in the states where its action means something and is interactable only while the
/// action can be taken now.
/// </summary>
public sealed class ExtraActionOnClick : Behaviour
{
    public enum ExtraAction
    {
        undo = 0,
        redo = 1,
        fastForward = 2,
        hint = 3,
        help = 4,
    }

    public ExtraAction action = ExtraAction.help;

    /// <summary>Hidden outside the states where the action means something (a button on the help card keeps it false).</summary>
    public bool hideWhenUnused = true;

    private UiButton? button;
    private bool? shown;

    protected override void Start()
    {
        button = GetComponent<UiButton>();
        if (button is null) Log.Error($"ExtraActionOnClick ({action}) on '{GameObject.Name}' has no button");
        button?.OnClick.AddListener(click);
        Refresh();
    }

    /// <summary>Plays the click, then performs <see cref="action"/> if it can be taken now.</summary>
    public void click()
    {
        ButtonClick.play();
        switch (action)
        {
            case ExtraAction.undo:
                PlacementHistory.s?.Undo();
                break;
            case ExtraAction.redo:
                PlacementHistory.s?.Redo();
                break;
            case ExtraAction.fastForward:
                FastForward.s?.Toggle();
                break;
            case ExtraAction.hint:
                HintController.s?.RequestHint();
                break;
            case ExtraAction.help:
                HelpOverlay.s?.Toggle();
                break;
        }
    }

    /// <summary>The action's button is on the screen now.</summary>
    public bool isShown
    {
        get
        {
            if (!hideWhenUnused) return true;
            var game = GameController.s;
            return action switch
            {
                ExtraAction.undo or ExtraAction.redo => game is { state: State.start or State.pausedFromStart },
                ExtraAction.hint => game is { state: State.start or State.pausedFromStart } && HintController.s is { hasSolution: true },
                ExtraAction.fastForward => game is { state: State.play or State.pausedFromPlay, IsWon: false },
                _ => game is not { state: State.intro or State.end },
            };
        }
    }

    /// <summary>The action can be taken now.</summary>
    public bool isAvailable => action switch
    {
        ExtraAction.undo => PlacementHistory.s is { canUndo: true },
        ExtraAction.redo => PlacementHistory.s is { canRedo: true },
        ExtraAction.fastForward => FastForward.running,
        ExtraAction.hint => HintController.s is { canHint: true },
        _ => true,
    };

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        var show = isShown;
        if (shown != show)
        {
            shown = show;
            Transform.LocalScale = show ? Vector3.One : Vector3.Zero;
        }
        if (button is not null) button.Interactable = show && isAvailable;
    }
}
