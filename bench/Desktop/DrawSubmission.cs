using System.Diagnostics;
using System.Text.Json;
using Tinkerfall.Bench.Harness;
using Tinkerfall.Game;
using Tinkerfall.Platform;

namespace Tinkerfall.Bench.Desktop;

/// <summary>One scene's drawing in the window, for one stretch (placing or playing).</summary>
/// <param name="BuildUs">from the end of the game's frame until the last batch is handed to GL (our drawing code, Raylib's batching and flushes)</param>
/// <param name="FrameUs">the whole window frame: game, drawing, swap (llvmpipe rasterises on the CPU, so this is not a GPU figure)</param>
public sealed record DrawResult(string Scene, string Stretch, Samples BuildUs, Samples FrameUs, Samples DrawCalls);

/// <summary>
/// Desktop drawing, measured in a child <c>tinkerfall bench-draw</c> under the bench's display: the busiest scenes
/// (most world drawables and interface graphics while placing, counted headless) are played in the window and
/// every frame's draw submission time and GL draw calls are reported.
/// </summary>
public static class DrawSubmission
{
    public const int Busiest = 3;

    /// <summary>Scenes by what they draw while placing (world drawables plus interface graphics), most first.</summary>
    public static List<(string Scene, int Items)> ByDrawables(IReadOnlyList<string> scenes)
    {
        var counts = new List<(string, int)>();
        foreach (var scene in scenes)
        {
            try
            {
                var game = BenchContent.NewGame();
                game.Load(scene);
                game.RunUntil(() => GameController.s is { state: State.start }, 30f);
                game.Frames(30);
                var n = game.With(() =>
                {
                    var world = new List<IWorldDrawable>();
                    var ui = new List<UiGraphic>();
                    game.Runtime.Module<RenderWorld>()?.CollectDrawables(world);
                    game.Runtime.Module<UiSystem>()?.CollectGraphics(ui);
                    return world.Count + ui.Count;
                });
                counts.Add((scene, n));
            }
            catch (Exception e) when (e is SceneFileException or InvalidOperationException)
            {
                counts.Add((scene, -1));
            }
        }
        return counts.OrderByDescending(c => c.Item2).ToList();
    }

    public static (List<DrawResult> Results, string? Note) Measure(DesktopProcess desktop, IReadOnlyList<string> scenes, int frames = 180)
    {
        var exe = DesktopProcess.Executable();
        if (exe is null) return ([], "the desktop is not built (src/desktop/bin/Release)");
        if (desktop.Display(out var why) is null) return ([], why);
        var home = Path.Combine(Path.GetTempPath(), "tinkerfall-bench-draw-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, "prefs.txt"), "Language=1\n");
        var args = new List<string> { "bench-draw", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        foreach (var s in scenes) args.AddRange(["--scene", s]);
        var results = new List<DrawResult>();
        try
        {
            using var p = Process.Start(desktop.Start(exe, home, args.ToArray()))!;
            var err = p.StandardError.ReadToEndAsync();
            while (p.StandardOutput.ReadLine() is { } line)
            {
                if (!line.StartsWith('{')) continue;
                using var doc = JsonDocument.Parse(line);
                var r = doc.RootElement;
                var build = Read(r, "buildUs");
                var flush = Read(r, "flushUs");
                var submit = new Samples();
                for (var i = 0; i < build.Count; i++) submit.Add(build.Values[i] + flush.Values[i]);
                results.Add(new DrawResult(r.GetProperty("scene").GetString()!, r.GetProperty("stretch").GetString()!,
                    submit, Read(r, "frameUs"), Read(r, "drawCalls")));
            }
            if (!p.WaitForExit(600000)) p.Kill();
            return (results, p.ExitCode == 0 ? null : "bench-draw exited " + p.ExitCode + ": " + err.Result.Split('\n').LastOrDefault(l => l.Length > 0));
        }
        finally
        {
            try { Directory.Delete(home, recursive: true); } catch (IOException) { }
        }
    }

    private static Samples Read(JsonElement r, string name)
    {
        var s = new Samples();
        foreach (var v in r.GetProperty(name).EnumerateArray()) s.Add(v.GetDouble());
        return s;
    }
}
