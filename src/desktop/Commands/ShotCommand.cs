using Raylib_cs;
using Tinkerfall.Desktop.Drawing;
using Tinkerfall.Desktop.Host;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Commands;

/// <summary>
/// Renders scenes in the real window and saves PNGs: each --scene is loaded in a fresh run, played for
/// --frames frames at a fixed 1/60 s (so the picture does not depend on the machine's speed), optionally
/// fed a touch script, and its last frame saved to the matching --out. With --catalogue it saves the art
/// catalogue's sheet instead; with --sheet, one picture of every sub-level in the middle of its solution's run.
/// </summary>
internal static partial class ShotCommand
{
    private const float FrameTime = 1f / 60f;

    public static int Run(CommandLine args)
    {
        args.Allow("--scene", "--frames", "--out", "--script", "--catalogue", "--sheet", "--at", "--columns", "--tile-width", "--physics", "--width", "--height", "--seed");
        var outs = args.All("--out");
        if (outs.Count == 0) throw new FormatException("shot needs --out FILE.png");
        foreach (var o in outs)
            if (!o.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) throw new FormatException($"--out {o}: the picture is saved as PNG, so the name must end in .png");
        var width = args.Int("--width", min: 160, max: GameWindow.MaximumWidth) ?? GameWindow.DefaultWidth;
        var height = args.Int("--height", min: 90, max: GameWindow.MaximumHeight) ?? GameWindow.DefaultHeight;

        if (args.Flag("--catalogue"))
        {
            if (outs.Count != 1) throw new FormatException("--catalogue saves one sheet: give one --out");
            using var window = new GameWindow(width, height, loadArt: false);
            return Catalogue(window, outs[0]);
        }

        if (args.Flag("--sheet"))
        {
            if (outs.Count != 1) throw new FormatException("--sheet saves one picture: give one --out");
            return Sheet(args, width, height, outs[0]);
        }

        var scenes = args.All("--scene");
        if (scenes.Count == 0) throw new FormatException("shot needs --scene NAME (or --catalogue)");
        if (scenes.Count != outs.Count) throw new FormatException($"{scenes.Count} scene(s) but {outs.Count} --out file(s): give one --out per --scene");
        var frames = args.Int("--frames", min: 1) ?? 60;
        var seed = (ulong)(args.Int("--seed", min: 0) ?? 1);
        InputScript? script = null;
        var scriptFile = args.One("--script");
        var scriptText = scriptFile is null ? null : ReadScript(scriptFile);
        if (scriptText is not null) script = InputScript.Parse(scriptFile!, scriptText);

        using var w = new GameWindow(width, height) { ShowPhysics = args.Flag("--physics") };
        var failures = 0;
        for (var i = 0; i < scenes.Count; i++)
        {
            if (i > 0 && scriptText is not null) script = InputScript.Parse(scriptFile!, scriptText);
            var outPng = outs[i];
            if (!Shoot(w, scenes[i], frames, script, seed, view => Save(view, outPng))) failures++;
            else if (script is { Finished: false }) Console.Error.WriteLine($"shot: the script had steps left after {frames} frames");
            else Console.WriteLine($"shot: {scenes[i]} after {frames} frames -> {outPng}");
            if (w.CloseRequested) break;
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>The longest touch script read: a script of a whole solution is a few KB.</summary>
    public const long ScriptReadCap = 4 << 20;

    /// <summary>The text of a touch script: a plain file within <see cref="ScriptReadCap"/>; anything else is a one-line error.</summary>
    private static string ReadScript(string file)
    {
        try
        {
            return SafeFile.ReadText(file, ScriptReadCap);
        }
        catch (FileNotFoundException)
        {
            throw new FormatException($"--script {file}: there is no such file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"--script {(e is FileRefusedException r ? $"{file}: {r.Why}" : e.Message)}");
        }
    }

    /// <summary>Plays <paramref name="scene"/> for <paramref name="frames"/> frames and hands the last one to <paramref name="keep"/>.</summary>
    private static bool Shoot(GameWindow window, string scene, int frames, InputScript? script, ulong seed, Func<GameView, bool> keep)
    {
        var host = new WindowHost(window.Log) { Scripted = true };
        var runtime = window.CreateRuntime(host, seed);
        using (runtime.Enter())
        {
            if (!runtime.Scenes.Registry.TryGetFile(scene, out _))
            {
                Console.Error.WriteLine($"shot: there is no scene '{scene}' in content/scenes/registry.json ({string.Join(", ", runtime.Scenes.Registry.Files.Keys)})");
                return false;
            }
            try
            {
                runtime.Scenes.LoadNow(scene);
            }
            catch (SceneFileException e)
            {
                Console.Error.WriteLine($"shot: {e.Message}");
                return false;
            }
        }
        var saved = false;
        for (var f = 0; f < frames && !window.CloseRequested; f++)
        {
            script?.Advance(host);
            var last = f == frames - 1;
            window.Frame(runtime, host, FrameTime, last ? view => saved = keep(view) : null);
        }
        return saved;
    }

    /// <summary>Saves the game's area of the finished frame (before it is presented).</summary>
    internal static bool Save(GameView view, string outPng)
    {
        var image = Capture(view);
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(outPng));
            if (folder is not null) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(image, outPng))
            {
                Console.Error.WriteLine($"shot: could not write {outPng}");
                return false;
            }
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The game's area of the finished frame (before it is presented); the caller unloads it.</summary>
    private static Image Capture(GameView view)
    {
        var image = Raylib.LoadImageFromScreen();
        // On a high-density display the framebuffer is larger than the window's size in points.
        var sx = image.Width / (float)view.WindowWidth;
        var sy = image.Height / (float)view.WindowHeight;
        if (view.X != 0 || view.Y != 0 || view.Width != view.WindowWidth || view.Height != view.WindowHeight || sx != 1 || sy != 1)
            Raylib.ImageCrop(ref image, new Rectangle(view.X * sx, view.Y * sy, view.Width * sx, view.Height * sy));
        return image;
    }

    private static int Catalogue(GameWindow window, string outPng)
    {
        var done = false;
        RenderCatalogue(window.Content, outPng, ref done);
        if (!done)
        {
            Console.Error.WriteLine("shot --catalogue: this build has no art baker");
            return 1;
        }
        Console.WriteLine($"shot: sprite catalogue -> {outPng}");
        return 0;
    }

    static partial void RenderCatalogue(ContentFiles content, string outPng, ref bool done);
}
