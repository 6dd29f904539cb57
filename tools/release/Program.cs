using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Xml.Linq;

namespace Tinkerfall.Release;

/// <summary>
/// Builds the player archives: for each system the self-contained game (its own .NET runtime, the native raylib,
/// the content with the art pack and the font), laid out as that system expects, with the licences and a short
/// README, packed as a .tar.gz (Linux, macOS) or a .zip (Windows) in dist/.
/// </summary>
public static class Program
{
    public static readonly string[] AllSystems = ["linux-x64", "win-x64", "osx-arm64"];

    public static int Main(string[] args)
    {
        var rids = new List<string>();
        var output = "dist";
        var trimmed = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--rid" when i + 1 < args.Length: rids.Add(args[++i]); break;
                case "--out" when i + 1 < args.Length: output = args[++i]; break;
                case "--trimmed": trimmed = true; break;
                case "-h" or "--help":
                    Console.WriteLine("release [--rid linux-x64|win-x64|osx-arm64|osx-x64 ...] [--out DIR] [--trimmed]\n" +
                        "  builds the player archives (every system when no --rid is given) into DIR (dist/);\n" +
                        "  --trimmed trims the .NET libraries (a trial: smaller, but only verify and the window smoke were run on it)");
                    return 0;
                default:
                    Console.Error.WriteLine($"release: unknown option '{args[i]}' (see --help)");
                    return 2;
            }
        }
        if (rids.Count == 0) rids.AddRange(AllSystems);
        var repo = FindRepository();
        var version = XDocument.Load(Path.Combine(repo, "Directory.Build.props")).Descendants("Version").First().Value.Trim();
        output = Path.GetFullPath(output, repo);
        Directory.CreateDirectory(output);
        var failed = 0;
        foreach (var rid in rids)
        {
            var clock = Stopwatch.StartNew();
            try
            {
                var archive = Build(repo, version, rid, output, trimmed);
                Console.WriteLine($"release: {Path.GetFileName(archive)} {new FileInfo(archive).Length / 1e6:0.0} MB in {clock.Elapsed.TotalSeconds:0} s");
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"release: {rid} failed: {e.Message}");
                failed++;
            }
        }
        return failed == 0 ? 0 : 1;
    }

    private static string FindRepository()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Tinkerfall.slnx"))) return dir.FullName;
        throw new InvalidOperationException("run the release command inside the repository (no Tinkerfall.slnx found)");
    }

    /// <summary>Publishes one system, lays it out and packs it; returns the archive.</summary>
    private static string Build(string repo, string version, string rid, string output, bool trimmed)
    {
        var name = $"Tinkerfall-{version}-{rid}";
        var stage = Path.Combine(repo, "obj", "release", rid);
        if (Directory.Exists(stage)) Directory.Delete(stage, recursive: true);
        var publish = Path.Combine(stage, "publish");
        var args = new List<string>
        {
            "publish", Path.Combine(repo, "src", "desktop", "Tinkerfall.Desktop.csproj"), "-c", "Release", "-r", rid,
            "--self-contained", "true", "-o", publish, "-p:DebugType=None", "-p:DebugSymbols=false", "-nologo", "-v", "quiet",
            // Compiled ahead of time: the start skips most of the just-in-time compiling (about 0.1 s here).
            "-p:PublishReadyToRun=true",
        };
        // A trial: the trimmer warns about the reflection the scene binder and the JSON readers rely on (they are
        // kept whole instead), so its warnings cannot be errors there.
        if (trimmed) args.AddRange(["-p:PublishTrimmed=true", "-p:TreatWarningsAsErrors=false", "-p:JsonSerializerIsReflectionEnabledByDefault=true"]);
        Run("dotnet", args);
        var icons = Path.Combine(repo, "src", "desktop", "obj", "art", "icons");
        var root = Path.Combine(stage, name);
        var layout = new Layout(root, publish, icons, version, rid);
        if (rid.StartsWith("win", StringComparison.Ordinal)) layout.Windows();
        else if (rid.StartsWith("osx", StringComparison.Ordinal)) layout.MacOs();
        else layout.Linux();
        File.WriteAllText(Path.Combine(root, "LICENSE.txt"), Notices.Compose(repo, publish, rid, version));
        File.WriteAllText(Path.Combine(root, "README.txt"), PlayerReadme.For(rid, version));
        var archive = Path.Combine(output, name + (rid.StartsWith("win", StringComparison.Ordinal) ? ".zip" : ".tar.gz"));
        File.Delete(archive);
        if (archive.EndsWith(".zip", StringComparison.Ordinal)) ZipFile.CreateFromDirectory(root, archive, CompressionLevel.SmallestSize, includeBaseDirectory: true);
        else
        {
            using var file = File.Create(archive);
            using var gz = new GZipStream(file, CompressionLevel.SmallestSize);
            TarFile.CreateFromDirectory(root, gz, includeBaseDirectory: true);
        }
        return archive;
    }

    private static void Run(string program, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program, args) { UseShellExecute = false };
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} exited {p.ExitCode}");
    }
}
