using System.Numerics;

namespace Tinkerfall.Platform;

public sealed partial class GameObject
{
    /// <summary>A live copy of <paramref name="original"/> (a template or a scene object), with its pose.</summary>
    public static GameObject Instantiate(GameObject original) =>
        Instantiate(original, original.Transform.Position, original.Transform.Angle, null);

    /// <summary>A live copy placed under <paramref name="parent"/>, keeping its local pose.</summary>
    public static GameObject Instantiate(GameObject original, Transform parent)
    {
        var copy = Cloner.Clone(original);
        Place(copy, parent);
        Lifecycle.WakeHierarchy(copy);
        return copy;
    }

    /// <summary>A live copy at a world position and angle (degrees), optionally under a parent.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, float angle, Transform? parent = null)
    {
        var copy = Cloner.Clone(original);
        Place(copy, parent);
        copy.Transform.Position = position;
        copy.Transform.Angle = angle;
        Lifecycle.WakeHierarchy(copy);
        return copy;
    }

    private static void Place(GameObject copy, Transform? parent)
    {
        var rt = Runtime.Current;
        var scene = parent?.GameObject.Scene ?? rt.Scenes.Active;
        if (parent is not null) parent.AttachChildQuiet(copy.Transform);
        SceneManager.SetScene(copy, scene);
        if (parent is null) scene.AddRoot(copy);
    }

    /// <summary>Makes a new empty live object in the loaded scene.</summary>
    public static GameObject Create(string name, Transform? parent = null)
    {
        var o = new GameObject(name);
        Place(o, parent);
        Lifecycle.WakeHierarchy(o);
        return o;
    }

    /// <summary>
    /// Removes the object: from now on it counts as destroyed and gets no more hooks; its disable and
    /// destroy hooks run and it leaves the scene at the end of the frame.
    /// </summary>
    public static void Destroy(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (!obj.IsLive)
        {
            obj.IsDestroyed = true;
            return;
        }
        obj.IsDestroyed = true;
        Runtime.Current.QueueDestroy(obj);
    }

    /// <summary>Keeps a root object (and its children) through scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        root.SurvivesSceneLoads = true;
        if (root.IsLive) Runtime.Current.Scenes.MoveToSurvivors(root);
    }
}
