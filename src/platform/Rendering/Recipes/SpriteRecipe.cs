using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// How a sprite is drawn: a list of shapes painted in order onto a canvas. Canvas coordinates have their origin at
/// the sprite's centre and y up; one canvas unit is a centimetre for scene sprites and one UI pixel for interface
/// sprites, so a 0.8-unit ball spans -40 ... 40.
/// </summary>
public sealed class SpriteRecipe
{
    internal SpriteRecipe(Vector2 canvas, float pixelsPerCanvasUnit, IReadOnlyList<SpriteShape> shapes, SpriteStyle style)
    {
        Canvas = canvas;
        PixelsPerCanvasUnit = pixelsPerCanvasUnit;
        Shapes = shapes;
        Style = style;
    }

    /// <summary>Width and height of the canvas in canvas units.</summary>
    public Vector2 Canvas { get; }

    /// <summary>Texture pixels per canvas unit the baker aims for (it may lower this to fit a texture size limit).</summary>
    public float PixelsPerCanvasUnit { get; }

    public IReadOnlyList<SpriteShape> Shapes { get; }

    public SpriteStyle Style { get; }
}

/// <summary>The look every sprite shares: soft shading amounts (0 ... 1) and the outline weight in canvas units.</summary>
public sealed record SpriteStyle(float Light, float Dark, float Rim, float OutlineWidth);

/// <summary>
/// One painted shape: its geometry, placed on the canvas by <see cref="Transform"/> (uniform scale, rotation, move),
/// filled, outlined, optionally clipped by an earlier shape's outline or erasing what lies under it.
/// </summary>
public sealed class SpriteShape
{
    internal SpriteShape(ShapeGeometry geometry, Matrix3x2 transform)
    {
        Geometry = geometry;
        Transform = transform;
    }

    public ShapeGeometry Geometry { get; }

    /// <summary>Maps geometry coordinates to canvas coordinates; rotation, a uniform scale and a move only.</summary>
    public Matrix3x2 Transform { get; internal set; }

    /// <summary>The uniform scale of <see cref="Transform"/>.</summary>
    public float Scale => MathF.Sqrt(MathF.Abs(Transform.GetDeterminant()));

    public SpritePaint? Fill { get; internal set; }

    public Color? Stroke { get; internal set; }

    /// <summary>Outline width in canvas units (the outline is centred on the shape's edge).</summary>
    public float StrokeWidth { get; internal set; }

    /// <summary>Soft top light, bottom shadow and edge darkening on the fill.</summary>
    public bool Shade { get; internal set; }

    public float Opacity { get; internal set; } = 1f;

    /// <summary>Only the part inside this shape is painted.</summary>
    public SpriteShape? Clip { get; internal set; }

    /// <summary>Removes what earlier shapes painted where this shape lies, instead of painting.</summary>
    public bool Erase { get; internal set; }

    internal SpriteShape Placed(Matrix3x2 outer) => new(Geometry, Transform * outer)
    {
        Fill = Fill?.Placed(outer),
        Stroke = Stroke,
        StrokeWidth = StrokeWidth,
        Shade = Shade,
        Opacity = Opacity,
        Clip = Clip?.Placed(outer),
        Erase = Erase,
    };
}

/// <summary>A fill: one colour, or a gradient between evenly spaced colours (in canvas coordinates).</summary>
public abstract record SpritePaint
{
    internal abstract SpritePaint Placed(Matrix3x2 outer);
}

public sealed record SolidPaint(Color Color) : SpritePaint
{
    internal override SpritePaint Placed(Matrix3x2 outer) => this;
}

/// <summary>Colours spread evenly from <see cref="From"/> to <see cref="To"/>, constant across.</summary>
public sealed record LinearPaint(Color[] Stops, Vector2 From, Vector2 To) : SpritePaint
{
    internal override SpritePaint Placed(Matrix3x2 outer) => this with { From = Vector2.Transform(From, outer), To = Vector2.Transform(To, outer) };
}

/// <summary>Colours spread evenly from <see cref="Centre"/> out to <see cref="Radius"/>.</summary>
public sealed record RadialPaint(Color[] Stops, Vector2 Centre, float Radius) : SpritePaint
{
    internal override SpritePaint Placed(Matrix3x2 outer) =>
        this with { Centre = Vector2.Transform(Centre, outer), Radius = Radius * MathF.Sqrt(MathF.Abs(outer.GetDeterminant())) };
}
