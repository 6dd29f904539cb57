/*
 * Builds a throwaway copy of the shipped content and lists the files in it that a fuzz run may
 * mutate. The constructor copies the folder, adds a probe scene to the copy, and then reads the
 * scene and template files into memory as targets. FuzzCase.Run calls Write once to put a mutant
 * in place and again to restore Original, so all cases share one folder and must not overlap in
 * time. Dispose removes both temporary folders.
 */
namespace Tinkerfall.Reliability.Tests.Fuzz;

/// <summary>A shipped scene, template or the scene registry, as the fuzzer mutates it.</summary>
public sealed record FuzzTarget(string Relative, string? SceneName, string? TemplateName, byte[] Original)
{
    public bool IsRegistry => Relative == SceneRegistry.FileName;

    public override string ToString() => Relative;
}

/// <summary>
/// One copy of the shipped content folder in a temporary folder, made once per run; each case overwrites a
/// single file with its mutant and puts the original back afterwards.
/// </summary>
public sealed class ContentSandbox : IDisposable
{
    /// <summary>A registered scene holding one copy of the template under test.</summary>
    public const string ProbeScene = "zz_template_probe";
    public const string ProbeFile = "scenes/zz_template_probe.json";

    public ContentSandbox()
    {
        Source = ContentFiles.Locate();
        var id = Guid.NewGuid().ToString("N");
        Root = Path.Combine(Path.GetTempPath(), "tinkerfall-fuzz-content-" + id);
        Home = Path.Combine(Path.GetTempPath(), "tinkerfall-fuzz-home-" + id);
        CopyFolder(Source, Root);
        Directory.CreateDirectory(Home);
        // Must run before FindTargets: the registry is itself a target, and its Original bytes
        // have to hold the probe entry, or restoring it after a case would unregister the probe
        // scene.
        RegisterProbe();
        Targets = FindTargets();
    }

    public string Source { get; }
    public string Root { get; }
    public string Home { get; }
    public IReadOnlyList<FuzzTarget> Targets { get; }

    public IReadOnlyList<string> TemplateNames => Targets.Where(t => t.TemplateName is not null).Select(t => t.TemplateName!).ToList();

    private static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create a missing one.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    private void RegisterProbe()
    {
        var path = Path.Combine(Root, SceneRegistry.FileName);
        var registry = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true })!;
        // Entries are relative to the scenes folder, so only "zz_template_probe.json" is stored,
        // while ProbeFile is relative to Root.
        registry["scenes"]![ProbeScene] = Path.GetFileName(ProbeFile);
        File.WriteAllText(path, registry.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        File.WriteAllText(Path.Combine(Root, ProbeFile), """{ "objects": [] }""");
    }

    private List<FuzzTarget> FindTargets()
    {
        var registry = SceneRegistry.Load(new ContentFiles(Root));
        // Turns name-to-file into file-to-name; ToDictionary throws if two scene names share a
        // file.
        var names = registry.Files.ToDictionary(kv => kv.Value, kv => kv.Key);
        var targets = new List<FuzzTarget>();
        var scenes = Path.Combine(Root, "scenes");
        // Ordinal order keeps the target list independent of the order in which the file system
        // returns files.
        foreach (var file in Directory.EnumerateFiles(scenes, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var rel = "scenes/" + Path.GetRelativePath(scenes, file).Replace('\\', '/');
            if (rel == ProbeFile) continue;
            // SceneName stays null for a file no registry entry points at; FuzzCase then loads it
            // by its path.
            targets.Add(new FuzzTarget(rel, names.GetValueOrDefault(rel), null, File.ReadAllBytes(file)));
        }
        var templates = Path.Combine(Root, "templates");
        foreach (var file in Directory.EnumerateFiles(templates, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // "templates/items/plank.json" becomes "items/plank".
            var name = Path.GetRelativePath(templates, file).Replace('\\', '/')[..^".json".Length];
            targets.Add(new FuzzTarget(TemplateLibrary.FileOf(name), null, name, File.ReadAllBytes(file)));
        }
        return targets;
    }

    public void Write(string relative, byte[] bytes) => File.WriteAllBytes(Path.Combine(Root, relative), bytes);

    public void Dispose()
    {
        foreach (var dir in new[] { Root, Home })
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
