using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tinkerfall.Desktop.Host;

/// <summary>
/// Tells a player who started the game from a desktop, not a terminal, that it stopped: Windows shows a message box
/// (the game is a windowed program there, with no console to write to), macOS an alert. Elsewhere, and whenever a
/// terminal or a test harness is watching, the console line is the message.
/// </summary>
internal static partial class CrashNotice
{
    public static void Show(string message)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"))) return;
        try
        {
            if (OperatingSystem.IsWindows()) _ = MessageBox(0, message, "Tinkerfall", 0x10);
            else if (OperatingSystem.IsMacOS() && Console.IsErrorRedirected)
            {
                var script = $"display alert \"Tinkerfall stopped\" message \"{message.Replace("\\", "\\\\").Replace("\"", "\\\"")}\" as critical";
                using var p = Process.Start(new ProcessStartInfo("osascript", ["-e", script]) { UseShellExecute = false });
                p?.WaitForExit(60_000);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            // No way to show it: the log and the console line remain.
        }
    }

    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBox(nint owner, string text, string caption, uint type);
}
