using System.Numerics;
using System.Text.Json;

namespace Tinkerfall.Platform;

/// <summary>
/// Builds objects from the object definitions of one file. Objects are made first and their component
/// settings bound afterwards (<see cref="Finish"/>), so references may point forward in the file.
/// Nothing built here is live: the scene loader wakes the objects once the whole scene is ready.
/// </summary>
/// <remarks>
/// An object definition: "id" (for "@id" references, unique in the file), "name", "template" (start from a
/// copy of that template), "layer" (number or "UI"), "active", "position" ([x, y] or [x, y, z]), "rotation"
/// (degrees), "scale" (number, [x, y] or [x, y, z]), "components" (each {"type": ClassName, settings...};
/// on a template copy, an entry whose type the copy already has changes that component), "children", and,
/// on a template copy, "overrides": {"Child/Path": partial definition}.
/// </remarks>
internal sealed class SceneBuilder : IReferenceResolver
{
    private static readonly string[] ObjectKeys = ["id", "name", "template", "layer", "active", "position", "rotation", "scale", "components", "children", "overrides"];
    private static readonly string[] ComponentSkip = ["type"];

    private readonly string _file;
    private readonly ComponentRegistry _components;
    private readonly TemplateLibrary _templates;
    private readonly Dictionary<string, GameObject> _ids = new(StringComparer.Ordinal);
    private readonly List<(object Target, JsonElement Json, string Path)> _binds = new();

    public SceneBuilder(string file, ComponentRegistry components, TemplateLibrary templates)
    {
        _file = file;
        _components = components;
        _templates = templates;
    }

    public static JsonDocument ParseFile(ContentFiles content, string file)
    {
        string text;
        try
        {
            text = content.ReadText(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SceneFileException(file, "$", $"cannot be read: {e.Message}", e);
        }
        return Parse(text, file);
    }

    /// <summary>Content files may hold comments and trailing commas; deeper nesting than this is a broken file, not a scene.</summary>
    internal static readonly JsonDocumentOptions DocumentOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 64 };

    /// <summary>Parses a content file's text; a fault names the JSON path where it stops being JSON, and its line.</summary>
    public static JsonDocument Parse(string text, string file)
    {
        try
        {
            return JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            var path = JsonErrorPath.Of(text, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = DocumentOptions.MaxDepth });
            var message = e.Message;
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) message = message[..cut];
            throw new SceneFileException(file, path, $"is not valid JSON at line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}: {message}", e);
        }
    }

    public GameObject BuildObject(JsonElement def, string path, Transform? parent)
    {
        if (def.ValueKind != JsonValueKind.Object) throw new SceneFileException(_file, path, "an object definition must be a JSON object");
        foreach (var p in def.EnumerateObject())
            if (Array.IndexOf(ObjectKeys, p.Name) < 0) throw new SceneFileException(_file, $"{path}.{p.Name}", $"unknown key '{p.Name}' (an object has {string.Join(", ", ObjectKeys)})");

        GameObject obj;
        var fromTemplate = def.TryGetProperty("template", out var tpl);
        if (fromTemplate)
        {
            if (tpl.ValueKind != JsonValueKind.String) throw new SceneFileException(_file, $"{path}.template", "must be a template name");
            obj = Cloner.Clone(_templates.Get(tpl.GetString()!, _file, $"{path}.template"));
        }
        else
        {
            obj = new GameObject("Object");
        }
        obj.Origin = $"{_file} {path}";
        if (def.TryGetProperty("id", out var id))
        {
            if (id.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(id.GetString())) throw new SceneFileException(_file, $"{path}.id", "must be a non-empty text");
            var key = id.GetString()!;
            if (key.Contains('/')) throw new SceneFileException(_file, $"{path}.id", "may not contain '/'");
            if (!_ids.TryAdd(key, obj)) throw new SceneFileException(_file, $"{path}.id", $"id '{key}' is used twice in this file");
            obj.Name = key;
        }
        parent?.AttachChildQuiet(obj.Transform);
        ApplyDefinition(obj, def, path, fromTemplate);
        return obj;
    }

    private void ApplyDefinition(GameObject obj, JsonElement def, string path, bool onTemplateCopy)
    {
        if (def.TryGetProperty("name", out var name))
            obj.Name = name.ValueKind == JsonValueKind.String ? name.GetString()! : throw new SceneFileException(_file, $"{path}.name", "must be a text");
        if (def.TryGetProperty("layer", out var layer)) obj.Layer = ReadLayer(layer, $"{path}.layer");
        if (def.TryGetProperty("active", out var active))
            obj.SetActiveSelfQuiet(active.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw new SceneFileException(_file, $"{path}.active", "must be true or false"),
            });
        if (def.TryGetProperty("position", out var pos)) obj.Transform.LocalPosition = (Vector3)FieldBinder.Convert(typeof(Vector3), pos, _file, $"{path}.position", this)!;
        if (def.TryGetProperty("rotation", out var rot))
            obj.Transform.LocalAngle = rot.ValueKind == JsonValueKind.Number && float.IsFinite(rot.GetSingle()) ? rot.GetSingle() : throw new SceneFileException(_file, $"{path}.rotation", "must be an angle in degrees");
        if (def.TryGetProperty("scale", out var scale)) obj.Transform.LocalScale = ReadScale(scale, $"{path}.scale");

        if (def.TryGetProperty("components", out var comps))
        {
            if (comps.ValueKind != JsonValueKind.Array) throw new SceneFileException(_file, $"{path}.components", "must be a list");
            var i = 0;
            foreach (var c in comps.EnumerateArray()) AddOrChangeComponent(obj, c, $"{path}.components[{i++}]", onTemplateCopy);
        }
        if (def.TryGetProperty("children", out var children))
        {
            if (children.ValueKind != JsonValueKind.Array) throw new SceneFileException(_file, $"{path}.children", "must be a list");
            var i = 0;
            foreach (var c in children.EnumerateArray()) BuildObject(c, $"{path}.children[{i++}]", obj.Transform);
        }
        if (def.TryGetProperty("overrides", out var overrides))
        {
            if (!onTemplateCopy) throw new SceneFileException(_file, $"{path}.overrides", "only a copy of a template has overrides");
            if (overrides.ValueKind != JsonValueKind.Object) throw new SceneFileException(_file, $"{path}.overrides", "must map child paths to changes");
            foreach (var o in overrides.EnumerateObject())
            {
                var target = obj.Transform.Find(o.Name) ?? throw new SceneFileException(_file, $"{path}.overrides.{o.Name}", $"'{obj.Name}' has no child '{o.Name}'");
                var opath = $"{path}.overrides[\"{o.Name}\"]";
                if (o.Value.ValueKind != JsonValueKind.Object) throw new SceneFileException(_file, opath, "must be an object");
                foreach (var p in o.Value.EnumerateObject())
                    if (p.Name is "id" or "template" or "overrides") throw new SceneFileException(_file, $"{opath}.{p.Name}", $"'{p.Name}' cannot be overridden");
                    else if (Array.IndexOf(ObjectKeys, p.Name) < 0) throw new SceneFileException(_file, $"{opath}.{p.Name}", $"unknown key '{p.Name}'");
                ApplyDefinition(target.GameObject, o.Value, opath, onTemplateCopy: true);
            }
        }
    }

    private void AddOrChangeComponent(GameObject obj, JsonElement def, string path, bool onTemplateCopy)
    {
        if (def.ValueKind != JsonValueKind.Object) throw new SceneFileException(_file, path, "a component must be a JSON object");
        if (!def.TryGetProperty("type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
            throw new SceneFileException(_file, $"{path}.type", "a component needs a \"type\" naming its class");
        var name = typeName.GetString()!;
        if (!_components.TryGet(name, out var type)) throw new SceneFileException(_file, $"{path}.type", $"unknown component '{name}'");
        Component? component = null;
        if (onTemplateCopy)
            foreach (var c in obj.ComponentList)
                if (c.GetType() == type) { component = c; break; }
        if (component is null)
        {
            component = (Component)Activator.CreateInstance(type)!;
            obj.AddComponentQuiet(component);
        }
        _binds.Add((component, def, path));
    }

    /// <summary>Binds every component's settings now that all objects of the file exist.</summary>
    public void Finish()
    {
        foreach (var (target, json, path) in _binds)
        {
            FieldBinder.BindObject(target, json, _file, path, this, ComponentSkip);
            if (target is ISettingsValidation checks) checks.ValidateSettings(_file, path);
        }
        _binds.Clear();
    }

    private int ReadLayer(JsonElement v, string path)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n is >= 0 and <= 31) return n;
        if (v.ValueKind == JsonValueKind.String && Layers.TryParse(v.GetString()!, out var l)) return l;
        throw new SceneFileException(_file, path, "must be a layer number 0-31 or \"UI\"");
    }

    private Vector3 ReadScale(JsonElement v, string path)
    {
        if (v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle())) return new Vector3(v.GetSingle());
        var s = (Vector3)FieldBinder.Convert(typeof(Vector3), v, _file, path, this)!;
        return v.GetArrayLength() == 2 ? s with { Z = 1 } : s;
    }

    public GameObject? ResolveObject(string reference, string jsonPath)
    {
        var slash = reference.IndexOf('/');
        var id = slash < 0 ? reference : reference[..slash];
        if (!_ids.TryGetValue(id, out var obj)) throw new SceneFileException(_file, jsonPath, $"no object with id '{id}' in this file");
        if (slash < 0) return obj;
        var t = obj.Transform.Find(reference[(slash + 1)..]) ?? throw new SceneFileException(_file, jsonPath, $"'{id}' has no child '{reference[(slash + 1)..]}'");
        return t.GameObject;
    }

    public GameObject ResolveTemplate(string name, string jsonPath) => _templates.Get(name, _file, jsonPath);
}
