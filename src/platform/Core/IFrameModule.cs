namespace Tinkerfall.Platform;

/// <summary>
/// A platform system that takes part in the frame (physics, user interface, animation, audio).
/// Each hook runs at a fixed point of the frame order documented on <see cref="Behaviour"/>.
/// </summary>
public interface IFrameModule
{
    /// <summary>After every behaviour's FixedUpdate of one step: simulate and deliver contacts.</summary>
    void FixedStep(float dt) { }

    /// <summary>After the physics steps: pointer press, release and leave events on colliders.</summary>
    void PointerEvents() { }

    /// <summary>Before the behaviours' Update: user-interface input (button clicks).</summary>
    void BeforeUpdate() { }

    /// <summary>After the coroutines: animation, particles and similar per-frame simulation.</summary>
    void AfterCoroutines(float dt) { }

    /// <summary>After every LateUpdate: layout and the last look at the frame.</summary>
    void EndOfFrame() { }

    /// <summary>A scene is about to be torn down.</summary>
    void SceneUnloading(Scene scene) { }
}
