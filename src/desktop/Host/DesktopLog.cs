using System.Runtime.InteropServices;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Host;

/// <summary>
/// The process's one log: tinkerfall.log in the home folder (timestamped, capped, see <see cref="GameLog"/>), shared
/// by every run of the game the process makes. Its header line names the build and the machine it runs on.
/// </summary>
internal static class DesktopLog
{
    private static readonly Lazy<GameLog> s_shared = new(Open, LazyThreadSafetyMode.ExecutionAndPublication);
    private static int s_headerWritten;

    public static GameLog Shared => s_shared.Value;

    /// <summary>The version players see: the one set once for the whole build, as the settings panel shows it.</summary>
    public static string Version => Tinkerfall.Game.VersionLabel.Version;

    private static GameLog Open()
    {
        var home = RuntimeOptions.DefaultHomeFolder();
        try
        {
            Directory.CreateDirectory(home);
            return new GameLog(Path.Combine(home, "tinkerfall.log"), echoToStderr: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"[warn] home folder {home} cannot be made ({e.Message}); the log goes to the console only");
            return new GameLog(null, echoToStderr: true);
        }
    }

    /// <summary>The header line: version, system, .NET and the renderer; written once per process.</summary>
    public static void Header(string renderer)
    {
        if (Interlocked.Exchange(ref s_headerWritten, 1) != 0) return;
        Shared.Info($"Tinkerfall {Version} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), " +
            $".NET {Environment.Version}, renderer {renderer}");
    }

    /// <summary>
    /// Writes an exception nothing caught to the log, whole, and tells the player in one line where to find it.
    /// Used by Main's last-chance catch and by the handler for exceptions on other threads.
    /// </summary>
    public static void Crash(Exception e)
    {
        try
        {
            Shared.Error($"the game stopped on an error it did not expect: {e}");
        }
        catch (Exception logging) when (logging is IOException or UnauthorizedAccessException)
        {
            // The console line below is all that is left.
        }
        var where = Shared.FilePath is { } file ? $"; the details are in {file}" : "";
        var line = $"the game stopped on an error ({e.GetType().Name}: {e.Message}){where}";
        Console.Error.WriteLine("tinkerfall: " + line);
        CrashNotice.Show(char.ToUpperInvariant(line[0]) + line[1..] + ".");
    }

    /// <summary>Catches what other threads throw, so even that leaves its trace in the log.</summary>
    public static void InstallCrashHandler() =>
        AppDomain.CurrentDomain.UnhandledException += (_, args) =>
        {
            if (args.ExceptionObject is Exception e) Crash(e);
        };
}
