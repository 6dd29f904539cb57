namespace Tinkerfall.Platform;

/// <summary>Named layers. Numbers 0-31; layer masks have bit n set for layer n.</summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>User-interface elements.</summary>
    public const int UI = 5;

    public static int Mask(int layer) => 1 << layer;

    /// <summary>Looks up a layer by its name ("UI", "Default") or its number written as text.</summary>
    public static bool TryParse(string text, out int layer)
    {
        switch (text)
        {
            case "UI": layer = UI; return true;
            case "Default": layer = Default; return true;
        }
        return int.TryParse(text, out layer) && layer is >= 0 and <= 31;
    }

    public static string NameOf(int layer) => layer switch { UI => "UI", Default => "Default", _ => layer.ToString() };
}
