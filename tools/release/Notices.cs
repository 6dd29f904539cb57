using System.Text;

namespace Tinkerfall.Release;

/// <summary>
/// LICENSE.txt of a player archive: what ships in it besides the game, and each part's licence in full. The .NET
/// runtime's own notices come from the runtime pack the archive was published with; the font's copyright line from
/// the font file itself (the build writes it beside the fonts).
/// </summary>
internal static class Notices
{
    private sealed record Part(string Name, string What, string Copyright, string Licence, string LicenceFile);

    private static readonly Part[] Parts =
    [
        new("Raylib-cs", "C# bindings for raylib (Raylib-cs.dll)", "Copyright (c) the Raylib-cs contributors", "zlib License", "Zlib.txt"),
        new("raylib", "windowing, drawing, input and audio (the native raylib library), with the parts raylib builds in: GLFW (zlib License), miniaudio (MIT No Attribution / public domain), stb_image, stb_truetype and friends (MIT / public domain), glad (MIT / public domain)",
            "Copyright (c) 2013-2024 Ramon Santamaria (@raysan5)", "zlib License", "Zlib.txt"),
        new("Aether.Physics2D", "2D physics (Aether.Physics2D.dll), derived from the Farseer Physics Engine and Box2D", "Copyright (c) Kastellanos Nikolaos 2015-2024 (as its package states), and the authors of the Farseer Physics Engine and Box2D it derives from",
            "Microsoft Public License (Ms-PL)", "MS-PL.txt"),
    ];

    public static string Compose(string repo, string publish, string rid, string version)
    {
        var text = new StringBuilder();
        text.AppendLine($"Tinkerfall {version} ({rid})");
        text.AppendLine();
        text.AppendLine("This file lists the software and the font that ship with Tinkerfall besides the game itself, and");
        text.AppendLine("gives each one's licence in full.");
        text.AppendLine();
        var notices = Path.Combine(AppContext.BaseDirectory, "notices");
        foreach (var part in Parts) Section(text, part.Name, part.What, part.Copyright, part.Licence, File.ReadAllText(Path.Combine(notices, part.LicenceFile)));

        var fontNotice = Path.Combine(publish, "content", "fonts", "FONT-LICENSE.txt");
        var fontCopyright = File.Exists(fontNotice) ? File.ReadAllText(fontNotice).Trim() : "Copyright 2020 The Inter Project Authors (https://github.com/rsms/inter)";
        Section(text, "Inter", "the typeface of every text in the game (content/fonts/Inter-Regular.ttf, Inter-Bold.ttf)", fontCopyright,
            "SIL Open Font License 1.1", File.ReadAllText(Path.Combine(notices, "OFL-1.1.txt")));

        var runtime = RuntimePack(rid);
        var licence = runtime is null ? null : Path.Combine(runtime, "LICENSE.TXT");
        Section(text, ".NET runtime", "the .NET runtime and libraries that run the game (every other .dll, and the native runtime libraries)",
            "Copyright (c) .NET Foundation and Contributors", "MIT License",
            licence is not null && File.Exists(licence) ? File.ReadAllText(licence) : File.ReadAllText(Path.Combine(notices, "MIT.txt")));
        var third = runtime is null ? null : Path.Combine(runtime, "THIRD-PARTY-NOTICES.TXT");
        if (third is not null && File.Exists(third))
        {
            text.AppendLine("The .NET runtime's own third-party notices follow.");
            text.AppendLine();
            text.AppendLine(File.ReadAllText(third));
        }
        _ = repo;
        return text.ToString().ReplaceLineEndings(rid.StartsWith("win", StringComparison.Ordinal) ? "\r\n" : "\n");
    }

    private static void Section(StringBuilder text, string name, string what, string copyright, string licence, string body)
    {
        text.AppendLine(new string('=', 100));
        text.AppendLine($"{name}: {what}");
        text.AppendLine(copyright);
        text.AppendLine($"Licensed under the {licence}:");
        text.AppendLine();
        text.AppendLine(body.Trim());
        text.AppendLine();
    }

    /// <summary>The runtime pack publishing used for <paramref name="rid"/> (the newest in the package cache).</summary>
    private static string? RuntimePack(string rid)
    {
        var cache = Environment.GetEnvironmentVariable("NUGET_PACKAGES");
        if (string.IsNullOrEmpty(cache)) cache = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        var pack = Path.Combine(cache, $"microsoft.netcore.app.runtime.{rid}");
        if (!Directory.Exists(pack)) return null;
        return Directory.GetDirectories(pack).OrderByDescending(d => Version.TryParse(Path.GetFileName(d), out var v) ? v : new Version(0, 0)).FirstOrDefault();
    }
}
