using Tinkerfall.Desktop.Audio;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Host;

internal static partial class DesktopAudio
{
    static partial void CreateOutput(ref IAudioOutput? output) => output = new RaylibAudioOutput();
}
