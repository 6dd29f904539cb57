using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A button of the rate window: with <see cref="rate"/> set it calls <see cref="RateController.rate"/> on the
/// controller above it, otherwise <see cref="RateController.disable"/>. It plays the button click first.
/// </summary>
public sealed class RateWindowButton : Behaviour
{
    public bool rate;

    private UiButton? button;
    private RateController? controller;

    protected override void Start()
    {
        button = GetComponent<UiButton>();
        controller = GetComponentInParent<RateController>();
        if (button is null) Log.Error($"RateWindowButton on '{GameObject.Name}' has no button");
        if (controller is null) Log.Error($"RateWindowButton on '{GameObject.Name}' has no RateController above it");
        button?.OnClick.AddListener(click);
    }

    public void click()
    {
        ButtonClick.play();
        if (controller is null) return;
        if (rate) controller.rate();
        else controller.disable();
    }
}
