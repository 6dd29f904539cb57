using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>A label that carries its English and Indonesian text. (Skeleton: the language work fills it in.)</summary>
public sealed class SetTextLanguage : Behaviour
{
    public static SetTextLanguage? s;

    public string english = "";
    public string indonesia = "";

    public void _reset() { }
}
