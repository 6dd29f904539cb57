using System.Diagnostics;
using Tinkerfall.Bench.Harness;

namespace Tinkerfall.Bench.Loading;

/// <summary>How long one scene takes from its file to its first frame.</summary>
/// <param name="FirstMs">the first load of the scene in a run that has been through the first scene and the menu</param>
/// <param name="Ms">loads after the first (file read, parse, build, wake, one frame)</param>
/// <param name="AsyncFrames">frames of 1/60 s from the load request to the first frame of the scene, as the game loads it</param>
public sealed record SceneLoadResult(string Scene, double FirstMs, Samples Ms, int AsyncFrames, string? Note);

/// <summary>
/// Scene load time: the menu and every measured level scene loaded in a run that came through the first scene
/// and the menu (so the run-long controllers are there, as for a player), timed from the load call to the end
/// of the scene's first frame. Also the frames the asynchronous load, which the game uses, spreads this over.
/// </summary>
public static class SceneLoads
{
    public const int Repeats = 7;

    public static List<SceneLoadResult> MeasureAll(IReadOnlyList<string> scenes)
    {
        var all = new List<string> { "menu" };
        all.AddRange(scenes);
        return all.Select(Measure).ToList();
    }

    public static SceneLoadResult Measure(string scene)
    {
        try
        {
            var game = BenchContent.NewGame();
            var samples = new Samples();
            double first = 0;
            for (var i = 0; i <= Repeats; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                game.Load(scene);
                game.Frame();
                var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (i == 0) first = ms;
                else samples.Add(ms);
                game.Frames(2);
            }
            var frames = 0;
            game.With(() => game.Runtime.Scenes.LoadAsync(scene));
            var before = game.Runtime.Scenes.Active;
            while (game.Runtime.Scenes.Active == before && frames < 600)
            {
                game.Frame();
                frames++;
            }
            return new SceneLoadResult(scene, first, samples, frames, null);
        }
        catch (Exception e)
        {
            return new SceneLoadResult(scene, double.NaN, new Samples(), -1, $"failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
