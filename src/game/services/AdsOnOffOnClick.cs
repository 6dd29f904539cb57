using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The settings switch for the house ads: each click turns them off or on again (the "Ads" preference, 1 = off).
/// Child 0 is the off mark, shown while they are off. Ads already on the screen go away at once.
/// </summary>
public sealed class AdsOnOffOnClick : Behaviour
{
    private UiButton? button;

    protected override void Start()
    {
        button = GetComponent<UiButton>();
        if (button is null) Log.Error($"AdsOnOffOnClick on '{GameObject.Name}' has no button");
        button?.OnClick.AddListener(click);
        ShowOffMark();
    }

    public void click()
    {
        ButtonClick.play();
        Prefs.SetInt(AdsSdk.PreferenceKey, adsOff ? 0 : 1);
        ShowOffMark();
    }

    /// <summary>The player switched the house ads off.</summary>
    public static bool adsOff => Prefs.GetInt(AdsSdk.PreferenceKey) == 1;

    private void ShowOffMark()
    {
        if (Transform.ChildCount > 0) Transform.GetChild(0).GameObject.SetActive(adsOff);
    }
}
