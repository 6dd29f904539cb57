using Raylib_cs;

namespace Tinkerfall.Desktop.Audio;

/// <summary>The process's one audio device: opened on first use and kept until the process ends.</summary>
internal static class AudioDevice
{
    private static bool s_tried;
    private static bool s_ready;

    /// <summary>Opens the device the first time; true when it works.</summary>
    public static bool Open()
    {
        if (!s_tried)
        {
            s_tried = true;
            Raylib.InitAudioDevice();
            s_ready = Raylib.IsAudioDeviceReady();
        }
        return s_ready;
    }

    /// <summary>Closes the device (the self-test, before it exits).</summary>
    public static void Close()
    {
        if (s_ready) Raylib.CloseAudioDevice();
        s_ready = false;
    }
}
