using System.Runtime.InteropServices;
using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Host;

/// <summary>
/// The window's drawing settings, kept as preferences: the frame cap ("FrameCap": 0 for the default of 60 frames a
/// second, 30, 60, 120, or -1 for no cap) and multisampling ("Msaa": 0 automatic, 1 on, 2 off). Automatic
/// multisampling is on where drawing is cheap and off on a software renderer, where it about doubles the cost of
/// every frame. Which renderer a machine has is only known once a window is open, and multisampling has to be
/// chosen before that, so the renderer seen last time is noted in the cache folder (never the data folder).
/// </summary>
internal static class VideoSettings
{
    public const string FrameCapKey = "FrameCap";
    public const string MsaaKey = "Msaa";
    public const int DefaultFrameCap = 60;
    public const int Uncapped = -1;

    public const int MsaaAuto = 0;
    public const int MsaaOn = 1;
    public const int MsaaOff = 2;

    /// <summary>Frames per second for a FrameCap preference; null means no cap. Values the game never writes read as the default.</summary>
    public static int? FrameCap(int preference) => preference switch
    {
        Uncapped => null,
        30 or 60 or 120 => preference,
        _ => DefaultFrameCap,
    };

    /// <summary>Whether to ask for multisampling, from the preference and the renderer noted last time (null: none yet).</summary>
    public static bool WantsMsaa(int preference, bool? softwareLastTime, bool softwareGuess) => preference switch
    {
        MsaaOn => true,
        MsaaOff => false,
        _ => !(softwareLastTime ?? softwareGuess),
    };

    /// <summary>Renderer names of the software rasterisers (Mesa's llvmpipe, softpipe and swrast, Windows' GDI one).</summary>
    public static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("software", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A guess before any window has opened: on Linux, a machine without a GPU render node draws in software; a
    /// session on a virtual X server (no GPU there either) names itself in the display's number only, so that guess
    /// is corrected by the note after the first window.
    /// </summary>
    public static bool SoftwareGuess() =>
        OperatingSystem.IsLinux() && !(Directory.Exists("/dev/dri") && Directory.GetFiles("/dev/dri", "renderD*").Length > 0);

    /// <summary>One preference read straight from prefs.txt, before any run of the game exists (the window opens first).</summary>
    public static int PeekPreference(string home, string key)
    {
        try
        {
            // Through the capped reader: a pipe, a link or a gigabyte there is the preference store's to report, and
            // here only means the defaults.
            var bytes = SafeFile.ReadBytes(Path.Combine(home, "prefs.txt"), Preferences.ReadCap);
            if (bytes is null) return 0;
            foreach (var line in System.Text.Encoding.UTF8.GetString(bytes).Split('\n'))
            {
                var eq = line.IndexOf('=');
                if (eq > 0 && line.AsSpan(0, eq).Trim().SequenceEqual(key) && int.TryParse(line.AsSpan(eq + 1).Trim(), out var v)) return v;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable file is the preference store's to report; here it means the defaults.
        }
        return 0;
    }

    /// <summary>The cache folder: $TINKERFALL_CACHE, else the system's per-user cache folder for Tinkerfall.</summary>
    public static string CacheFolder()
    {
        var env = Environment.GetEnvironmentVariable("TINKERFALL_CACHE");
        if (!string.IsNullOrEmpty(env)) return env;
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Tinkerfall", "Cache");
        var user = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS()) return Path.Combine(user, "Library", "Caches", "Tinkerfall");
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        return Path.Combine(string.IsNullOrEmpty(xdg) ? Path.Combine(user, ".cache") : xdg, "Tinkerfall");
    }

    private static string NoteFile() => Path.Combine(CacheFolder(), "renderer.txt");

    /// <summary>The renderer's name is one short line.</summary>
    private const long NoteReadCap = 4096;

    /// <summary>Whether the renderer noted last time was a software one; null when nothing is noted.</summary>
    public static bool? SoftwareLastTime()
    {
        try
        {
            var file = NoteFile();
            return SafeFile.ReadBytes(file, NoteReadCap) is { } note ? IsSoftware(System.Text.Encoding.UTF8.GetString(note)) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Notes the renderer for the next start; a cache that cannot be written only costs a guess.</summary>
    public static void NoteRenderer(string renderer)
    {
        try
        {
            var file = NoteFile();
            if (SafeFile.ReadBytes(file, NoteReadCap) is { } note && System.Text.Encoding.UTF8.GetString(note) == renderer) return;
            // A unique temporary, never through a link planted in the cache folder.
            SafeFile.WriteAtomic(file, System.Text.Encoding.UTF8.GetBytes(renderer), CacheFolder(), note => Console.Error.WriteLine($"[warn] {note}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Next start guesses again.
        }
    }

    /// <summary>The GL renderer and version strings of the open window (Raylib's loader exports the GL entry points).</summary>
    public static unsafe string Renderer()
    {
        const uint glRenderer = 0x1F01, glVersion = 0x1F02;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "glad_glGetString", out var slot)) return "unknown";
        var getString = *(delegate* unmanaged<uint, byte*>*)slot;
        if (getString == null) return "unknown";
        var name = Marshal.PtrToStringUTF8((nint)getString(glRenderer)) ?? "unknown";
        var version = Marshal.PtrToStringUTF8((nint)getString(glVersion));
        return version is null ? name : $"{name}, GL {version}";
    }
}
