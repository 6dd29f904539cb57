namespace Tinkerfall.Platform;

/// <summary>
/// The platform's one way to the console: the log's echo, and the warning about a home folder that cannot be
/// made, which comes before any log exists. Everything else the platform says goes to the run's log.
/// </summary>
internal static class StandardError
{
#pragma warning disable RS0030 // the sanctioned use of the console
    public static void WriteLine(string line) => Console.Error.WriteLine(line);
#pragma warning restore RS0030
}
