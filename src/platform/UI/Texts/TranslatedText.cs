namespace Tinkerfall.Platform;

/// <summary>
/// Keeps the label on its object showing <see cref="English"/> in the player's language (with <see cref="Values"/>
/// put into its {0}, {1}...), following a change of language at the end of the frame it happened in. For labels
/// that code fills; scene labels carry both their texts instead.
/// </summary>
public sealed class TranslatedText : Behaviour
{
    public string English = "";

    /// <summary>What goes into the text's {0}, {1}...; empty for a text without any.</summary>
    public string[] Values = [];

    private int _shown = -1;
    private string? _for;
    private string[]? _with;

    /// <summary>Makes <paramref name="label"/> show <paramref name="english"/> (with <paramref name="values"/>) in the player's language from now on.</summary>
    public static void Show(Label label, string english, params string[] values)
    {
        var t = label.GetComponent<TranslatedText>() ?? label.GameObject.AddComponent<TranslatedText>();
        t.English = english;
        t.Values = values;
        t.Apply();
    }

    protected internal override void Start() => Apply();

    protected internal override void LateUpdate() => Apply();

    private void Apply()
    {
        if (IsDestroyed) return;
        var language = Texts.Language;
        if (language == _shown && ReferenceEquals(_for, English) && ReferenceEquals(_with, Values)) return;
        if (GetComponent<Label>() is not { } label) return;
        label.Text = Values.Length == 0 ? Texts.Pick(English) : Texts.Format(English, Values);
        _shown = language;
        _for = English;
        _with = Values;
    }
}
