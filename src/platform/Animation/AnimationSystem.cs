using System.Text.Json;

namespace Tinkerfall.Platform;

/// <summary>
/// Runs every live animator after the coroutines, and loads animation files (content/animations/NAME.json)
/// once per run. A broken file is reported with its name and the JSON path, and its animators play nothing.
/// </summary>
public sealed class AnimationSystem : IFrameModule
{
    private readonly List<Animator> _live = new();
    private readonly List<Animator> _snapshot = new();
    private readonly Dictionary<string, AnimationSet?> _sets = new(StringComparer.Ordinal);
    private readonly ContentFiles _content;
    private readonly GameLog _log;

    internal AnimationSystem(ContentFiles content, GameLog log)
    {
        _content = content;
        _log = log;
    }

    public static AnimationSystem Current => Runtime.Current.Module<AnimationSystem>()
        ?? throw new InvalidOperationException("this run has no animation system");

    internal void Add(Animator a) => _live.Add(a);
    internal void Remove(Animator a) => _live.Remove(a);

    void IFrameModule.AfterCoroutines(float dt)
    {
        var real = Runtime.Current.Clock.UnscaledDeltaTime;
        _snapshot.Clear();
        _snapshot.AddRange(_live);
        foreach (var a in _snapshot)
            if (a.IsActiveAndEnabled) a.Advance(dt, real);
        _snapshot.Clear();
    }

    /// <summary>The animation file <paramref name="name"/>, or null (logged once) when it is missing or broken.</summary>
    public AnimationSet? Load(string name)
    {
        if (_sets.TryGetValue(name, out var known)) return known;
        AnimationSet? set = null;
        try
        {
            set = Read(_content, name);
        }
        catch (SceneFileException e)
        {
            _log.Error(e.Message);
        }
        _sets[name] = set;
        return set;
    }

    /// <summary>Reads and checks one animation file; faults throw with the file and the JSON path.</summary>
    public static AnimationSet Read(ContentFiles content, string name)
    {
        var file = $"animations/{name}.json";
        if (!content.Exists(file)) throw new SceneFileException(file, "$", $"there is no animation file '{name}'");
        using var doc = SceneBuilder.ParseFile(content, file);
        var set = new AnimationSet { Name = name };
        FieldBinder.BindObject(set, doc.RootElement, file, "$", NoReferences.Instance);
        Validate(set, file);
        return set;
    }

    internal static void Validate(AnimationSet set, string file)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < set.States.Length; i++)
        {
            var s = set.States[i];
            var path = $"$.states[{i}]";
            if (s is null) throw new SceneFileException(file, path, "a state must be an object");
            if (string.IsNullOrEmpty(s.Name)) throw new SceneFileException(file, $"{path}.name", "a state needs a name");
            if (!names.Add(s.Name)) throw new SceneFileException(file, $"{path}.name", $"state '{s.Name}' is defined twice");
            if (s.Length < 0) throw new SceneFileException(file, $"{path}.length", "must be 0 or more");
            ValidateTracks(s, file, path);
        }
        for (var i = 0; i < set.States.Length; i++)
            if (set.States[i].Next is { } next && !names.Contains(next))
                throw new SceneFileException(file, $"$.states[{i}].next", $"no state '{next}' to go on to ({string.Join(", ", names)})");
    }

    internal static void ValidateTracks(AnimationState s, string file, string path)
    {
        for (var j = 0; j < s.Tracks.Length; j++)
        {
            var t = s.Tracks[j];
            var tp = $"{path}.tracks[{j}]";
            if (t is null) throw new SceneFileException(file, tp, "a track must be an object");
            var (min, max) = AnimationProperties.Arity(t.Property);
            if (max == 0) throw new SceneFileException(file, $"{tp}.property", $"'{t.Property}' cannot be animated ({string.Join(", ", AnimationProperties.Names)})");
            if (t.Keys.Length == 0) throw new SceneFileException(file, $"{tp}.keys", "a track needs at least one key");
            var last = float.NegativeInfinity;
            for (var k = 0; k < t.Keys.Length; k++)
            {
                var key = t.Keys[k];
                var kp = $"{tp}.keys[{k}]";
                if (key is null) throw new SceneFileException(file, kp, "a key must be an object");
                if (key.Value.Length < min || key.Value.Length > max)
                    throw new SceneFileException(file, $"{kp}.value", $"'{t.Property}' takes {min}{(max > min ? $" to {max}" : "")} numbers, not {key.Value.Length}");
                if (key.Time < last) throw new SceneFileException(file, $"{kp}.time", "keys must be in time order");
                last = key.Time;
            }
        }
    }

    private sealed class NoReferences : IReferenceResolver
    {
        public static readonly NoReferences Instance = new();
        public GameObject? ResolveObject(string reference, string jsonPath) => throw new SceneFileException("animation", jsonPath, "an animation file cannot refer to objects");
        public GameObject ResolveTemplate(string name, string jsonPath) => throw new SceneFileException("animation", jsonPath, "an animation file cannot refer to templates");
    }
}
