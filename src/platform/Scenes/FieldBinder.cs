/*
 * Fills the public fields of components and settings records from scene JSON by reflection.
 * BindObject finds a field for each property, and Convert turns the value into that field's type,
 * going back through Convert for list items and through BindObject for nested records. The JSON
 * path grows at each step, so a fault names the innermost value. Object and template references
 * are handed to the IReferenceResolver given by the caller. The only state kept between calls is a
 * locked cache of which text fields accept null.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Tinkerfall.Platform;

/// <summary>Resolves "@id/child/path" object references and "#template" references while a file is built.</summary>
internal interface IReferenceResolver
{
    /// <summary>
    /// Gets the text after the "@". A null result is passed on as an empty reference, so a resolver
    /// that wants a missing object treated as a fault must throw, and jsonPath is there for that
    /// message.
    /// </summary>
    GameObject? ResolveObject(string reference, string jsonPath);
    /// <summary>
    /// Gets the text after the "#". The return type has no null, so an unknown name has to end in
    /// an exception.
    /// </summary>
    GameObject ResolveTemplate(string name, string jsonPath);
}

/// <summary>
/// Sets public fields from JSON values by name (the first letter's case is ignored, so "bodyType" sets
/// BodyType). Every name and value is checked; faults are reported with the file and JSON path.
/// </summary>
internal static class FieldBinder
{
    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    /// <summary>
    /// Tries the exact name first, so two fields that differ only in case can both be reached.
    /// Otherwise the first match ignoring case wins. Readonly, static and non-public fields are not
    /// found, and null means no such setting.
    /// </summary>
    public static FieldInfo? FindField(Type type, string name)
    {
        var exact = type.GetField(name, Public);
        if (exact is not null && !exact.IsInitOnly) return exact;
        foreach (var f in type.GetFields(Public))
            if (!f.IsInitOnly && string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase)) return f;
        return null;
    }

    /// <summary>Sets every property of <paramref name="json"/> except the names in <paramref name="skip"/>.</summary>
    public static void BindObject(object target, JsonElement json, string file, string path, IReferenceResolver refs, params string[] skip)
    {
        // Also guards nested records, where a list or a number may stand in place of the object.
        if (json.ValueKind != JsonValueKind.Object) throw new SceneFileException(file, path, "must be an object");
        foreach (var p in json.EnumerateObject())
        {
            if (Array.IndexOf(skip, p.Name) >= 0) continue;
            // An unknown name stops the load, so a misspelt setting cannot silently keep its
            // default.
            var field = FindField(target.GetType(), p.Name)
                ?? throw new SceneFileException(file, $"{path}.{p.Name}", $"{target.GetType().Name} has no setting '{p.Name}'");
            // Has to be checked here, because ConvertInner sees only the type string and accepts
            // null for it; whether null is allowed is known from the field's declaration alone.
            if (p.Value.ValueKind == JsonValueKind.Null && field.FieldType == typeof(string) && !AllowsNull(field))
                throw new SceneFileException(file, $"{path}.{p.Name}", "must be a text, not null (write \"\" for none)");
            // Fields are set one by one in file order. A property written twice ends with its last
            // value, and a fault further on leaves the earlier fields already set.
            field.SetValue(target, Convert(field.FieldType, p.Value, file, $"{path}.{p.Name}", refs));
        }
    }

    /// <summary>
    /// Keeps each answer because working out nullability by reflection is slow and the same fields
    /// recur for each component of a type. Use it only under its lock, since a Dictionary does not
    /// allow concurrent writes.
    /// </summary>
    private static readonly Dictionary<FieldInfo, bool> s_allowsNull = new();

    /// <summary>A text setting declared "string?" may be null; one declared "string" is always a text, as its code expects.</summary>
    private static bool AllowsNull(FieldInfo field)
    {
        lock (s_allowsNull)
        {
            // Only a state of NotNull forbids null. A field from code compiled without nullable
            // annotations reports Unknown and therefore accepts it.
            if (!s_allowsNull.TryGetValue(field, out var allows))
                s_allowsNull[field] = allows = new NullabilityInfoContext().Create(field).WriteState != NullabilityState.NotNull;
            return allows;
        }
    }

    /// <summary>
    /// Gives the exceptions of the JSON getters a file and a path. List items come through here one
    /// by one, so the innermost call catches first and the path names the item, such as
    /// "$.points[2]", not the whole list.
    /// </summary>
    public static object? Convert(Type type, JsonElement v, string file, string path, IReferenceResolver refs)
    {
        try
        {
            return ConvertInner(type, v, file, path, refs);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException)
        {
            throw new SceneFileException(file, path, $"cannot be read as {Describe(type)}: {e.Message}", e);
        }
    }

    private static object? ConvertInner(Type type, JsonElement v, string file, string path, IReferenceResolver refs)
    {
        // For a type such as int?, null ends here and any other value is read as a plain int;
        // reflection accepts the boxed int for the nullable field.
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            if (v.ValueKind == JsonValueKind.Null) return null;
            type = underlying;
        }
        if (type == typeof(bool)) return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Bad(file, path, type, v),
        };
        // GetInt32 throws FormatException for 1.5 and for 3000000000, which is beyond int; Convert
        // turns that into a scene fault.
        if (type == typeof(int)) return v.ValueKind == JsonValueKind.Number ? v.GetInt32() : throw Bad(file, path, type, v);
        if (type == typeof(long)) return v.ValueKind == JsonValueKind.Number ? v.GetInt64() : throw Bad(file, path, type, v);
        // GetSingle can return infinity for a number too large for a float, such as 1e39, so the
        // result goes through Finite.
        if (type == typeof(float)) return v.ValueKind == JsonValueKind.Number ? Finite(v.GetSingle(), file, path) : throw Bad(file, path, type, v);
        if (type == typeof(double)) return v.ValueKind == JsonValueKind.Number ? v.GetDouble() : throw Bad(file, path, type, v);
        if (type == typeof(string)) return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString(),
            JsonValueKind.Null => null,
            _ => throw Bad(file, path, type, v),
        };
        if (type.IsEnum) return ConvertEnum(type, v, file, path);
        if (type == typeof(Vector2))
        {
            var a = Floats(v, file, path, 2, 2);
            return new Vector2(a[0], a[1]);
        }
        if (type == typeof(Vector3))
        {
            // Two numbers are enough: [3, 4] becomes (3, 4, 0).
            var a = Floats(v, file, path, 2, 3);
            return new Vector3(a[0], a[1], a.Length > 2 ? a[2] : 0);
        }
        if (type == typeof(Vector4))
        {
            var a = Floats(v, file, path, 4, 4);
            return new Vector4(a[0], a[1], a[2], a[3]);
        }
        if (type == typeof(Color)) return ConvertColor(v, file, path);
        if (type == typeof(GameObject)) return ConvertObject(v, file, path, refs);
        // A component is written as a reference to its object, and the field's type picks which
        // component is taken. The object must therefore have its components by the time the
        // reference is resolved.
        if (typeof(Component).IsAssignableFrom(type))
        {
            var obj = ConvertObject(v, file, path, refs);
            if (obj is null) return null;
            return obj.GetComponent(type) ?? throw new SceneFileException(file, path, $"'{obj.Name}' has no {type.Name}");
        }
        if (type.IsArray)
        {
            // Goes through a list because items are converted one at a time into boxed values;
            // SetValue then unboxes them into the typed array.
            var list = ConvertList(type.GetElementType()!, v, file, path, refs);
            var array = Array.CreateInstance(type.GetElementType()!, list.Count);
            for (var i = 0; i < list.Count; i++) array.SetValue(list[i], i);
            return array;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elem = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            foreach (var item in ConvertList(elem, v, file, path, refs)) list.Add(item);
            return list;
        }
        // Must stay below the cases for objects, components and lists, which are classes too and
        // would otherwise be bound field by field. Settings the JSON leaves out keep the values
        // the new record starts with.
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) is not null && !typeof(Delegate).IsAssignableFrom(type))
        {
            // A settings record always exists (a fresh component has one), so null is a fault, not "none".
            if (v.ValueKind == JsonValueKind.Null) throw new SceneFileException(file, path, $"must be {Describe(type)} settings as an object, not null");
            var target = Activator.CreateInstance(type)!;
            BindObject(target, v, file, path, refs);
            return target;
        }
        throw new SceneFileException(file, path, $"a setting of type {type.Name} cannot come from a scene file");
    }

    private static float Finite(float f, string file, string path) =>
        float.IsFinite(f) ? f : throw new SceneFileException(file, path, "must be a finite number");

    private static List<object?> ConvertList(Type elem, JsonElement v, string file, string path, IReferenceResolver refs)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new SceneFileException(file, path, $"must be a list of {Describe(elem)}");
        var result = new List<object?>();
        var i = 0;
        // The index goes into the path before it is raised, so the first item is reported as [0].
        foreach (var item in v.EnumerateArray()) result.Add(Convert(elem, item, file, $"{path}[{i++}]", refs));
        return result;
    }

    private static GameObject? ConvertObject(JsonElement v, string file, string path, IReferenceResolver refs)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.String) throw new SceneFileException(file, path, "must be a reference: \"@id\", \"@id/Child\" or \"#template\"");
        var s = v.GetString()!;
        if (s.StartsWith('#')) return refs.ResolveTemplate(s[1..], path);
        if (s.StartsWith('@')) return refs.ResolveObject(s[1..], path);
        throw new SceneFileException(file, path, $"'{s}' is not a reference: write \"@id\" for an object or \"#name\" for a template");
    }

    private static object ConvertEnum(Type type, JsonElement v, string file, string path)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            // Names are compared by hand because Enum.Parse alone would also accept digits in a
            // string and comma-separated lists. The exact pass comes first so that names differing
            // only in case stay distinct.
            foreach (var name in Enum.GetNames(type))
                if (name == s) return Enum.Parse(type, name);
            foreach (var name in Enum.GetNames(type))
                if (string.Equals(name, s, StringComparison.OrdinalIgnoreCase)) return Enum.Parse(type, name);
            throw new SceneFileException(file, path, $"'{s}' is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
        }
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n))
        {
            var value = Enum.ToObject(type, n);
            // ToObject accepts any number, so the value is checked against the declared ones. With
            // members 1 and 2, a combined 3 is refused unless it has a name of its own.
            if (Enum.IsDefined(type, value)) return value;
            throw new SceneFileException(file, path, $"{n} is not a value of {type.Name}");
        }
        throw new SceneFileException(file, path, $"must be a {type.Name} name");
    }

    private static Color ConvertColor(JsonElement v, string file, string path)
    {
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString()!;
            if (Color.TryParseHex(s, out var c)) return c;
            throw new SceneFileException(file, path, $"'{s}' is not a colour: write \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] in 0 ... 1");
        }
        var a = Floats(v, file, path, 3, 4);
        // Three numbers give an opaque colour: [1, 0.5, 0] gets an alpha of 1.
        return new Color(a[0], a[1], a[2], a.Length > 3 ? a[3] : 1f);
    }

    /// <summary>
    /// Reads a list of min to max finite numbers, both ends included. Callers may index up to min -
    /// 1 freely, but must check the length before going further.
    /// </summary>
    private static float[] Floats(JsonElement v, string file, string path, int min, int max)
    {
        if (v.ValueKind != JsonValueKind.Array) throw new SceneFileException(file, path, $"must be a list of {min}{(max > min ? $" to {max}" : "")} numbers");
        var n = v.GetArrayLength();
        if (n < min || n > max) throw new SceneFileException(file, path, $"must hold {min}{(max > min ? $" to {max}" : "")} numbers, not {n}");
        var r = new float[n];
        var i = 0;
        foreach (var e in v.EnumerateArray())
        {
            // Tested here so that the fault names the item; GetSingle would throw on a text, and
            // Convert would then report only the path of the list.
            if (e.ValueKind != JsonValueKind.Number) throw new SceneFileException(file, $"{path}[{i}]", "must be a number");
            r[i] = Finite(e.GetSingle(), file, $"{path}[{i}]");
            i++;
        }
        return r;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers can use it in throw
    /// expressions inside a switch or conditional.
    /// </summary>
    private static SceneFileException Bad(string file, string path, Type type, JsonElement v) =>
        new(file, path, $"must be {Describe(type)}, not {v.ValueKind.ToString().ToLowerInvariant()} {Shorten(v)}");

    private static string Shorten(JsonElement v)
    {
        var raw = v.GetRawText();
        // Limits the quoted JSON to 40 characters plus dots, since the value may be a whole nested
        // object.
        return raw.Length > 40 ? raw[..40] + "..." : raw;
    }

    private static string Describe(Type t) => t == typeof(int) || t == typeof(long) ? "a whole number"
        : t == typeof(float) || t == typeof(double) ? "a number"
        : t == typeof(bool) ? "true or false"
        : t == typeof(string) ? "a text"
        : t.Name;

    /// <summary>
    /// Writes a decimal point whatever the machine's culture: 0.5 stays "0.5" where the local form
    /// would be "0,5".
    /// </summary>
    internal static string Invariant(float f) => f.ToString(CultureInfo.InvariantCulture);
}
