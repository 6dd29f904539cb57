using Tinkerfall.Desktop.Commands;
using Tinkerfall.Desktop.Host;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop;

/// <summary>The tinkerfall executable: plays the game, or runs one of its tool commands.</summary>
public static partial class Program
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
            switch (line.Command)
            {
                case "play":
                    return PlayCommand.Run(line);
                case "shot":
                    return ShotCommand.Run(line);
                case "verify":
                    return VerifyCommand.Run(line);
                case "analyse":
                    return AnalyseCommand.Run(line);
                case "edit":
                    return EditCommand.Run(line);
                case "playthrough":
                    return PlaythroughCommand.Run(line);
                case "first-frame" or "bench-draw": return BenchCommands.Run(line);
                case "bench-idle": return IdleBenchCommand.Run(line);
            }
            var code = -1;
            RunOtherCommand(line, ref code);
            if (code >= 0) return code;
            Console.Error.WriteLine($"unknown command '{line.Command}'\n{CommandLine.Usage}");
            return 2;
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

    /// <summary>Commands that other parts of the desktop add (the audio test); sets <paramref name="exitCode"/> when it ran one.</summary>
    static partial void RunOtherCommand(CommandLine line, ref int exitCode);
}
