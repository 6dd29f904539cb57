using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>The outline of a shape in its own coordinates; <see cref="Centre"/> is what it turns about by default.</summary>
public abstract record ShapeGeometry
{
    public abstract Vector2 Centre { get; }
}

public sealed record CircleGeometry(Vector2 C, float R) : ShapeGeometry
{
    public override Vector2 Centre => C;
}

public sealed record EllipseGeometry(Vector2 C, float Rx, float Ry) : ShapeGeometry
{
    public override Vector2 Centre => C;
}

/// <summary>A rectangle of <see cref="Size"/> around <see cref="C"/> whose corners are rounded by <see cref="Round"/> (inside its size).</summary>
public sealed record RectGeometry(Vector2 C, Vector2 Size, float Round) : ShapeGeometry
{
    public override Vector2 Centre => C;
}

/// <summary>A closed polygon; <see cref="Round"/> grows it by that much, which rounds its corners.</summary>
public sealed record PolygonGeometry(Vector2[] Points, float Round) : ShapeGeometry
{
    public override Vector2 Centre => BoxCentre(Points);

    internal static Vector2 BoxCentre(Vector2[] points)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return (min + max) * 0.5f;
    }
}

/// <summary>A thick polyline with round ends and joints: every point within <see cref="Width"/>/2 of it.</summary>
public sealed record LineGeometry(Vector2[] Points, float Width) : ShapeGeometry
{
    public override Vector2 Centre => PolygonGeometry.BoxCentre(Points);
}

/// <summary>A thick circular arc with round ends, counter-clockwise from <see cref="From"/> to <see cref="To"/> degrees.</summary>
public sealed record ArcGeometry(Vector2 C, float R, float From, float To, float Width) : ShapeGeometry
{
    public override Vector2 Centre => C;
}

/// <summary>A star of <see cref="Points"/> tips, the first pointing up; <see cref="Round"/> grows and rounds it.</summary>
public sealed record StarGeometry(Vector2 C, float OuterRadius, float InnerRadius, int Points, float Round) : ShapeGeometry
{
    public override Vector2 Centre => C;
}

/// <summary>
/// A line of text in the system's bold font, centred on <see cref="At"/>, capitals <see cref="Height"/> tall.
/// Letters lean alternately by <see cref="Tilt"/> degrees and may each take the next colour of <see cref="LetterFills"/>.
/// </summary>
public sealed record TextGeometry(string Text, Vector2 At, float Height, float Tilt, float Spacing, float Round, Color[] LetterFills) : ShapeGeometry
{
    public override Vector2 Centre => At;
}
