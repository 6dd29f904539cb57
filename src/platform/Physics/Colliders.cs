using System.Numerics;
using CircleShape = nkast.Aether.Physics2D.Collision.Shapes.CircleShape;
using EdgeShape = nkast.Aether.Physics2D.Collision.Shapes.EdgeShape;
using Shape = nkast.Aether.Physics2D.Collision.Shapes.Shape;

namespace Tinkerfall.Platform;

/// <summary>A rectangle of <see cref="Size"/> centred on <see cref="Offset"/>, in the object's local units.</summary>
public sealed class BoxCollider : Collider
{
    public Vector2 Size = new(1, 1);
    public Vector2 Offset;

    private Vector2 _builtSize, _builtOffset;

    internal override void BuildShapes(List<Shape> into, in ShapeFrame frame, float density)
    {
        if (!(Size.X > 0 && Size.Y > 0)) return;
        var h = Size * 0.5f;
        Span<Vector2> corners = [Offset + new Vector2(-h.X, -h.Y), Offset + new Vector2(h.X, -h.Y), Offset + new Vector2(h.X, h.Y), Offset + new Vector2(-h.X, h.Y)];
        PolygonBuilder.AddConvex(into, corners, frame, density);
    }

    internal override bool ShapeSettingsChanged() => Size != _builtSize || Offset != _builtOffset;

    internal override void RememberShapeSettings()
    {
        _builtSize = Size;
        _builtOffset = Offset;
    }
}

/// <summary>A circle of <see cref="Radius"/> around <see cref="Offset"/>; uneven scale takes the larger axis.</summary>
public sealed class CircleCollider : Collider
{
    public float Radius = 0.5f;
    public Vector2 Offset;

    private float _builtRadius;
    private Vector2 _builtOffset;

    internal override void BuildShapes(List<Shape> into, in ShapeFrame frame, float density)
    {
        var r = Radius * frame.MaxStretch;
        if (!(r > 0)) return;
        into.Add(new CircleShape(r, density) { Position = PhysicsMath.ToAether(frame.Apply(Offset)) });
    }

    internal override bool ShapeSettingsChanged() => Radius != _builtRadius || Offset != _builtOffset;

    internal override void RememberShapeSettings()
    {
        _builtRadius = Radius;
        _builtOffset = Offset;
    }

    /// <summary>Gives the built circle the radius and centre <paramref name="frame"/> asks for, keeping its fixture.</summary>
    internal override bool TryReshapeInPlace(in ShapeFrame frame)
    {
        if (Fixtures.Count != 1 || Fixtures[0].Shape is not CircleShape circle) return false;
        var r = Radius * frame.MaxStretch;
        if (!(r > 0)) return false;
        circle.Radius = r;
        circle.Position = PhysicsMath.ToAether(frame.Apply(Offset));
        return true;
    }
}

/// <summary>A filled polygon through <see cref="Points"/> (any winding; concave outlines are split into convex parts).</summary>
public sealed class PolygonCollider : Collider
{
    public Vector2[] Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];
    public Vector2 Offset;

    private Vector2[] _builtPoints = [];
    private Vector2 _builtOffset;

    internal override void BuildShapes(List<Shape> into, in ShapeFrame frame, float density)
    {
        if (Points is null || Points.Length < 3) return;
        Span<Vector2> pts = Points.Length <= 64 ? stackalloc Vector2[Points.Length] : new Vector2[Points.Length];
        for (var i = 0; i < Points.Length; i++) pts[i] = Points[i] + Offset;
        PolygonBuilder.AddOutline(into, pts, frame, density);
    }

    internal override bool ShapeSettingsChanged() => Offset != _builtOffset || !SamePoints(Points, _builtPoints);

    internal override void RememberShapeSettings()
    {
        _builtOffset = Offset;
        _builtPoints = Points is null ? [] : (Vector2[])Points.Clone();
    }

    internal static bool SamePoints(Vector2[]? a, Vector2[] built)
    {
        a ??= [];
        if (a.Length != built.Length) return false;
        for (var i = 0; i < a.Length; i++)
            if (a[i] != built[i]) return false;
        return true;
    }
}

/// <summary>A line through <see cref="Points"/> (closed when <see cref="Loop"/>); it has no inside, so point queries never hit it.</summary>
public sealed class EdgeCollider : Collider
{
    public Vector2[] Points = [new(-0.5f, 0), new(0.5f, 0)];
    public bool Loop;
    public Vector2 Offset;

    private Vector2[] _builtPoints = [];
    private bool _builtLoop;
    private Vector2 _builtOffset;

    internal override void BuildShapes(List<Shape> into, in ShapeFrame frame, float density)
    {
        if (Points is null || Points.Length < 2) return;
        var n = Points.Length;
        var f = frame;
        var loop = Loop && n >= 3;
        var segments = loop ? n : n - 1;
        for (var i = 0; i < segments; i++)
        {
            var edge = new EdgeShape(PhysicsMath.ToAether(At(i)), PhysicsMath.ToAether(At(i + 1)));
            // Neighbouring vertices smooth the seams, so a body sliding along the line does not catch on them.
            if (loop || i > 0)
            {
                edge.HasVertex0 = true;
                edge.Vertex0 = PhysicsMath.ToAether(At(i - 1));
            }
            if (loop || i + 2 < n)
            {
                edge.HasVertex3 = true;
                edge.Vertex3 = PhysicsMath.ToAether(At(i + 2));
            }
            into.Add(edge);
        }

        Vector2 At(int i) => f.Apply(Points[((i % n) + n) % n] + Offset);
    }

    internal override bool ShapeSettingsChanged() => Loop != _builtLoop || Offset != _builtOffset || !PolygonCollider.SamePoints(Points, _builtPoints);

    internal override void RememberShapeSettings()
    {
        _builtLoop = Loop;
        _builtOffset = Offset;
        _builtPoints = Points is null ? [] : (Vector2[])Points.Clone();
    }
}
