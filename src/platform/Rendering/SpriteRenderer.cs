using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// Draws a sprite of the art catalogue at its object's transform (position, z angle, lossy scale), centred
/// on the sprite's pivot. Sorted by <see cref="Order"/>, then by z, then by creation.
/// </summary>
public sealed class SpriteRenderer : Behaviour, IWorldDrawable
{
    /// <summary>The catalogue name; null draws nothing.</summary>
    public string? Sprite;

    /// <summary>Tint multiplied into the sprite.</summary>
    public Color Color = Color.White;

    public int Order;

    public bool FlipX;

    public bool FlipY;

    /// <summary>Size in world units before the transform's scale; (0, 0) takes the catalogue's size.</summary>
    public Vector2 Size;

    private long _serial;

    public int SortOrder => Order;
    public float SortDepth => Transform.Position.Z;
    public long Serial => _serial;

    /// <summary>Enabled, on an active object, with a sprite and some colour.</summary>
    public bool IsVisible => IsActiveAndEnabled && Sprite is not null && Color.A > 0;

    protected internal override void OnEnable()
    {
        var world = RenderWorld.Current;
        if (_serial == 0) _serial = world.NextSerial();
        world.Add(this);
    }

    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);
}
