using System.Runtime.InteropServices;
using Raylib_cs;

namespace Tinkerfall.Desktop.Audio;

/// <summary>The process's one audio device: opened on first use and kept until the process ends.</summary>
internal static partial class AudioDevice
{
    private static bool s_tried;
    private static bool s_ready;

    /// <summary>Opens the game library's device the first time; true when it works.</summary>
    public static bool Open(RaylibAudioApi api)
    {
        if (api != RaylibAudioApi.Main) return OpenQuietly(api);
        if (!s_tried)
        {
            s_tried = true;
            s_ready = OpenQuietly(api);
        }
        return s_ready;
    }

    /// <summary>Opens a library copy's device, its own errors kept off the console; true when it works.</summary>
    public static bool OpenQuietly(RaylibAudioApi api)
    {
        // Without a sound card the system's sound library writes a screenful of its own errors to the console
        // while the device is looked for; the game says it in one log line instead (see RaylibAudioOutput).
        using (QuietConsole.Begin())
        {
            api.SetTraceLogLevel(TraceLogLevel.Error);
            api.InitAudioDevice();
            api.SetTraceLogLevel(TraceLogLevel.Warning);
        }
        return api.IsAudioDeviceReady();
    }

    /// <summary>Closes the device (the self-test, before it exits).</summary>
    public static void Close()
    {
        if (s_ready) RaylibAudioApi.Main.CloseAudioDevice();
        s_ready = false;
    }
}

/// <summary>
/// Points the process's standard error at the null device for a while (Linux and macOS), for native libraries that
/// print there directly. Whatever the game itself logs meanwhile still reaches the log file and the console.
/// </summary>
internal static partial class QuietConsole
{
    private const int StandardError = 2;

    public static Scope Begin()
    {
        if (OperatingSystem.IsWindows()) return default;
        // .NET's error writer holds its own copy of the descriptor, taken when it is first used: made now, it keeps
        // the real console, so the game's own lines still reach it while the native library's go nowhere.
        Console.Error.Flush();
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
