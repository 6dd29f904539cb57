using Tinkerfall.Desktop.Audio;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Host;

/// <summary>The sound output of the window's runs: Raylib's audio device.</summary>
internal static class DesktopAudio
{
    public static IAudioOutput Create() => new RaylibAudioOutput();
}
