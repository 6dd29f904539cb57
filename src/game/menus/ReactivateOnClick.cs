using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A click switches <see cref="target"/> off and on again at the end of the frame, so that what it does on
/// activation (the sub-level grid choice of <see cref="SubLevelShow"/>) sees everything the click's other
/// listeners changed, whatever order they were added in.
/// </summary>
public sealed class ReactivateOnClick : Behaviour
{
    public GameObject? target;

    private UiButton? button;
    private bool pending;

    protected override void Start()
    {
        button = GetComponent<UiButton>();
        if (button is null) Log.Error($"ReactivateOnClick on '{GameObject.Name}' has no button");
        button?.OnClick.AddListener(click);
    }

    public void click() => pending = true;

    protected override void LateUpdate()
    {
        if (!pending) return;
        pending = false;
        if (target is null || target.IsDestroyed) return;
        target.SetActive(false);
        target.SetActive(true);
    }
}
