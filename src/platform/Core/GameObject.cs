namespace Tinkerfall.Platform;

/// <summary>
/// A scene object: a name, a layer (0-31), an active flag, a transform and components.
/// Objects built from a template file and never placed in a scene are templates: they take no part in
/// the lifecycle and are only copied (<see cref="Instantiate(GameObject)"/>).
/// </summary>
public sealed partial class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public GameObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }
    public Transform Transform { get; }

    /// <summary>Layer 0-31; "UI" is <see cref="Layers.UI"/>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is 0-31");
            if (_layer == value) return;
            _layer = value;
            foreach (var c in _components) c.OnLayerChanged();
        }
    }

    /// <summary>The scene that owns the object; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>False for templates, which are only ever copied.</summary>
    public bool IsLive => Scene is not null;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    /// <summary>Marked for destruction (it goes at the end of the frame) or already gone.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Survives scene loads (only meaningful on a root object).</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    /// <summary>Where the object came from, for error messages: file and JSON path, or "code".</summary>
    public string Origin { get; internal set; } = "code";

    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        NoteHooks(component);
        component.OnAttached();
        if (IsLive && ActiveInHierarchy) Lifecycle.WakeComponent(component);
        return component;
    }

    /// <summary>Adds a component without running its creation hooks; the builder wakes the whole hierarchy later.</summary>
    internal void AddComponentQuiet(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        NoteHooks(component);
        component.OnAttached();
    }

    /// <summary>
    /// True when a behaviour of this object has collision (or trigger) hooks, enabled or not: the physics hands a
    /// contact's events only to objects that may listen. Components are never taken off an object, so this only grows.
    /// </summary>
    internal bool ListensToCollisions { get; private set; }

    internal bool ListensToTriggers { get; private set; }

    private void NoteHooks(Component component)
    {
        if (component is not Behaviour b) return;
        ListensToCollisions |= b.Hooks.Collision;
        ListensToTriggers |= b.Hooks.Trigger;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c)) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in _components)
            if (c is T t) found.Add(t);
        return found.ToArray();
    }

    /// <summary>This object's component, else the nearest ancestor's (inactive ones included).</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Depth-first search of this object and its descendants.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && IsLive) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeInactive && !child.GameObject._activeSelf) continue;
            var c = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (c is not null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        Collect(this, found, includeInactive);
        return found.ToArray();

        static void Collect(GameObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o._activeSelf) return;
            foreach (var c in o._components) if (c is T t) into.Add(t);
            foreach (var child in o.Transform.Children) Collect(child.GameObject, into, inactive);
        }
    }

    /// <summary>Activates or deactivates the object; children follow in the hierarchy.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        if (IsLive) Lifecycle.RefreshActive(this);
        else ActiveInHierarchy = active && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
    }

    internal void SetActiveSelfQuiet(bool active) => _activeSelf = active;

    internal List<Component> ComponentList => _components;

    public override string ToString() => Name;
}
