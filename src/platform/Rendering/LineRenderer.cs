using System.Numerics;

namespace Tinkerfall.Platform;

/// <summary>A polyline through world points, drawn with a width in world units.</summary>
public sealed class LineRenderer : Behaviour, IWorldDrawable
{
    public Vector3[] Positions = [];

    /// <summary>Width in world units.</summary>
    public float Width = 0.05f;

    public Color Color = Color.White;

    public int Order;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop;

    private long _serial;

    public int SortOrder => Order;
    public float SortDepth => Positions.Length > 0 ? Positions[0].Z : Transform.Position.Z;
    public long Serial => _serial;

    public bool IsVisible => IsActiveAndEnabled && Positions.Length >= 2 && Color.A > 0 && Width > 0;

    /// <summary>Number of points; setting it keeps the first points and fills new ones with the last.</summary>
    public int PositionCount
    {
        get => Positions.Length;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "a line cannot have fewer than 0 points");
            if (value == Positions.Length) return;
            var old = Positions;
            var next = new Vector3[value];
            Array.Copy(old, next, Math.Min(old.Length, value));
            var fill = old.Length > 0 ? old[^1] : Vector3.Zero;
            for (var i = old.Length; i < value; i++) next[i] = fill;
            Positions = next;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)Positions.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {Positions.Length} points");
        Positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)Positions.Length) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {Positions.Length} points");
        return Positions[index];
    }

    protected internal override void OnEnable()
    {
        var world = RenderWorld.Current;
        if (_serial == 0) _serial = world.NextSerial();
        world.Add(this);
    }

    protected internal override void OnDisable() => RenderWorld.Current.Remove(this);
}
