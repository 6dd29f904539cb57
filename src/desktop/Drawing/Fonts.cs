using System.Numerics;
using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Drawing;

/// <summary>
/// The interface font: the TrueType faces that ship in content/fonts (regular and bold), loaded at the exact pixel
/// size they are drawn at (so text is crisp at every window size) and kept per size, so the game reads the same on
/// every machine. Only when the files are missing (a broken install, logged) does Raylib's built-in font stand in.
/// Also the measurer that best-fit and line breaking use.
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

    public const string RegularFile = "fonts/Inter-Regular.ttf";
    public const string BoldFile = "fonts/Inter-Bold.ttf";

    public Fonts(ContentFiles content, GameLog? log = null)
    {
        _regularFile = Shipped(content, RegularFile, log);
        _boldFile = Shipped(content, BoldFile, log) ?? _regularFile;
    }

    /// <summary>A shipped font file: in the content folder, else in the one next to the program; null (logged) when missing.</summary>
    public static string? Shipped(ContentFiles content, string relative, GameLog? log = null)
    {
        var inContent = content.FullPath(relative);
        if (File.Exists(inContent)) return inContent;
        var beside = Path.Combine(AppContext.BaseDirectory, "content", relative);
        if (File.Exists(beside)) return beside;
        log?.Error($"the font {inContent} is missing; text uses the built-in font");
        return null;
    }

    public bool HasTrueType => _boldFile is not null;

    /// <summary>Pixel sizes loaded now, each a glyph texture of its own (the bench reports them).</summary>
    public IEnumerable<(int Size, bool Bold)> LoadedSizes => _cache.Keys;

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
}
