namespace Tinkerfall.Game;

/// <summary>
/// The stored golden runs: one small file per sub-level, <c>tests/golden/NAME.golden</c> in the source tree, so
/// a change to one sub-level touches one file.
/// </summary>
public static class GoldenRecords
{
    public const string Folder = "tests/golden";

    /// <summary>The folder of the stored runs in the source tree around the current folder or the program.</summary>
    public static string Locate()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Tinkerfall.slnx"))) return Path.Combine(dir.FullName, Folder);
        throw new DirectoryNotFoundException($"no source tree (with Tinkerfall.slnx) around {Directory.GetCurrentDirectory()} or {AppContext.BaseDirectory}: the golden runs live in its {Folder}");
    }

    public static string PathOf(string folder, string scene) => Path.Combine(folder, scene + ".golden");

    /// <summary>The stored run of <paramref name="scene"/>, or null when it has none.</summary>
    public static GoldenRun? Read(string folder, string scene)
    {
        var path = PathOf(folder, scene);
        return File.Exists(path) ? GoldenRun.Parse(File.ReadAllText(path), path) : null;
    }

    public static void Write(string folder, GoldenRun run)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(PathOf(folder, run.scene), run.ToText());
    }
}
