using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// One sprite of the art catalogue. <see cref="Size"/> is in world units (metres) for scene sprites and in UI pixels
/// at the 1280x720 reference for interface sprites (<see cref="IsUi"/>). <see cref="Pivot"/> is normalised over that
/// size, (0, 0) bottom-left and (1, 1) top-right, y up like the world.
/// </summary>
public sealed class SpriteInfo
{
    internal SpriteInfo(string name, string file, Vector2 size, Vector2 pivot, bool isUi, Vector4 border, SpriteRecipe recipe)
    {
        Name = name;
        File = file;
        Size = size;
        Pivot = pivot;
        IsUi = isUi;
        Border = border;
        Recipe = recipe;
    }

    public string Name { get; }

    /// <summary>The recipe file (relative to the content folder) that defines the sprite.</summary>
    public string File { get; }

    public Vector2 Size { get; }

    public Vector2 Pivot { get; }

    public bool IsUi { get; }

    /// <summary>
    /// Nine-slice border (left, top, right, bottom) in the sprite's own units; zero when the sprite is drawn whole.
    /// Panels and bars stretch their middle and keep their rounded corners.
    /// </summary>
    public Vector4 Border { get; }

    /// <summary>Width over height.</summary>
    public float Aspect => Size.X / Size.Y;

    /// <summary>The shapes that draw the sprite, for the desktop's baker.</summary>
    public SpriteRecipe Recipe { get; }
}
