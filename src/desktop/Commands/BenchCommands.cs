using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Raylib_cs;
using Tinkerfall.Desktop.Drawing;
using Tinkerfall.Desktop.Host;
using Tinkerfall.Game;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Commands;

/// <summary>
/// Measurements of the window that the bench (bench/, Release) runs in a child process:
/// <c>first-frame</c> starts as <c>play</c> does and exits after the first menu frame is on screen, printing
/// "first-menu-frame MS" (milliseconds since the process started); <c>bench-draw --scene NAME ... [--frames N]</c>
/// plays each scene's solution in the window and prints, per scene and stretch (placing, playing), one JSON line
/// with every frame's draw build time, batch flush time, whole frame time and GL draw calls.
/// </summary>
internal static class BenchCommands
{
    public static int Run(CommandLine args) => args.Command switch
    {
        "first-frame" => FirstFrame(args),
        _ => Draw(args),
    };

    private static int FirstFrame(CommandLine args)
    {
        args.Allow("--frames");
        var limit = args.Int("--frames", min: 1) ?? 600;
        using var window = new GameWindow();
        var host = new WindowHost(window.Log);
        var runtime = window.CreateRuntime(host, 1);
        using (runtime.Enter()) runtime.Scenes.LoadAsync(runtime.Scenes.Registry.FirstScene);
        for (var frame = 1; frame <= limit && !window.CloseRequested; frame++)
        {
            window.PlayFrame(runtime, host);
            if (runtime.Scenes.Active.Name != "menu") continue;
            var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
            Console.WriteLine($"first-menu-frame {since.TotalMilliseconds:0} frames {frame}");
            return 0;
        }
        Console.Error.WriteLine($"first-frame: the menu was not reached in {limit} frames");
        return 1;
    }

    private static int Draw(CommandLine args)
    {
        args.Allow("--scene", "--frames");
        var frames = args.Int("--frames", min: 10) ?? 240;
        using var window = new GameWindow();
        if (!GlDrawCounter.Install()) Console.Error.WriteLine("bench-draw: the GL draw functions could not be hooked; draw calls read 0");
        foreach (var scene in args.All("--scene"))
        {
            var host = new WindowHost(window.Log) { Scripted = true };
            var runtime = window.CreateRuntime(host, 1);
            var driver = new WindowDriver(window, runtime, host);
            using (runtime.Enter())
            {
                runtime.Scenes.LoadAsync(runtime.Scenes.Registry.FirstScene);
                if (!runtime.Scenes.Registry.TryGetFile(scene, out _))
                {
                    Console.Error.WriteLine($"bench-draw: there is no scene '{scene}'");
                    return 2;
                }
            }
            driver.RunUntil(() => runtime.Scenes.Active.Name == "menu", 10f);
            using (runtime.Enter()) runtime.Scenes.LoadAsync(scene);
            driver.RunUntil(() => runtime.Scenes.Active.Name == scene && !runtime.Scenes.IsLoading, 10f);
            var placing = driver.RunUntil(() => GameController.s is { state: State.start }, 30f);
            Print(scene, placing ? "start" : "run", driver.Measure(frames));
            if (!placing || !PlaceAndPlay(driver, runtime)) continue;
            Print(scene, "play", driver.Measure(frames, () => GameController.s is { state: State.play }));
        }
        return 0;
    }

    private static bool PlaceAndPlay(WindowDriver driver, Runtime runtime)
    {
        Solution solution;
        try
        {
            solution = driver.With(() => Solution.Of(runtime.Scenes.Active));
        }
        catch (SceneFileException)
        {
            return false;
        }
        var player = new SolutionPlayer(driver);
        for (var i = 0; i < solution.placements.Count; i++)
            if (!player.Place(i, solution.placements[i], out _)) return false;
        if (driver.With(SolutionPlayer.PlayButtonPoint) is not { } play) return false;
        driver.Press(play);
        driver.Release();
        return driver.With(() => GameController.s?.state) == State.play;
    }

    private static void Print(string scene, string stretch, WindowDriver.Stretch s) =>
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            scene,
            stretch,
            buildUs = s.BuildUs,
            flushUs = s.FlushUs,
            frameUs = s.FrameUs,
            drawCalls = s.DrawCalls,
        }));

    /// <summary>Drives the windowed game through the real input path, one drawn frame of 1/60 s at a time.</summary>
    private sealed class WindowDriver(GameWindow window, Runtime runtime, WindowHost host) : WindowPlayDriver(window, runtime, host)
    {
        private readonly FrameEndMark _mark = AddMark(runtime);
        private Stretch? _recording;

        public sealed class Stretch
        {
            public List<double> BuildUs { get; } = new();
            public List<double> FlushUs { get; } = new();
            public List<double> FrameUs { get; } = new();
            public List<long> DrawCalls { get; } = new();
        }

        private static FrameEndMark AddMark(Runtime rt)
        {
            var mark = new FrameEndMark();
            rt.AddModule(mark);
            return mark;
        }

        /// <summary>Records <paramref name="frames"/> frames, or fewer when <paramref name="whileTrue"/> stops holding.</summary>
        public Stretch Measure(int frames, Func<bool>? whileTrue = null)
        {
            var s = new Stretch();
            for (var i = 0; i < frames; i++)
            {
                if (whileTrue is not null && !With(whileTrue)) break;
                _recording = s;
                Frame();
                _recording = null;
            }
            return s;
        }

        public override void Frame(Action<GameView>? beforePresent = null)
        {
            var t0 = Stopwatch.GetTimestamp();
            base.Frame(view =>
            {
                beforePresent?.Invoke(view);
                if (_recording is not { } s) return;
                var built = Stopwatch.GetTimestamp();
                Rlgl.DrawRenderBatchActive();
                var flushed = Stopwatch.GetTimestamp();
                s.BuildUs.Add(Stopwatch.GetElapsedTime(_mark.At, built).TotalMicroseconds);
                s.FlushUs.Add(Stopwatch.GetElapsedTime(built, flushed).TotalMicroseconds);
                s.DrawCalls.Add(GlDrawCounter.Calls - _mark.CallsAt);
            });
            _recording?.FrameUs.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
        }
    }

    /// <summary>The moment the game's frame ended (its last module hook), where drawing begins.</summary>
    private sealed class FrameEndMark : IFrameModule
    {
        public long At;
        public long CallsAt;

        void IFrameModule.EndOfFrame()
        {
            CallsAt = GlDrawCounter.Calls;
            At = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>
    /// Counts the GL draw calls Raylib makes by swapping its loader's function pointers (exported by the Raylib
    /// library) for counting forwarders. Install after the window is open.
    /// </summary>
    private static unsafe class GlDrawCounter
    {
        private static delegate* unmanaged<uint, int, uint, void*, void> s_drawElements;
        private static delegate* unmanaged<uint, int, int, void> s_drawArrays;

        public static long Calls;

        public static bool Install()
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return false;
            if (!NativeLibrary.TryGetExport(lib, "glad_glDrawElements", out var elements)
                || !NativeLibrary.TryGetExport(lib, "glad_glDrawArrays", out var arrays)) return false;
            var elementsSlot = (delegate* unmanaged<uint, int, uint, void*, void>*)elements;
            var arraysSlot = (delegate* unmanaged<uint, int, int, void>*)arrays;
            if (*elementsSlot == null || *arraysSlot == null) return false;
            s_drawElements = *elementsSlot;
            s_drawArrays = *arraysSlot;
            *elementsSlot = &DrawElements;
            *arraysSlot = &DrawArrays;
            return true;
        }

        [UnmanagedCallersOnly]
        private static void DrawElements(uint mode, int count, uint type, void* indices)
        {
            Calls++;
            s_drawElements(mode, count, type, indices);
        }

        [UnmanagedCallersOnly]
        private static void DrawArrays(uint mode, int first, int count)
        {
            Calls++;
            s_drawArrays(mode, first, count);
        }
    }
}
