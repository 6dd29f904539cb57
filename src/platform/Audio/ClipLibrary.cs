using System.Collections.Concurrent;
using System.Text.Json;
using Tinkerfall.Platform.Synthesis;

namespace Tinkerfall.Platform;

/// <summary>
/// Every clip the game can play, made from the recipes in content/audio: one JSON file per clip, its id the
/// file name ("audio/effects/BOOK_DROP.json" is BOOK_DROP). Recipes are read on first use and their samples
/// synthesised when first listened to; the samples are kept for the whole process, keyed by the recipe's
/// text, so later runs with the same content share them.
/// </summary>
public sealed class ClipLibrary
{
    public const string Folder = "audio";

    private static readonly ConcurrentDictionary<string, Lazy<float[]>> s_rendered = new(StringComparer.Ordinal);

    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
    };

    private readonly ContentFiles _content;
    private readonly GameLog? _log;
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _files;

    public ClipLibrary(ContentFiles content, GameLog? log = null)
    {
        _content = content;
        _log = log;
    }

    /// <summary>The ids of every recipe, in order.</summary>
    public IEnumerable<string> Ids => Files.Keys;

    /// <summary>The content file of each id.</summary>
    public IReadOnlyDictionary<string, string> Files => _files ??= ScanFiles();

    /// <summary>The clip <paramref name="id"/>, or null with one log line when it is unknown or its recipe is broken.</summary>
    public AudioClip? Find(string id)
    {
        if (_clips.TryGetValue(id, out var known)) return known;
        AudioClip? clip = null;
        try
        {
            clip = Load(id);
        }
        catch (AudioRecipeException e)
        {
            (_log ?? Runtime.Current.Log).Error(e.Message);
        }
        _clips[id] = clip;
        return clip;
    }

    /// <summary>The clip <paramref name="id"/>; an unknown id or a broken recipe throws, naming the file and the fault.</summary>
    public AudioClip Load(string id)
    {
        if (_clips.TryGetValue(id, out var known) && known is not null) return known;
        if (!Files.TryGetValue(id, out var file))
            throw new AudioRecipeException($"there is no sound '{id}' (no {Folder}/**/{id}.json in the content folder)");
        var (recipe, text) = ReadRecipe(file);
        var render = s_rendered.GetOrAdd(id + "\n" + text,
            _ => new Lazy<float[]>(() => Synthesiser.Render(recipe, id), LazyThreadSafetyMode.ExecutionAndPublication));
        var clip = new AudioClip(id, recipe.Name.Length > 0 ? recipe.Name : id, recipe.SampleCount, recipe.IsTrack, () => render.Value);
        _clips[id] = clip;
        return clip;
    }

    /// <summary>
    /// Synthesises every clip on a worker thread, the music tracks first, so the first frame that plays one does not
    /// wait for it (a track is half a minute of samples). The window host calls it as it starts; a broken recipe is
    /// left for the clip's first use to report.
    /// </summary>
    public static Task PrepareAll(ContentFiles content) => Task.Run(() =>
    {
        var library = new ClipLibrary(content);
        var clips = new List<AudioClip>();
        foreach (var id in library.Ids)
        {
            try
            {
                clips.Add(library.Load(id));
            }
            catch (AudioRecipeException)
            {
            }
        }
        foreach (var clip in clips.OrderByDescending(c => c.IsTrack)) _ = clip.Samples;
    });

    /// <summary>The checked recipe of <paramref name="id"/>.</summary>
    public ClipRecipe Recipe(string id)
    {
        if (!Files.TryGetValue(id, out var file)) throw new AudioRecipeException($"there is no sound '{id}'");
        return ReadRecipe(file).Recipe;
    }

    private (ClipRecipe Recipe, string Text) ReadRecipe(string file)
    {
        string text;
        try
        {
            text = _content.ReadText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AudioRecipeException($"{file}: cannot be read: {e.Message}", e);
        }
        ClipRecipe? recipe;
        try
        {
            recipe = JsonSerializer.Deserialize<ClipRecipe>(text, s_json);
        }
        catch (JsonException e)
        {
            throw new AudioRecipeException($"{file}: {e.Path ?? "$"} (line {(e.LineNumber ?? 0) + 1}): {e.Message}", e);
        }
        if (recipe is null) throw new AudioRecipeException($"{file}: must be a recipe object");
        try
        {
            Synthesiser.Validate(recipe);
        }
        catch (FormatException e)
        {
            throw new AudioRecipeException($"{file}: {e.Message}", e);
        }
        return (recipe, text);
    }

    private Dictionary<string, string> ScanFiles()
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        var root = Path.Combine(_content.Root, Folder);
        if (!Directory.Exists(root)) return files;
        foreach (var path in Directory.EnumerateFiles(root, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(_content.Root, path).Replace('\\', '/');
            var id = Path.GetFileNameWithoutExtension(path);
            if (files.TryGetValue(id, out var other))
                throw new AudioRecipeException($"{relative}: sound '{id}' is already defined by {other}");
            files[id] = relative;
        }
        return files;
    }
}
