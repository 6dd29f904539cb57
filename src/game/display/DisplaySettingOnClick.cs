using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A settings button that steps through the choices of one of the window's preferences (the frame cap,
/// multisampling): each click takes the next choice in <see cref="Values"/> and the child label named "Value" shows
/// it in the player's language. The window reads the preference itself; a stored value that is not one of the
/// choices shows as the first choice and the next click moves on from there.
/// </summary>
public sealed class DisplaySettingOnClick : Behaviour
{
    /// <summary>The preference key.</summary>
    public string Key = "";

    /// <summary>The choices, in the order clicks step through them; the first is what an unset preference means.</summary>
    public int[] Values = [];

    public string[] English = [];
    public string[] Indonesian = [];

    private Label? _value;
    private int _shownLanguage = -1;
    private int _shownIndex = -1;

    protected override void Start()
    {
        if (Values.Length == 0 || English.Length != Values.Length || Indonesian.Length != Values.Length)
            Log.Error($"DisplaySettingOnClick on '{GameObject.Name}' needs as many English and Indonesian texts as values ({Values.Length})");
        if (GetComponent<UiButton>() is { } button) button.OnClick.AddListener(Click);
        else Log.Error($"DisplaySettingOnClick on '{GameObject.Name}' has no button");
        _value = Transform.Find("Value")?.GameObject.GetComponent<Label>();
        Show();
    }

    protected override void LateUpdate() => Show();

    /// <summary>Where the stored preference stands among the choices (0 when it is none of them).</summary>
    public int Index => Math.Max(0, Array.IndexOf(Values, Prefs.GetInt(Key, Values.Length > 0 ? Values[0] : 0)));

    public void Click()
    {
        if (Values.Length == 0) return;
        ButtonClick.play();
        Prefs.SetInt(Key, Values[(Index + 1) % Values.Length]);
        Show();
    }

    private void Show()
    {
        if (_value is null || Values.Length == 0) return;
        var language = Prefs.GetInt(SetTextLanguage.LANGUAGE_KEY);
        var index = Index;
        if (index == _shownIndex && language == _shownLanguage) return;
        var texts = language == SetTextLanguage.INDONESIAN ? Indonesian : English;
        _value.Text = index < texts.Length ? texts[index] : Values[index].ToString(System.Globalization.CultureInfo.InvariantCulture);
        (_shownIndex, _shownLanguage) = (index, language);
    }
}
