namespace Tinkerfall.Platform;

/// <summary>
/// The packaged content folder (scenes, templates, recipes, texts). Paths are relative, with '/' separators,
/// and may not leave the folder.
/// </summary>
public sealed class ContentFiles
{
    public ContentFiles(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>Finds the content folder next to the running program, or in a parent folder (for a source checkout).</summary>
    public static string Locate()
    {
        var env = Environment.GetEnvironmentVariable("TINKERFALL_CONTENT");
        if (!string.IsNullOrEmpty(env) && System.IO.Directory.Exists(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "registry.json"))) return candidate;
        }
        throw new DirectoryNotFoundException($"no content folder (with scenes/registry.json) next to {AppContext.BaseDirectory} or above it; set TINKERFALL_CONTENT");
    }

    public string FullPath(string relative)
    {
        if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative) || relative.Split('/', '\\').Contains(".."))
            throw new ArgumentException($"'{relative}' is not a path inside the content folder", nameof(relative));
        return Path.Combine(Root, relative.Replace('\\', '/'));
    }

    public bool Exists(string relative) => File.Exists(FullPath(relative));

    /// <summary>Reads a packaged text resource; null when it does not exist.</summary>
    public string? TryReadText(string relative)
    {
        var path = FullPath(relative);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    public string ReadText(string relative) => File.ReadAllText(FullPath(relative));
}

/// <summary>Packaged text resources by path, e.g. "settings/languages/1/level-story/3" (".txt" is optional on disk).</summary>
public static class Resources
{
    public static string? LoadText(string path)
    {
        var content = Runtime.Current.Content;
        return content.TryReadText(path) ?? content.TryReadText(path + ".txt");
    }
}
