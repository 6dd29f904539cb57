namespace Tinkerfall.Desktop.Host;

/// <summary>
/// Whether a window can open here. On Linux and the BSDs a window needs an X or Wayland display named in the
/// environment; without one the windowing library fails inside its start and the process would die there.
/// </summary>
internal static class Display
{
    public const string Missing = "no display found: set DISPLAY or run under a desktop session";

    /// <summary>True when the environment names a display (always on Windows and macOS, which need none named).</summary>
    public static bool Named(Func<string, string?> environment, bool needsNamedDisplay)
    {
        if (!needsNamedDisplay) return true;
        return !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
    }

    public static bool Named() => Named(Environment.GetEnvironmentVariable, !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS());
}

/// <summary>The window could not open: the command exits 1 with <see cref="Exception.Message"/> as its one line.</summary>
internal sealed class NoDisplayException(string message) : Exception(message);
