namespace Tinkerfall.Platform;

/// <summary>
/// Creation, activation and teardown of live objects. Called only on the main thread, between or
/// inside behaviour hooks, never from inside a physics callback (the physics layer queues those).
/// </summary>
internal static class Lifecycle
{
    /// <summary>Runs the creation and enable hooks of a freshly built hierarchy, pre-order, in child order.</summary>
    public static void WakeHierarchy(GameObject root)
    {
        root.ActiveInHierarchy = root.ActiveSelf && (root.Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        WakeRecursive(root);
    }

    private static void WakeRecursive(GameObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.ActiveInHierarchy)
        {
            var list = obj.ComponentList;
            for (var i = 0; i < list.Count && !obj.IsDestroyed; i++) WakeComponent(list[i]);
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            child.ActiveInHierarchy = obj.ActiveInHierarchy && child.ActiveSelf;
            WakeRecursive(child);
        }
    }

    /// <summary>Creation (once) and enabling of one component on an active live object.</summary>
    public static void WakeComponent(Component component)
    {
        if (component.IsDestroyed) return;
        if (component is not Behaviour b)
        {
            component.OnActiveInHierarchyChanged(true);
            return;
        }
        if (!b.Created)
        {
            b.Created = true;
            Guard(b, "OnCreate", static x => x.OnCreate());
        }
        if (b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) SetBehaviourLive(b, true);
    }

    /// <summary>Calls OnEnable/OnDisable and (un)registers the behaviour's frame hooks.</summary>
    public static void SetBehaviourLive(Behaviour b, bool live)
    {
        var rt = Runtime.Current;
        if (live)
        {
            if (b.EnableCalled) return;
            b.EnableCalled = true;
            rt.Scheduler.Register(b);
            Guard(b, "OnEnable", static x => x.OnEnable());
        }
        else
        {
            if (!b.EnableCalled) return;
            b.EnableCalled = false;
            rt.Scheduler.Unregister(b);
            Guard(b, "OnDisable", static x => x.OnDisable());
        }
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="obj"/> after its own flag or parent changed.</summary>
    public static void RefreshActive(GameObject obj)
    {
        var parentActive = obj.Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        Apply(obj, parentActive && obj.ActiveSelf);
    }

    private static void Apply(GameObject obj, bool active)
    {
        if (obj.IsDestroyed && active) return;
        if (obj.ActiveInHierarchy != active)
        {
            obj.ActiveInHierarchy = active;
            var list = obj.ComponentList;
            if (active)
            {
                for (var i = 0; i < list.Count && obj.ActiveInHierarchy; i++) WakeComponent(list[i]);
            }
            else
            {
                Runtime.Current.Coroutines.StopAllOn(obj);
                for (var i = 0; i < list.Count; i++)
                {
                    if (list[i] is Behaviour b) SetBehaviourLive(b, false);
                    else list[i].OnActiveInHierarchyChanged(false);
                }
            }
        }
        var children = obj.Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            Apply(child, obj.ActiveInHierarchy && child.ActiveSelf);
        }
    }

    /// <summary>Tears an object and its descendants down: disable, destroy hooks, detach. Children go first.</summary>
    public static void Teardown(GameObject obj)
    {
        obj.IsDestroyed = true;
        var children = obj.Transform.Children;
        for (var i = children.Count - 1; i >= 0; i--) Teardown(children[i].GameObject);
        var rt = Runtime.Current;
        rt.Coroutines.StopAllOn(obj);
        foreach (var c in obj.ComponentList)
        {
            if (c is Behaviour b)
            {
                SetBehaviourLive(b, false);
                if (b.Created) Guard(b, "OnDestroy", static x => x.OnDestroy());
            }
            else if (obj.ActiveInHierarchy) c.OnActiveInHierarchyChanged(false);
        }
        obj.ActiveInHierarchy = false;
        foreach (var c in obj.ComponentList) c.OnDetached();
        if (obj.Transform.Parent is null) obj.Scene?.RemoveRoot(obj);
        obj.Transform.DetachFromParentQuiet();
        obj.Scene = null;
    }

    /// <summary>
    /// Runs a hook; an exception in game code is logged with its object and does not stop the frame. The hook
    /// comes as a static lambda (cached once) rather than a method group, which would allocate a delegate per call.
    /// </summary>
    public static void Guard(Behaviour b, string hook, Action<Behaviour> call)
    {
        try { call(b); }
        catch (Exception e) when (Runtime.Current.CatchBehaviourExceptions)
        {
            Runtime.Current.Log.Error($"{b.GetType().Name}.{hook} on '{b.GameObject.Name}' threw {e.GetType().Name}: {e.Message}");
        }
    }
}
