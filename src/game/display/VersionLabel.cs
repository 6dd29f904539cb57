using System.Reflection;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>Shows the game's version on its label: the one the whole build is stamped with, as "Version 1.2.3".</summary>
public sealed class VersionLabel : Behaviour
{
    /// <summary>The version, without source-control details the build may add after a '+'.</summary>
    public static string Version { get; } = Read();

    public string Prefix = "Version ";

    protected override void Start()
    {
        // The prefix is translated with its blank for the number, as the text catalogue lists it ("Version {0}").
        if (GetComponent<Label>() is { } label) TranslatedText.Show(label, Prefix + "{0}", Version);
        else Log.Error($"VersionLabel on '{GameObject.Name}' has no Label");
    }

    private static string Read()
    {
        var text = typeof(VersionLabel).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var plus = text.IndexOf('+');
        return plus < 0 ? text : text[..plus];
    }
}
