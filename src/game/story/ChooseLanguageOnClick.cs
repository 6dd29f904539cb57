using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// One of the first scene's language buttons: at its first frame it takes the button on its own object and, on
/// click, calls <see cref="SettingFirstTime.setToEnglish"/> or <see cref="SettingFirstTime.setToIndonesia"/>.
/// </summary>
public sealed class ChooseLanguageOnClick : Behaviour
{
    /// <summary>The chooser to call; when not set, the first one found on this object or above it.</summary>
    public SettingFirstTime? target;
    /// <summary>1 English, 2 Indonesian.</summary>
    public int language = SetTextLanguage.ENGLISH;

    /// <summary>Sound number of the button click.</summary>
    public const int BUTTON_CLICK = 19;

    protected override void Start()
    {
        target ??= GetComponentInParent<SettingFirstTime>();
        if (GetComponent<UiButton>() is { } button) button.OnClick.AddListener(click);
        else Log.Error($"ChooseLanguageOnClick on '{GameObject.Name}' has no UiButton on its object");
        if (language is not (SetTextLanguage.ENGLISH or SetTextLanguage.INDONESIAN))
            Log.Error($"ChooseLanguageOnClick on '{GameObject.Name}': language {language} is neither 1 (English) nor 2 (Indonesian); it chooses English");
    }

    public void click()
    {
        SoundController.s?.playSound(BUTTON_CLICK);
        if (target is null)
        {
            Log.Error($"ChooseLanguageOnClick on '{GameObject.Name}' finds no SettingFirstTime to call");
            return;
        }
        if (language == SetTextLanguage.INDONESIAN) target.setToIndonesia();
        else target.setToEnglish();
    }
}
