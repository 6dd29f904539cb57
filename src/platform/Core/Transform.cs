using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>
/// Place of an object: parent, children in order, local position, rotation about z (degrees,
/// counter-clockwise) and scale. World values are composed through the parent chain.
/// A physics body follows its transform and the transform follows its body; see <see cref="Rigidbody"/>.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localAngle;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;

    /// <summary>Bumped on every change of this transform's own pose; physics uses it to notice teleports.</summary>
    internal int PoseVersion { get; private set; }

    public Transform GetChild(int index) => _children[index];

    public int GetSiblingIndex() => Parent is null
        ? (GameObject.Scene?.RootIndexOf(GameObject) ?? 0)
        : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    /// <summary>The top of this object's hierarchy.</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null: a root object of its scene).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        if (parent is not null && parent.IsChildOf(this)) throw new InvalidOperationException($"{GameObject.Name} cannot become a child of its own descendant");
        var pos = Position;
        var angle = Angle;
        var wasRoot = Parent is null;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (GameObject.Scene is { } scene)
        {
            if (wasRoot && parent is not null) scene.RemoveRoot(GameObject);
            else if (!wasRoot && parent is null) scene.AddRoot(GameObject);
        }
        if (worldPositionStays)
        {
            Position = pos;
            Angle = angle;
        }
        Touch();
        if (GameObject.IsLive) Lifecycle.RefreshActive(GameObject);
    }

    internal void AttachChildQuiet(Transform child)
    {
        child.Parent = this;
        _children.Add(child);
    }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    /// <summary>Rotation about z relative to the parent, in degrees.</summary>
    public float LocalAngle
    {
        get => _localAngle;
        set { _localAngle = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>World rotation about z in degrees, as composed (not wrapped).</summary>
    public float Angle
    {
        get => Parent is null ? _localAngle : Parent.Angle + _localAngle;
        set => LocalAngle = Parent is null ? value : value - Parent.Angle;
    }

    /// <summary>World rotation about z in degrees, wrapped into 0 ... 360.</summary>
    public float EulerZ
    {
        get
        {
            var a = Angle % 360f;
            return a < 0 ? a + 360f : a;
        }
    }

    /// <summary>World rotation as a quaternion about z. Setting it keeps only the z part.</summary>
    public Quaternion Rotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Angle * MathF.PI / 180f);
        set => Angle = AngleOf(value);
    }

    /// <summary>The z angle in degrees of a rotation about z.</summary>
    public static float AngleOf(Quaternion q)
    {
        if (q.X == 0 && q.Y == 0 && q.Z == 0 && q.W == 0) return 0;
        return 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
    }

    /// <summary>The product of the scales down the parent chain.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public void SetPositionAndAngle(Vector3 position, float angle)
    {
        Position = position;
        Angle = angle;
    }

    /// <summary>Local point to world point.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var s = _localScale;
        var scaled = new Vector2(local.X * s.X, local.Y * s.Y);
        var r = Rotate(scaled, _localAngle);
        var p = new Vector3(_localPosition.X + r.X, _localPosition.Y + r.Y, _localPosition.Z + local.Z * s.Z);
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    /// <summary>World point to local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        var d = new Vector2(p.X - _localPosition.X, p.Y - _localPosition.Y);
        var r = Rotate(d, -_localAngle);
        var s = _localScale;
        return new Vector3(Div(r.X, s.X), Div(r.Y, s.Y), Div(p.Z - _localPosition.Z, s.Z));
    }

    /// <summary>Direction of local +x in world space.</summary>
    public Vector2 Right => Rotate(Vector2.UnitX, Angle);
    public Vector2 Up => Rotate(Vector2.UnitY, Angle);

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        var rad = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(rad);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    private void Touch() => PoseVersion++;

    internal void DetachFromParentQuiet()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }
}
