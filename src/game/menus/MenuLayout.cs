using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// Looks up the children that the menu pieces expect by index, so a template whose layout is wrong gives one
/// clear log line naming the object instead of a crash in the middle of building a menu.
/// </summary>
internal static class MenuLayout
{
    public static GameObject? Child(GameObject parent, string owner, params int[] path)
    {
        var t = parent.Transform;
        foreach (var i in path)
        {
            if (i < 0 || i >= t.ChildCount)
            {
                Log.Error($"{owner} on '{parent.Name}': expected a child {string.Join("/", path)}, but '{t.GameObject.Name}' has {t.ChildCount} children");
                return null;
            }
            t = t.GetChild(i);
        }
        return t.GameObject;
    }

    public static T? Component<T>(GameObject parent, string owner, params int[] path) where T : class
    {
        var o = Child(parent, owner, path);
        if (o is null) return null;
        var c = o.GetComponent<T>();
        if (c is null) Log.Error($"{owner} on '{parent.Name}': child {string.Join("/", path)} ('{o.Name}') has no {typeof(T).Name}");
        return c;
    }

    /// <summary>The level record at <paramref name="index"/>, or null (logged) when there is no level manager or no such level.</summary>
    public static Level? level(int index, GameObject asking, string owner)
    {
        var manager = LevelManager.s;
        if (manager is null)
        {
            Log.Error($"{owner} on '{asking.Name}': there is no level manager in this run");
            return null;
        }
        if (index < 0 || index >= manager.levels.Length || manager.levels[index] is null)
        {
            Log.Error($"{owner} on '{asking.Name}': level index {index} is not one of the {manager.levels.Length} levels");
            return null;
        }
        return manager.levels[index];
    }
}
