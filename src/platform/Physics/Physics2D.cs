using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// Queries and world settings of the running game's physics.
/// <para>
/// Units: one world unit is one metre; time in seconds, mass in kilograms, force in newtons; angles in degrees,
/// counter-clockwise positive (the engine's radians never show). Gravity is (0, -9.81) m/s². Objects are sized
/// in metres: a puzzle item is typically 0.5 to 2 units across. The screen maps to the world through the main
/// camera: one pixel is 2 × <see cref="Camera.OrthographicSize"/> / <see cref="Screen.Height"/> world units
/// (<see cref="Camera.ScreenToWorldPoint"/>), screen origin bottom-left, y up, like the world.
/// </para>
/// </summary>
public static class Physics2D
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    public static Vector2 Gravity
    {
        get => PhysicsWorld.Current.Gravity;
        set => PhysicsWorld.Current.Gravity = value;
    }

    /// <summary>One collider containing the point on the masked layers (triggers included), or null. See <see cref="PhysicsWorld.OverlapPoint"/>.</summary>
    public static Collider? OverlapPoint(Vector2 point, int layerMask = AllLayers) => PhysicsWorld.Current.OverlapPoint(point, layerMask);

    /// <summary>Solid colliders overlapping <paramref name="collider"/>; returns how many were written. See <see cref="PhysicsWorld.OverlapCollider"/>.</summary>
    public static int OverlapCollider(Collider collider, Collider[] results) => PhysicsWorld.Current.OverlapCollider(collider, results);

    /// <summary>The solid colliders overlapping <paramref name="collider"/>, and the triggers <paramref name="countTrigger"/> accepts.</summary>
    public static int OverlapCollider(Collider collider, Collider[] results, Func<Collider, bool>? countTrigger) =>
        PhysicsWorld.Current.OverlapCollider(collider, results, countTrigger);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => !PhysicsWorld.Current.Settings.Collides(layerA, layerB);

    /// <summary>Changes the layer collision matrix at run time (both directions).</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => PhysicsWorld.Current.Settings.SetCollides(layerA, layerB, !ignore);

    /// <summary>The number of a layer named in the physics settings, or -1.</summary>
    public static int NameToLayer(string name) => PhysicsWorld.Current.Settings.LayerOf(name);
}
