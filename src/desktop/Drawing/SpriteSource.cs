using System.Numerics;
using Raylib_cs;

namespace Tinkerfall.Desktop.Drawing;

/// <summary>
/// What drawing needs of a catalogue sprite: its size (world units, or reference pixels for interface
/// sprites), its pivot (0..1, y up) and its nine-slice border (left, top, right, bottom, in its own units).
/// </summary>
internal sealed record SpriteLook(Vector2 Size, Vector2 Pivot, Vector4 Border)
{
    public float Aspect => Size.Y == 0 ? 1f : Size.X / Size.Y;
}

/// <summary>Textures of the art catalogue by sprite name, with the catalogue's sizes and pivots.</summary>
internal interface ISpriteSource
{
    bool TryGetTexture(string name, out Texture2D texture, out Rectangle source);
    SpriteLook? Info(string name);
}

/// <summary>No art at all: every sprite is a placeholder of one world unit (or 100 reference pixels).</summary>
internal sealed class PlaceholderSprites : ISpriteSource
{
    public bool TryGetTexture(string name, out Texture2D texture, out Rectangle source)
    {
        texture = default;
        source = default;
        return false;
    }

    public SpriteLook? Info(string name) => null;
}

/// <summary>Draws a sprite that has no texture: a rounded, outlined rectangle in the name's colour.</summary>
internal static class Placeholder
{
    public static void Draw(string name, Vector2 centre, Vector2 size, Vector2 pivot, float rotation, Raylib_cs.Color tint)
    {
        var baseColour = Colors.Hashed(name);
        var c = new Raylib_cs.Color(
            (byte)(baseColour.R * tint.R / 255), (byte)(baseColour.G * tint.G / 255), (byte)(baseColour.B * tint.B / 255), tint.A);
        var w = MathF.Abs(size.X);
        var h = MathF.Abs(size.Y);
        if (MathF.Abs(rotation % 360) < 0.01f)
        {
            var rect = new Rectangle(centre.X - w * pivot.X, centre.Y - h * (1 - pivot.Y), w, h);
            Raylib.DrawRectangleRounded(rect, 0.3f, 8, c);
            var edge = new Raylib_cs.Color((byte)(c.R * 0.6f), (byte)(c.G * 0.6f), (byte)(c.B * 0.6f), c.A);
            Raylib.DrawRectangleRoundedLinesEx(rect, 0.3f, 8, Math.Max(1f, MathF.Min(w, h) * 0.04f), edge);
        }
        else
        {
            Raylib.DrawRectanglePro(new Rectangle(centre.X, centre.Y, w, h), new Vector2(w * pivot.X, h * (1 - pivot.Y)), rotation, c);
        }
    }
}
