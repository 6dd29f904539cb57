namespace Tinkerfall.Bench;

/// <summary>Benchmarks of the game, run in Release: dotnet run -c Release --project bench.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        System.Console.WriteLine("no benchmarks yet");
        return 0;
    }
}
