using System.Collections;

namespace Tinkerfall.Platform;

/// <summary>
/// A scripted component. Lifecycle, in the order the platform calls it:
/// created (<see cref="OnCreate"/>, the first time the object is active) → enabled (<see cref="OnEnable"/>)
/// → first frame (<see cref="Start"/>, before the first <see cref="Update"/>) → every frame
/// (<see cref="Update"/>) → after every frame (<see cref="LateUpdate"/>); disabled (<see cref="OnDisable"/>,
/// also when the object is deactivated, destroyed or its scene unloaded) → destroyed (<see cref="OnDestroy"/>).
///
/// One frame runs: pending first-frame start-ups; zero or more physics steps (each: <see cref="FixedUpdate"/> of
/// every behaviour, the simulation, then contact and trigger callbacks); pointer events on colliders; every
/// <see cref="Update"/> (UI button clicks included); coroutines and delayed calls; animation and particles;
/// every <see cref="LateUpdate"/>; destruction of objects marked during the frame; scene-load progress.
///
/// Hooks are opt-in: the loop only visits behaviours that override them, so a behaviour without
/// per-frame work costs nothing per frame. All hooks run on the main thread, never inside a physics callback.
/// </summary>
public abstract partial class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool EnableCalled;
    internal bool Started;
    internal bool StartQueued;
    internal readonly BehaviourHooks Hooks;

    protected Behaviour() => Hooks = BehaviourHooks.For(GetType());

    /// <summary>The component's own switch. A disabled behaviour gets no frame or physics hooks.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!IsDestroyed && GameObject.ActiveInHierarchy && Created) Lifecycle.SetBehaviourLive(this, value);
        }
    }

    /// <summary>True while the behaviour is enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A solid collider of this object (or, for a body, of any of its colliders) started touching another.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Another collider entered a trigger pair with a collider of this object (either may be the trigger).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>Touch 0 went down over a collider of this object.</summary>
    protected internal virtual void OnPointerDown() { }
    /// <summary>Touch 0 was released after going down over a collider of this object (wherever it is now).</summary>
    protected internal virtual void OnPointerUp() { }
    /// <summary>The pointer left a collider of this object that it had been over.</summary>
    protected internal virtual void OnPointerExit() { }

    /// <summary>Starts a timed routine; its first step runs now. It stops when the object is deactivated or destroyed.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Current.Coroutines.Start(this, routine);

    /// <summary>
    /// As <see cref="StartCoroutine"/>, but on the handle of <paramref name="finished"/> when that routine of this
    /// behaviour has ended and left the running list, so an effect started over and over costs no allocation. The
    /// old handle then stands for the new run: keep only the returned one.
    /// </summary>
    public Coroutine RestartCoroutine(Coroutine? finished, IEnumerator routine) => Runtime.Current.Coroutines.Start(this, routine, finished);

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) Runtime.Current.Coroutines.Stop(routine);
    }

    /// <summary>Stops every routine and delayed call of this behaviour.</summary>
    public void StopAllCoroutines() => Runtime.Current.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless the object is deactivated first.</summary>
    public void Invoke(Action action, float seconds) => Runtime.Current.Coroutines.Start(this, Coroutines.Delayed(action, seconds));
}
