using System.Collections;
using System.Reflection;

namespace Tinkerfall.Platform;

/// <summary>Marks a class whose instances are shared between copies (clips, sprites), never duplicated.</summary>
public interface ISharedAsset { }

/// <summary>
/// Copies a hierarchy: objects with their names, layers, active flags and local poses, and components
/// with their public fields (the settings). References into the copied hierarchy are pointed at the copy;
/// lists, arrays and plain setting records are duplicated, so copies never share working lists.
/// Private working state is not copied: a copy starts fresh.
/// </summary>
internal static class Cloner
{
    private const BindingFlags Public = BindingFlags.Instance | BindingFlags.Public;

    public static GameObject Clone(GameObject source)
    {
        var map = new Dictionary<GameObject, GameObject>(ReferenceEqualityComparer.Instance);
        var copy = CopyObjects(source, null, map);
        var pairs = new List<(Component From, Component To)>();
        foreach (var (from, to) in map)
        {
            foreach (var c in from.ComponentList)
            {
                var clone = (Component)Activator.CreateInstance(c.GetType())!;
                to.AddComponentQuiet(clone);
                pairs.Add((c, clone));
            }
        }
        // Settings are copied once every component of the copy exists, so a reference to a component further
        // down the hierarchy (a panel's label, say) finds its counterpart instead of nothing.
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        return copy;
    }

    private static GameObject CopyObjects(GameObject src, Transform? parent, Dictionary<GameObject, GameObject> map)
    {
        var o = new GameObject(src.Name) { Layer = src.Layer, Origin = src.Origin };
        o.SetActiveSelfQuiet(src.ActiveSelf);
        o.Transform.LocalPosition = src.Transform.LocalPosition;
        o.Transform.LocalAngle = src.Transform.LocalAngle;
        o.Transform.LocalScale = src.Transform.LocalScale;
        parent?.AttachChildQuiet(o.Transform);
        map[src] = o;
        foreach (var child in src.Transform.Children) CopyObjects(child.GameObject, o.Transform, map);
        return o;
    }

    private static void CopyFields(object from, object to, Dictionary<GameObject, GameObject> map)
    {
        foreach (var f in from.GetType().GetFields(Public))
        {
            if (f.IsInitOnly || f.IsLiteral) continue;
            f.SetValue(to, Remap(f.GetValue(from), map));
        }
    }

    private static object? Remap(object? value, Dictionary<GameObject, GameObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject g:
                return map.TryGetValue(g, out var mapped) ? mapped : g;
            case Component c:
                if (c.IsDestroyed || !map.TryGetValue(c.GameObject, out var owner)) return c;
                var index = c.GameObject.ComponentList.IndexOf(c);
                return owner.ComponentList.Count > index ? owner.ComponentList[index] : null;
            case string or ISharedAsset or Delegate:
                return value;
            case Array array:
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (var i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), map), i);
                return copy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) newList.Add(Remap(item, map));
                return newList;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        if (type.GetConstructor(Type.EmptyTypes) is null) return value;
        var record = Activator.CreateInstance(type)!;
        CopyFields(value, record, map);
        return record;
    }
}
