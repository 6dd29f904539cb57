namespace Tinkerfall.Platform;

public sealed partial class TemplateLibrary
{
    /// <summary>
    /// The names of every template file under content/templates/<paramref name="folder"/> ("items/plank", ...),
    /// in ordinal order; none when the folder does not exist. Only names <see cref="Get"/> accepts are listed.
    /// </summary>
    public IReadOnlyList<string> Names(string folder = "")
    {
        var root = _content.FullPath("templates");
        var dir = folder.Length == 0 ? root : _content.FullPath("templates/" + folder);
        if (!Directory.Exists(dir)) return [];
        return Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Select(r => r[..^".json".Length])
            .Where(n => NamePattern().IsMatch(n))
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
    }
}
