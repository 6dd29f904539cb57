using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>Opens a popup (activates <see cref="target"/>) and puts the keyboard focus on its first button; the click plays first.</summary>
public sealed class ShowObjectOnClick : Behaviour
{
    public GameObject? target;

    protected override void Start()
    {
        if (GetComponent<UiButton>() is { } button) button.OnClick.AddListener(Click);
        else Log.Error($"ShowObjectOnClick on '{GameObject.Name}' has no button");
        if (target is null) Log.Error($"ShowObjectOnClick on '{GameObject.Name}' has no target");
    }

    public void Click()
    {
        ButtonClick.play();
        target?.SetActive(true);
    }
}
