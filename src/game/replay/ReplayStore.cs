using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// The best won run of every sub-level, in "replays.json" of the data folder, apart from the progress files:
/// <code>{ "replays": { "3_1": { "stars": 3, "steps": [ { "do": "take", "slot": 0, "x": -6, "y": 0.2 }, ... ] } } }</code>
/// A new win replaces the kept one when it earned at least as many stars, so the replay is the latest of the best.
/// A player's level is kept under its file name (<see cref="LevelKey"/>).
/// </summary>
public sealed class ReplayStore
{
    public const string FileName = "replays.json";

    private static readonly ConditionalWeakTable<DataFiles, ReplayStore> s_stores = new();

    private readonly ExtrasFile file;
    private readonly SortedDictionary<string, Replay> replays = new(StringComparer.Ordinal);

    private ReplayStore(DataFiles files)
    {
        file = new ExtrasFile(files, FileName);
        load();
    }

    /// <summary>The store of the running game's data folder, read at its first use in the run.</summary>
    public static ReplayStore current => s_stores.GetValue(Runtime.Current.Data, static f => new ReplayStore(f));

    public string filePath => file.filePath;

    /// <summary>The kept replay of a sub-level scene, or null.</summary>
    public Replay? Get(string scene) => replays.TryGetValue(LevelKey.Of(scene), out var r) ? r : null;

    /// <summary>Keeps <paramref name="replay"/> for <paramref name="scene"/> unless a replay with more stars is kept; true when it was kept.</summary>
    public bool Offer(string scene, Replay replay)
    {
        scene = LevelKey.Of(scene);
        if (replays.TryGetValue(scene, out var kept) && kept.stars > replay.stars) return false;
        replays[scene] = replay;
        file.Write(Serialize());
        return true;
    }

    /// <summary>A player's level was renamed: its replay goes with it (keys from <see cref="LevelKey"/>).</summary>
    public void Move(string fromKey, string toKey)
    {
        if (!replays.Remove(fromKey, out var replay)) return;
        replays[toKey] = replay;
        file.Write(Serialize());
    }

    private void load()
    {
        var text = file.Read();
        if (text is null) return;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("replays", out var all) || all.ValueKind != JsonValueKind.Object)
                throw new FormatException("$ must be an object with \"replays\"");
            var read = new Dictionary<string, Replay>();
            foreach (var p in all.EnumerateObject()) read[p.Name] = Replay.Read(p.Value, "$.replays." + p.Name);
            foreach (var (k, v) in read) replays[k] = v;
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            file.SetAside($"is not a replay file ({e.Message})");
        }
    }

    private string Serialize()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("replays");
            foreach (var (scene, replay) in replays)
            {
                w.WritePropertyName(scene);
                replay.Write(w);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }
}
