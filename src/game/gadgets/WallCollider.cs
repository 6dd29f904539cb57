using System.Numerics;
using Tinkerfall.Platform;

namespace Tinkerfall.Game;

/// <summary>
/// A screen-edge wall. At its first frame it puts itself just outside the left or right edge of the screen, by
/// its own x scale, level with the camera, so that bodies cannot leave the screen sideways.
/// </summary>
public sealed class WallCollider : Behaviour
{
    /// <summary>True for the right-hand wall, false for the left-hand one.</summary>
    public bool right;

    protected override void Start()
    {
        var cam = Camera.Main;
        if (cam is null)
        {
            Log.Warn($"WallCollider on '{GameObject.Name}' found no main camera; the wall stays where the scene put it");
            return;
        }
        var c = cam.Transform.Position;
        var e = cam.ScreenToWorldPoint(new Vector3(Screen.Width, 0, 0)).X;
        var s = Transform.LocalScale.X;
        Transform.Position = new Vector3(WallX(right, e, c.X, s), c.Y, 5);
    }

    /// <summary>
    /// Where a wall goes: half the visible width (the right edge <paramref name="edgeX"/> less the camera's x) plus
    /// the wall's scale, on its side of the camera. With the camera at x = 0 the walls sit at ±(edgeX + scale).
    /// </summary>
    internal static float WallX(bool right, float edgeX, float cameraX, float scale)
    {
        var half = edgeX - cameraX;
        return right ? cameraX + half + scale : cameraX - half - scale;
    }
}
