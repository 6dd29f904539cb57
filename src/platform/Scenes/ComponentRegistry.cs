using System.Reflection;

namespace Tinkerfall.Platform;

/// <summary>
/// Component classes that scene files may name, by their class name. The platform's own are always
/// there; a host adds the game's assembly.
/// </summary>
public sealed class ComponentRegistry
{
    private readonly Dictionary<string, Type> _types = new(StringComparer.Ordinal);

    public ComponentRegistry() => RegisterAssembly(typeof(Component).Assembly);

    public IEnumerable<string> Names => _types.Keys;

    public void RegisterAssembly(Assembly assembly)
    {
        foreach (var t in assembly.GetTypes())
        {
            if (!t.IsSubclassOf(typeof(Component)) || t.IsAbstract || t.IsGenericType) continue;
            if (t.GetConstructor(Type.EmptyTypes) is null) continue;
            Register(t);
        }
    }

    public void Register(Type type)
    {
        if (_types.TryGetValue(type.Name, out var existing) && existing != type)
            throw new InvalidOperationException($"two component classes are named {type.Name}: {existing.FullName} and {type.FullName}");
        _types[type.Name] = type;
    }

    public bool TryGet(string name, out Type type) => _types.TryGetValue(name, out type!);
}
