using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A label that carries its English and its Indonesian text and shows the one of the "Language" preference
/// (2 is Indonesian, anything else English). After every frame it shows the current preference again, so a
/// language switch reaches every label by the end of the frame it happened in; a label that last read 0 (never
/// chosen) keeps its English text until something calls its <see cref="_reset"/>.
/// </summary>
public sealed class SetTextLanguage : Behaviour
{
    public const string LANGUAGE_KEY = "Language";
    public const int ENGLISH = 1;
    public const int INDONESIAN = 2;

    /// <summary>The label whose first frame ran most recently.</summary>
    private static readonly SharedInstance<SetTextLanguage> Shared = new();
    public static SetTextLanguage? s { get => Shared.Value; set => Shared.Value = value; }

    public string english = "";
    public string indonesia = "";

    private int lang;
    private Label? text;
    private bool missingLogged;

    /// <summary>The language number read at the last <see cref="_reset"/>.</summary>
    public int language => lang;

    protected override void Start()
    {
        s = this;
        _reset();
    }

    protected override void LateUpdate()
    {
        if (lang != 0) _reset();
    }

    /// <summary>Reads the preference and shows the matching text.</summary>
    public void _reset()
    {
        text = GetComponent<Label>();
        lang = Prefs.GetInt(LANGUAGE_KEY);
        if (text is null)
        {
            if (!missingLogged) Log.Error($"SetTextLanguage on '{GameObject.Name}' has no Label on its object; nothing to translate");
            missingLogged = true;
            return;
        }
        text.Text = lang == INDONESIAN ? indonesia : english;
    }
}
