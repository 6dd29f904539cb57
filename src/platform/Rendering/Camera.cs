using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// An orthographic camera looking down -z at its transform's x and y. The main camera is the first live
/// camera with <see cref="IsMain"/> set. Screen points are pixels, origin bottom-left, y up.
/// </summary>
public sealed class Camera : Behaviour
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize = 5f;

    /// <summary>Cleared to this colour before the scene is drawn.</summary>
    public Color Background = new(0.52f, 0.75f, 0.88f, 1f);

    public bool IsMain = true;

    private static readonly RunLocal<List<Camera>> Live = new(static _ => new List<Camera>());

    /// <summary>The main camera of the run, or null (also while no run is current).</summary>
    public static Camera? Main
    {
        get
        {
            if (!Runtime.HasCurrent) return null;
            foreach (var c in Live.Value)
                if (c.IsMain && !c.IsDestroyed) return c;
            return null;
        }
    }

    protected internal override void OnEnable() => Live.Value.Add(this);
    protected internal override void OnDisable() => Live.Value.Remove(this);

    /// <summary>Visible width in world units for the current screen.</summary>
    public float HalfWidth => OrthographicSize * Screen.Width / Screen.Height;

    /// <summary>World point seen at a screen point; z of the result is the camera's z plus <paramref name="screen"/>.Z.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = Screen.Width;
        var h = Screen.Height;
        var unitsPerPixel = 2f * OrthographicSize / h;
        var c = Transform.Position;
        return new Vector3(c.X + (screen.X - w * 0.5f) * unitsPerPixel, c.Y + (screen.Y - h * 0.5f) * unitsPerPixel, c.Z + screen.Z);
    }

    /// <summary>Screen point (pixels) at which a world point is seen; z is its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var w = Screen.Width;
        var h = Screen.Height;
        var pixelsPerUnit = h / (2f * OrthographicSize);
        var c = Transform.Position;
        return new Vector3(w * 0.5f + (world.X - c.X) * pixelsPerUnit, h * 0.5f + (world.Y - c.Y) * pixelsPerUnit, world.Z - c.Z);
    }

    public float PixelsPerUnit => Screen.Height / (2f * OrthographicSize);
}
