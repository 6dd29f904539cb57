using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Drawing;

/// <summary>
/// The interface font: a TrueType file found with fontconfig or at a known path, loaded at the exact pixel
/// size it is drawn at (so text is crisp at every window size) and kept per size. Without a font file,
/// Raylib's built-in font is used. Also the measurer that best-fit and line breaking use.
/// </summary>
internal sealed class Fonts : ITextMeasurer, IDisposable
{
    private const int MeasureSize = 64;
    private const int MaxCachedSizes = 48;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _regularFile;
    private readonly string? _boldFile;
    private readonly Dictionary<(int Size, bool Bold), (Font Font, long Used)> _cache = new();
    private long _clock;

    public Fonts(GameLog? log = null)
    {
        _regularFile = Find("sans", RegularPaths);
        _boldFile = Find("sans:bold", BoldPaths) ?? _regularFile;
        var message = _boldFile is null
            ? "no TrueType font found (fontconfig and known paths); text uses the built-in font"
            : $"interface font: {_boldFile}";
        if (log is not null) log.Info(message);
    }

    public bool HasTrueType => _boldFile is not null;

    public string? FontFile(bool bold) => bold ? _boldFile : _regularFile;

    /// <summary>The font at <paramref name="pixelSize"/> pixels, loaded on first use.</summary>
    public Font Get(int pixelSize, bool bold)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 400);
        var file = bold ? _boldFile : _regularFile;
        if (file is null) return Raylib.GetFontDefault();
        var key = (pixelSize, bold);
        _clock++;
        if (_cache.TryGetValue(key, out var entry))
        {
            _cache[key] = (entry.Font, _clock);
            return entry.Font;
        }
        if (_cache.Count >= MaxCachedSizes) EvictOldest();
        // Accented capitals overshoot the nominal size; Raylib warns about each, which is only noise here.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        var font = Raylib.LoadFontEx(file, pixelSize, Codepoints, Codepoints.Length);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (font.Texture.Id == 0) return Raylib.GetFontDefault();
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _cache[key] = (font, _clock);
        return font;
    }

    /// <summary>Width of one line of text in the units of <paramref name="fontSize"/>.</summary>
    public float Width(string text, float fontSize, bool bold)
    {
        if (text.Length == 0) return 0;
        var font = Get(MeasureSize, bold);
        var size = Raylib.MeasureTextEx(font, text, MeasureSize, Spacing(MeasureSize));
        return size.X * fontSize / MeasureSize;
    }

    /// <summary>Letter spacing for a drawn size: none for TrueType, a little for the built-in font.</summary>
    public float Spacing(float pixelSize) => HasTrueType ? 0f : pixelSize / 10f;

    public void Draw(string text, Vector2 windowTopLeft, float pixelSize, bool bold, Raylib_cs.Color color)
    {
        var size = (int)MathF.Round(pixelSize);
        var font = ForDrawing(Math.Clamp(size, 4, 400), bold);
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(windowTopLeft.X), MathF.Round(windowTopLeft.Y)), size, Spacing(size), color);
    }

    /// <summary>
    /// The font to draw <paramref name="pixelSize"/> with. A size that is not loaded yet is drawn scaled from the
    /// nearest loaded one until it has been asked for steadily for <see cref="SettleSeconds"/>: a label that pops
    /// or pulses passes through a new size every frame, and loading each (several milliseconds) stalled drawing.
    /// Text that stays at one size gets its exact font a moment later.
    /// </summary>
    private Font ForDrawing(int pixelSize, bool bold)
    {
        var key = (pixelSize, bold);
        if (_cache.ContainsKey(key) || (bold ? _boldFile : _regularFile) is null) return Get(pixelSize, bold);
        var now = Raylib.GetTime();
        if (!_asked.TryGetValue(key, out var asked) || now - asked.Last > SettleGap) asked = (now, now);
        else asked.Last = now;
        if (now - asked.First >= SettleSeconds || NearestLoaded(pixelSize, bold) is not { } nearest)
        {
            _asked.Remove(key);
            return Get(pixelSize, bold);
        }
        if (_asked.Count > 256) _asked.Clear();
        _asked[key] = asked;
        return Get(nearest, bold);
    }

    private const double SettleSeconds = 0.15;
    private const double SettleGap = 0.05;
    private readonly Dictionary<(int Size, bool Bold), (double First, double Last)> _asked = new();

    private int? NearestLoaded(int pixelSize, bool bold)
    {
        int? best = null;
        foreach (var (size, b) in _cache.Keys)
        {
            if (b != bold || size == MeasureSize && pixelSize * 2 < MeasureSize) continue;
            if (best is null || Math.Abs(Math.Log((double)size / pixelSize)) < Math.Abs(Math.Log((double)best.Value / pixelSize))) best = size;
        }
        return best;
    }

    private void EvictOldest()
    {
        var oldest = _cache.MinBy(kv => kv.Value.Used);
        Raylib.UnloadFont(oldest.Value.Font);
        _cache.Remove(oldest.Key);
    }

    public void Dispose()
    {
        foreach (var (font, _) in _cache.Values) Raylib.UnloadFont(font);
        _cache.Clear();
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 384; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2713]);
        return list.ToArray();
    }

    private static readonly string[] BoldPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        @"C:\Windows\Fonts\arialbd.ttf",
    ];

    private static readonly string[] RegularPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    ];

    private static string? Find(string pattern, string[] known)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(start);
            if (p is not null)
            {
                var file = p.StandardOutput.ReadToEnd().Trim();
                if (p.WaitForExit(3000) && File.Exists(file)
                    && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                    return file;
            }
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // No fontconfig on this machine: fall through to the known paths.
        }
        return known.FirstOrDefault(File.Exists);
    }
}
