using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>Writes <see cref="value"/> under <see cref="prefName"/> in the preference store on every click.</summary>
public sealed class SetPlayerPrefOnClick : Behaviour
{
    public string prefName = "";
    public int value;

    private UiButton? button;

    protected override void Start()
    {
        button = GetComponent<UiButton>();
        if (button is null) Log.Error($"SetPlayerPrefOnClick on '{GameObject.Name}' has no button");
        button?.OnClick.AddListener(click);
    }

    public void click() => Prefs.SetInt(prefName, value);
}
