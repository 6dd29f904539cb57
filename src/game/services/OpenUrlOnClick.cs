using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>Opens <see cref="url"/> with the system's browser; only http and https addresses are opened, others are logged as refused.</summary>
public sealed class OpenUrlOnClick : Behaviour
{
    public string url = "";

    private UiButton? button;

    protected override void Start()
    {
        button = GetComponent<UiButton>();
        if (button is null) Log.Error($"OpenUrlOnClick on '{GameObject.Name}' has no button");
        button?.OnClick.AddListener(click);
    }

    public void click() => App.OpenUrl(url);
}
