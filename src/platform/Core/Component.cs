namespace Tinkerfall.Platform;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Public fields are per-object settings that scene
/// files fill in by name; everything else is working state.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to. Valid from creation on.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    /// <summary>Shortcut for <c>GameObject.Transform</c>.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>True once the component's object has been destroyed (or marked for destruction).</summary>
    public bool IsDestroyed => _gameObject is null || _gameObject.IsDestroyed;

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Called by the platform when the component joins an object, before the owner's creation hooks run.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called by the platform after the owner's activation in the hierarchy changes.</summary>
    internal virtual void OnActiveInHierarchyChanged(bool active) { }

    /// <summary>Called by the platform when the owner's layer changes.</summary>
    internal virtual void OnLayerChanged() { }

    /// <summary>Called once when the owner is torn down, after behaviours' destroy hooks.</summary>
    internal virtual void OnDetached() { }

    public override string ToString() => $"{GetType().Name} on {_gameObject?.Name ?? "(detached)"}";
}
