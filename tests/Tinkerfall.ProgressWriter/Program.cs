using Tinkerfall.Game;
using Tinkerfall.Platform;

namespace Tinkerfall.ProgressWriter;

/// <summary>
/// Usage: Tinkerfall.ProgressWriter HOME plain|scrambled. Starts a run on HOME with one level of eight sub-levels,
/// then rewrites its progress file forever through the game's own saving path. Before each write it prints
/// "writing N", after it "wrote N", so whoever kills it knows which contents the file may hold.
/// </summary>
public static class Program
{
    public const string FileName = "progress.dat";

    /// <summary>The lines written in round <paramref name="round"/>: four to eight lines that spell the round in base 4.</summary>
    public static string[] Lines(long round)
    {
        var count = 4 + (int)(round % 5);
        var lines = new string[count];
        var rest = round;
        for (var k = 0; k < count; k++)
        {
            lines[k] = "1 " + (rest % 4);
            rest /= 4;
        }
        return lines;
    }

    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[1] is not ("plain" or "scrambled"))
        {
            Console.Error.WriteLine("usage: Tinkerfall.ProgressWriter HOME plain|scrambled");
            return 2;
        }
        var home = args[0];
        var content = Path.Combine(home, "content");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        File.WriteAllText(Path.Combine(content, "scenes", "registry.json"), """{ "first": "empty", "scenes": { "empty": "empty.json" } }""");
        File.WriteAllText(Path.Combine(content, "scenes", "empty.json"), """{ "objects": [] }""");

        using var game = new HeadlessGame(content, homeFolder: home, componentAssemblies: [typeof(GameAssembly).Assembly]);
        game.With(() =>
        {
            var manager = GameObject.Create("Manager").AddComponent<LevelManager>();
            manager.encrypted = args[1] == "scrambled";
            manager.levels = [new Level { fileName = FileName, levelTitle = "Crash", totalLevels = 8 }];
            manager.setup();
            var level = manager.levels[0];
            // What the run read at start-up: the test checks that it is the content it expects.
            Console.WriteLine("read " + string.Join(",", level.levelDB));
            for (long round = 1; ; round++)
            {
                level.levelDB = Lines(round);
                Console.WriteLine("writing " + round);
                level.saveData();
                Console.WriteLine("wrote " + round);
            }
        });
        return 0;
    }
}
