using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Closes or swaps a panel: with <see cref="enable"/> clear a click deactivates <see cref="disabledObject"/>;
/// with it set, the click activates <see cref="disabledObject"/> and then deactivates the button's own object.
/// </summary>
public sealed class DisableEnableOtherOnClick : Behaviour
{
    public bool enable;
    public GameObject? disabledObject;

    private UiButton? button;

    protected override void Start()
    {
        button = GetComponent<UiButton>();
        if (button is null) Log.Error($"DisableEnableOtherOnClick on '{GameObject.Name}' has no button");
        button?.OnClick.AddListener(click);
    }

    public void click()
    {
        if (disabledObject is null) Log.Warn($"DisableEnableOtherOnClick on '{GameObject.Name}' has no other object");
        if (!enable)
        {
            disabledObject?.SetActive(false);
            return;
        }
        disabledObject?.SetActive(true);
        GameObject.SetActive(false);
    }
}
