using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Host;

/// <summary>The sound output of the window's runs: Raylib's when this build has it, none otherwise.</summary>
internal static partial class DesktopAudio
{
    public static IAudioOutput? Create()
    {
        IAudioOutput? output = null;
        CreateOutput(ref output);
        return output;
    }

    static partial void CreateOutput(ref IAudioOutput? output);
}
