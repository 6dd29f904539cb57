using Tinkerfall.Desktop.Commands;
using Tinkerfall.Desktop.Host;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop;

/// <summary>The tinkerfall executable: plays the game, or runs one of its tool commands.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        DesktopLog.InstallCrashHandler();
        try
        {
            var line = CommandLine.Parse(args);
            if (line.Flag("--version"))
            {
                Console.WriteLine($"tinkerfall {DesktopLog.Version}");
                return 0;
            }
            if (line.Flag("--help"))
            {
                Console.WriteLine(CommandLine.UsageOf(line.Command));
                return 0;
            }
            if (Commands.TryGetValue(line.Command, out var run)) return run(line);
            Console.Error.WriteLine($"unknown command '{line.Command}'\n{CommandLine.Usage}");
            return 2;
        }
        catch (HomeFolderInUseException e)
        {
            Console.Error.WriteLine($"tinkerfall: {e.Message}");
            return 1;
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"tinkerfall: {e.Message}");
            return 2;
        }
        catch (Exception e) when (e is SceneFileException or DirectoryNotFoundException or FileNotFoundException or NoDisplayException)
        {
            Console.Error.WriteLine($"tinkerfall: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            // The last chance: the whole exception goes to the log, the player gets one line and a notice.
            DesktopLog.Crash(e);
            return 70;
        }
    }

    /// <summary>Every command of the executable; "play" is the one without a name on the command line.</summary>
    internal static readonly IReadOnlyDictionary<string, Func<CommandLine, int>> Commands = new Dictionary<string, Func<CommandLine, int>>(StringComparer.Ordinal)
    {
        ["play"] = PlayCommand.Run,
        ["shot"] = ShotCommand.Run,
        ["verify"] = VerifyCommand.Run,
        ["analyse"] = AnalyseCommand.Run,
        ["edit"] = EditCommand.Run,
        ["playthrough"] = PlaythroughCommand.Run,
        ["audio-test"] = AudioTestCommand.Run,
        // Measuring the window: the benchmark suite runs these as child processes.
        ["first-frame"] = BenchCommands.Run,
        ["bench-draw"] = BenchCommands.Run,
        ["bench-idle"] = IdleBenchCommand.Run,
    };
}
