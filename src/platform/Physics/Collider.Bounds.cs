using nkast.Aether.Physics2D.Collision;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Tinkerfall.Platform;

public abstract partial class Collider
{
    /// <summary>
    /// The world-space box around the collider's shapes at their pose now; an empty box at the object's
    /// position while the collider has no shapes in the world (switched off, or not yet built).
    /// </summary>
    public Rect Bounds
    {
        get
        {
            World?.Sync();
            if (Fixtures.Count == 0) return new Rect(Transform.Position.X, Transform.Position.Y, 0, 0);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            foreach (var f in Fixtures)
            {
                f.Body.GetTransform(out ATransform xf);
                for (var child = 0; child < f.Shape.ChildCount; child++)
                {
                    f.Shape.ComputeAABB(out AABB box, ref xf, child);
                    minX = MathF.Min(minX, box.LowerBound.X);
                    minY = MathF.Min(minY, box.LowerBound.Y);
                    maxX = MathF.Max(maxX, box.UpperBound.X);
                    maxY = MathF.Max(maxY, box.UpperBound.Y);
                }
            }
            return new Rect(minX, minY, maxX - minX, maxY - minY);
        }
    }
}
