using System.Text.Json;
using EngineSettings = nkast.Aether.Physics2D.Settings;

namespace Tinkerfall.Platform;

/// <summary>
/// Layer names and the layer collision matrix, read from <c>settings/physics.json</c> at start-up:
/// <code>
/// { "layers": { "8": "Pickable", "12": "Target" },
///   "noCollision": [ ["Pickable", "UI"], [9, 9] ] }
/// </code>
/// A layer is named by its number or by its name ("Default", "UI" and the names under "layers"). Every pair
/// of layers collides unless it is listed under "noCollision"; the matrix is symmetric. A missing file means
/// every layer collides with every layer. The matrix filters contacts, trigger pairs and effectors, but not
/// the queries, which take their own layer masks.
/// </summary>
public sealed class PhysicsSettings
{
    public const string FileName = "settings/physics.json";
    private static readonly string[] Keys = ["layers", "noCollision"];
    private static readonly object EngineLock = new();
    private static bool s_engineReady;

    private readonly int[] _collidesWith = new int[32];
    private readonly string?[] _names = new string?[32];

    public PhysicsSettings()
    {
        Array.Fill(_collidesWith, -1);
        _names[Layers.Default] = "Default";
        _names[Layers.UI] = "UI";
    }

    /// <summary>Bumped on every change of the matrix, so colliders know to refilter.</summary>
    internal int Version { get; private set; }

    public bool Collides(int layerA, int layerB) => (_collidesWith[layerA] & (1 << layerB)) != 0;

    /// <summary>The layers that <paramref name="layer"/> collides with, as a bit mask.</summary>
    public int CollisionMask(int layer) => _collidesWith[layer];

    public void SetCollides(int layerA, int layerB, bool collide)
    {
        if ((uint)layerA > 31 || (uint)layerB > 31) throw new ArgumentOutOfRangeException(nameof(layerA), "a layer is 0-31");
        if (collide)
        {
            _collidesWith[layerA] |= 1 << layerB;
            _collidesWith[layerB] |= 1 << layerA;
        }
        else
        {
            _collidesWith[layerA] &= ~(1 << layerB);
            _collidesWith[layerB] &= ~(1 << layerA);
        }
        Version++;
    }

    public string? LayerName(int layer) => (uint)layer <= 31 ? _names[layer] : null;

    /// <summary>The number of a named layer, or -1.</summary>
    public int LayerOf(string name)
    {
        for (var i = 0; i < 32; i++)
            if (_names[i] == name) return i;
        return -1;
    }

    /// <summary>Reads the settings file; a missing file gives the defaults. Throws <see cref="SceneFileException"/> on a broken file.</summary>
    public static PhysicsSettings Load(ContentFiles content)
    {
        var settings = new PhysicsSettings();
        string? text;
        try
        {
            text = content.TryReadText(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(FileName, "$", $"cannot be read: {e.Message}", e);
        }
        if (text is null) return settings;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SceneFileException(FileName, $"line {e.LineNumber + 1}", $"is not valid JSON: {e.Message}", e);
        }
        using (doc) settings.Read(doc.RootElement);
        return settings;
    }

    private void Read(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new SceneFileException(FileName, "$", "must be an object");
        foreach (var p in root.EnumerateObject())
            if (Array.IndexOf(Keys, p.Name) < 0) throw new SceneFileException(FileName, $"$.{p.Name}", $"unknown key '{p.Name}' (the file has {string.Join(", ", Keys)})");
        if (root.TryGetProperty("layers", out var layers))
        {
            if (layers.ValueKind != JsonValueKind.Object) throw new SceneFileException(FileName, "$.layers", "must map layer numbers to names");
            foreach (var p in layers.EnumerateObject())
            {
                var path = $"$.layers.{p.Name}";
                if (!int.TryParse(p.Name, out var n) || n is < 0 or > 31) throw new SceneFileException(FileName, path, $"'{p.Name}' is not a layer number 0-31");
                if (p.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(p.Value.GetString())) throw new SceneFileException(FileName, path, "must be a layer name");
                var name = p.Value.GetString()!;
                var other = LayerOf(name);
                if (other >= 0 && other != n) throw new SceneFileException(FileName, path, $"the name '{name}' is already layer {other}");
                _names[n] = name;
            }
        }
        if (root.TryGetProperty("noCollision", out var pairs))
        {
            if (pairs.ValueKind != JsonValueKind.Array) throw new SceneFileException(FileName, "$.noCollision", "must be a list of layer pairs");
            var i = 0;
            foreach (var pair in pairs.EnumerateArray())
            {
                var path = $"$.noCollision[{i++}]";
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2) throw new SceneFileException(FileName, path, "must be a pair of layers, e.g. [\"UI\", 8]");
                SetCollides(ReadLayer(pair[0], path + "[0]"), ReadLayer(pair[1], path + "[1]"), false);
            }
        }
    }

    private int ReadLayer(JsonElement v, string path)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n is >= 0 and <= 31) return n;
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            var named = LayerOf(s);
            if (named >= 0) return named;
            if (int.TryParse(s, out n) && n is >= 0 and <= 31) return n;
            throw new SceneFileException(FileName, path, $"'{s}' is not a layer name (named layers: {string.Join(", ", _names.Where(x => x is not null))})");
        }
        throw new SceneFileException(FileName, path, "must be a layer number 0-31 or a layer name");
    }

    /// <summary>
    /// The engine's tuning values are process-wide and change results, so they are fixed once, before the
    /// first world exists, and never touched again.
    /// </summary>
    internal static void ApplyEngineSettings()
    {
        lock (EngineLock)
        {
            if (s_engineReady) return;
            EngineSettings.ContinuousPhysics = true;
            EngineSettings.VelocityIterations = 8;
            EngineSettings.PositionIterations = 3;
            EngineSettings.TOIVelocityIterations = 8;
            EngineSettings.TOIPositionIterations = 20;
            EngineSettings.AllowSleep = true;
            EngineSettings.UseConvexHullPolygons = true;
            s_engineReady = true;
        }
    }
}
