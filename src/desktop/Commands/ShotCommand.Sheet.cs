using System.Globalization;
using Raylib_cs;
using Tinkerfall.Desktop.Host;
using Tinkerfall.Game;
using RColor = Raylib_cs.Color;

namespace Tinkerfall.Desktop.Commands;

/// <summary>
/// The contact sheet: every sub-level (or the --scene ones) played through its stored solution with the same
/// touches verify uses, caught at --at (0 = the moment Play is pressed, 1 = the win, 0.7 by default) and tiled
/// in order, --columns across, each picture --tile-width pixels wide with its name under it. A sub-level whose
/// solution never starts is caught after a second of placing, and its name is printed in red.
/// </summary>
internal static partial class ShotCommand
{
    private static readonly RColor SheetPaper = new(32, 32, 36, 255);
    private static readonly RColor SheetInk = new(236, 231, 222, 255);
    private static readonly RColor SheetFault = new(240, 96, 86, 255);
    private const int SheetGap = 6;
    private const int SheetLabel = 26;

    private static int Sheet(CommandLine args, int width, int height, string outPng)
    {
        var at = Fraction(args.One("--at") ?? "0.7", "--at");
        var columns = args.Int("--columns", min: 1) ?? 4;
        var tileWidth = args.Int("--tile-width", min: 64) ?? 480;
        var tileHeight = (int)MathF.Round(tileWidth * height / (float)width);
        var seed = (ulong)(args.Int("--seed", min: 0) ?? 1);

        var verifier = new LevelVerifier();
        var scenes = args.All("--scene") is { Count: > 0 } named ? named.ToList() : verifier.SubLevels().ToList();
        if (scenes.Count == 0)
        {
            Console.Error.WriteLine("shot --sheet: the registry has no sub-level scenes (names such as 1_1)");
            return 1;
        }

        // The headless check first: it finds each solution's touches and the frames of Play and the win.
        var checks = scenes.Select(verifier.Verify).ToList();

        var rows = (checks.Count + columns - 1) / columns;
        var sheet = Raylib.GenImageColor(
            SheetGap + columns * (tileWidth + SheetGap),
            SheetGap + rows * (tileHeight + SheetLabel + SheetGap),
            SheetPaper);
        var failures = 0;
        try
        {
            using var window = new GameWindow(width, height);
            for (var i = 0; i < checks.Count && !window.CloseRequested; i++)
            {
                var check = checks[i];
                var started = check.playFrame >= 0 && check.script.Length > 0;
                var frames = !started ? 60
                    : check.winFrame > check.playFrame ? check.playFrame + 1 + (int)(at * (check.winFrame - check.playFrame))
                    : check.playFrame + 180;
                var script = started ? InputScript.Parse(check.scene + ".script", check.script) : null;
                var x = SheetGap + i % columns * (tileWidth + SheetGap);
                var y = SheetGap + i / columns * (tileHeight + SheetLabel + SheetGap);
                var shot = Shoot(window, check.scene, frames, script, seed, view =>
                {
                    var image = Capture(view);
                    Raylib.ImageResize(ref image, tileWidth, tileHeight);
                    Raylib.ImageDraw(ref sheet, image, new Rectangle(0, 0, tileWidth, tileHeight), new Rectangle(x, y, tileWidth, tileHeight), RColor.White);
                    Raylib.UnloadImage(image);
                    return true;
                });
                var fault = !shot || !check.passed;
                if (fault) failures++;
                var label = check.passed ? $"{check.scene}  {check.stars}/3" : $"{check.scene}  {check.failure}";
                // In the game's own font, as every text the game shows.
                Raylib.ImageDrawTextEx(ref sheet, window.Fonts.Get(20, bold: true), label, new System.Numerics.Vector2(x + 4, y + tileHeight + 3), 20, 0, fault ? SheetFault : SheetInk);
            }

            var folder = Path.GetDirectoryName(Path.GetFullPath(outPng));
            if (folder is not null) Directory.CreateDirectory(folder);
            if (!Raylib.ExportImage(sheet, outPng))
            {
                Console.Error.WriteLine($"shot: could not write {outPng}");
                return 1;
            }
        }
        finally
        {
            Raylib.UnloadImage(sheet);
        }
        Console.WriteLine($"shot: {checks.Count} sub-levels at {at:0.##} of their solution's run -> {outPng}"
            + (failures > 0 ? $" ({failures} did not play as stored)" : ""));
        return failures == 0 ? 0 : 1;
    }

    private static float Fraction(string text, string name)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || !(f is >= 0f and <= 1f))
            throw new FormatException($"{name} must be a number from 0 to 1, not '{text}'");
        return f;
    }
}
