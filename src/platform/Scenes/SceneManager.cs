using System.Text.Json;

namespace Tinkerfall.Platform;

/// <summary>
/// Loads scenes by name, one at a time, over several frames, replacing the loaded scene. Objects marked
/// to survive loads move to a scene of their own and stay. A name not in the registry, or a file that
/// does not load, fails the operation with one log line; the loaded scene keeps running.
/// </summary>
public sealed partial class SceneManager
{
    private static readonly string[] SceneKeys = ["objects", "solution", "meta"];

    /// <summary>How many top-level objects are built per frame while a scene loads.</summary>
    public const int ObjectsPerFrame = 6;

    private readonly Runtime _rt;
    private PendingLoad? _pending;

    internal SceneManager(Runtime rt, SceneRegistry registry)
    {
        _rt = rt;
        Registry = registry;
        Active = new Scene("(none)", "", rt);
        Survivors = new Scene("(survivors)", "", rt);
    }

    public SceneRegistry Registry { get; }

    /// <summary>The scene loaded last; new objects made in code join it.</summary>
    public Scene Active { get; private set; }

    /// <summary>Objects that survive scene loads.</summary>
    public Scene Survivors { get; }

    public bool IsLoading => _pending is not null;

    /// <summary>Fired after a new scene's objects have all been created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Fired before a scene's objects are torn down.</summary>
    public event Action<Scene>? SceneUnloading;

    public SceneLoadOperation LoadAsync(string name)
    {
        if (_pending is not null)
        {
            _rt.Log.Warn($"scene '{name}' not loaded: '{_pending.Operation.SceneName}' is still loading");
            return _pending.Operation;
        }
        var op = new SceneLoadOperation(name);
        if (!TryResolve(name, out var file, out var homePath))
        {
            Fail(op, $"there is no scene '{name}' in {SceneRegistry.FileName}");
            return op;
        }
        if (homePath is not null && HomeSceneCheck?.Invoke(name, homePath) is { } refused)
        {
            Fail(op, refused);
            return op;
        }
        _pending = new PendingLoad(op, file) { HomePath = homePath };
        return op;
    }

    /// <summary>Loads a scene at once (tests and tools). Throws <see cref="SceneFileException"/> on a bad file.</summary>
    public Scene LoadNow(string name)
    {
        if (!TryResolve(name, out var file, out var homePath)) throw new SceneFileException(SceneRegistry.FileName, "$.scenes", $"there is no scene '{name}'");
        var load = new PendingLoad(new SceneLoadOperation(name), file) { HomePath = homePath };
        while (!load.Built) Step(load, int.MaxValue);
        Activate(load);
        return Active;
    }

    /// <summary>Loads a scene file that is not in the registry (tests, fuzzing, the gadget showcase).</summary>
    public Scene LoadFileNow(string sceneName, string file)
    {
        var load = new PendingLoad(new SceneLoadOperation(sceneName), file);
        while (!load.Built) Step(load, int.MaxValue);
        Activate(load);
        return Active;
    }

    private void Fail(SceneLoadOperation op, string why)
    {
        op.Error = why;
        op.IsDone = true;
        _rt.Log.Error($"scene load failed: {why}");
    }

    /// <summary>Start of a frame: a built scene replaces the loaded one.</summary>
    internal void ActivatePending()
    {
        if (_pending is not { Built: true } load || !load.Operation.AllowSceneActivation) return;
        _pending = null;
        Activate(load);
    }

    /// <summary>End of a frame: the next slice of loading work.</summary>
    internal void Poll()
    {
        if (_pending is null || _pending.Built) return;
        try
        {
            Step(_pending, ObjectsPerFrame);
        }
        catch (SceneFileException e)
        {
            var op = _pending.Operation;
            _pending.Dispose();
            _pending = null;
            Fail(op, e.Message);
        }
    }

    private void Step(PendingLoad load, int budget)
    {
        if (load.Document is null)
        {
            load.Document = load.HomePath is null ? SceneBuilder.ParseFile(_rt.Content, load.File) : ParseHomeFile(load.HomePath);
            var root = load.Document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new SceneFileException(load.File, "$", "a scene file must be a JSON object");
            var extras = new Dictionary<string, JsonElement>();
            foreach (var p in root.EnumerateObject())
            {
                if (Array.IndexOf(SceneKeys, p.Name) < 0) throw new SceneFileException(load.File, $"$.{p.Name}", $"unknown key '{p.Name}' (a scene has {string.Join(", ", SceneKeys)})");
                if (p.Name != "objects") extras[p.Name] = p.Value.Clone();
            }
            load.Extras = extras;
            if (!root.TryGetProperty("objects", out var objs) || objs.ValueKind != JsonValueKind.Array) throw new SceneFileException(load.File, "$.objects", "a scene needs a list of objects");
            load.Definitions = objs.EnumerateArray().ToList();
            load.Builder = new SceneBuilder(load.File, _rt.Components, _rt.Templates);
            load.Operation.Progress = 0.1f;
            return;
        }
        var defs = load.Definitions!;
        for (var n = 0; n < budget && load.Next < defs.Count; n++, load.Next++)
            load.Roots.Add(load.Builder!.BuildObject(defs[load.Next], $"$.objects[{load.Next}]", null));
        load.Operation.Progress = 0.1f + 0.8f * (defs.Count == 0 ? 1 : (float)load.Next / defs.Count);
        if (load.Next >= defs.Count)
        {
            load.Builder!.Finish();
            load.Built = true;
            load.Operation.Progress = 0.9f;
        }
    }

    private void Activate(PendingLoad load)
    {
        var old = Active;
        SceneUnloading?.Invoke(old);
        _rt.Coroutines.StopAllInScene(old);
        foreach (var root in old.Roots.ToArray())
        {
            if (root.SurvivesSceneLoads) MoveToSurvivors(root);
            else Lifecycle.Teardown(root);
        }
        var scene = new Scene(load.Operation.SceneName, load.File, _rt) { Extras = load.Extras ?? new Dictionary<string, JsonElement>() };
        Active = scene;
        foreach (var root in load.Roots) SetScene(root, scene);
        foreach (var root in load.Roots) scene.AddRoot(root);
        load.Dispose();
        // Every object of the scene is created, in file order, before any first-frame start-up runs.
        foreach (var root in load.Roots) Lifecycle.WakeHierarchy(root);
        load.Operation.Progress = 1f;
        load.Operation.IsDone = true;
        SceneLoaded?.Invoke(scene);
    }

    internal void MoveToSurvivors(GameObject root)
    {
        if (root.Scene == Survivors) return;
        root.Scene?.RemoveRoot(root);
        SetScene(root, Survivors);
        Survivors.AddRoot(root);
    }

    internal static void SetScene(GameObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var c in obj.Transform.Children) SetScene(c.GameObject, scene);
    }

    private sealed class PendingLoad(SceneLoadOperation op, string file) : IDisposable
    {
        public SceneLoadOperation Operation { get; } = op;
        public string File { get; } = file;
        /// <summary>The full path of a level file in the home folder; null for a content file.</summary>
        public string? HomePath;
        public JsonDocument? Document;
        public List<JsonElement>? Definitions;
        public Dictionary<string, JsonElement>? Extras;
        public SceneBuilder? Builder;
        public readonly List<GameObject> Roots = new();
        public int Next;
        public bool Built;

        public void Dispose() => Document?.Dispose();
    }
}
