using System.Globalization;

namespace Tinkerfall.Platform;

/// <summary>
/// Texts that code shows, in the player's language: the preference <see cref="PreferenceKey"/> (2 Indonesian,
/// anything else English), looked up in the run's <see cref="TextCatalogue"/>. Call on the main thread of a run.
/// </summary>
public static class Texts
{
    public const string PreferenceKey = "Language";
    public const int English = 1;
    public const int Indonesian = 2;

    /// <summary>The language texts are shown in now.</summary>
    public static int Language => Prefs.GetInt(PreferenceKey);

    /// <summary><paramref name="english"/> in the player's language.</summary>
    public static string Pick(string english) => TextCatalogue.For(Runtime.Current).Pick(english, Language);

    /// <summary>
    /// A message with numbers or names in it: <paramref name="english"/> holds {0}, {1}... and is translated before
    /// the values are put in, so each language places them where its sentence needs them.
    /// </summary>
    public static string Format(string english, params object[] values) =>
        string.Format(CultureInfo.InvariantCulture, Pick(english), values);
}
