using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tinkerfall.Desktop.Audio;

/// <summary>The process's one audio device: opened on first use and kept until the process ends.</summary>
internal static partial class AudioDevice
{
    private static bool s_tried;
    private static bool s_ready;

    /// <summary>Opens the device the first time; true when it works.</summary>
    public static bool Open()
    {
        if (!s_tried)
        {
            s_tried = true;
            // Without a sound card the system's sound library writes a screenful of its own errors to the console
            // while the device is looked for; the game says it in one log line instead (see RaylibAudioOutput).
            using (QuietConsole.Begin())
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Error);
                Raylib.InitAudioDevice();
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            }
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

/// <summary>
/// Points the process's standard error at the null device for a while (Linux and macOS), for native libraries that
/// print there directly. Whatever the game itself logs meanwhile still reaches the log file.
/// </summary>
internal static partial class QuietConsole
{
    private const int StandardError = 2;

    public static Scope Begin()
    {
        if (OperatingSystem.IsWindows()) return default;
        try
        {
            var saved = Dup(StandardError);
            if (saved < 0) return default;
            var devNull = Open("/dev/null", 1);
            if (devNull < 0 || Dup2(devNull, StandardError) < 0)
            {
                if (devNull >= 0) Close(devNull);
                Close(saved);
                return default;
            }
            Close(devNull);
            return new Scope(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return default;
        }
    }

    public readonly struct Scope(int saved) : IDisposable
    {
        public void Dispose()
        {
            if (saved <= 0) return;
            Console.Error.Flush();
            Dup2(saved, StandardError);
            Close(saved);
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int from, int to);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
