using nkast.Aether.Physics2D.Collision.Shapes;
using AetherCollision = nkast.Aether.Physics2D.Collision.Collision;
using Manifold = nkast.Aether.Physics2D.Collision.Manifold;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Tinkerfall.Platform;

/// <summary>
/// Whether two shapes touch, with the engine's own contact tests (the ones its contacts use), so that a
/// trigger reports exactly what a solid pair would touch. Unlike the engine's distance-based overlap test,
/// these allocate nothing, which keeps the per-step trigger tracking free of garbage.
/// Every collider is built from circles, convex polygons and single edges; two edges never touch.
/// </summary>
internal static class ShapeOverlap
{
    public static bool Test(Shape a, ref ATransform xa, Shape b, ref ATransform xb)
    {
        var m = new Manifold();
        switch (a, b)
        {
            case (CircleShape ca, CircleShape cb):
                AetherCollision.CollideCircles(ref m, ca, ref xa, cb, ref xb);
                break;
            case (PolygonShape pa, CircleShape cb):
                AetherCollision.CollidePolygonAndCircle(ref m, pa, ref xa, cb, ref xb);
                break;
            case (CircleShape ca, PolygonShape pb):
                AetherCollision.CollidePolygonAndCircle(ref m, pb, ref xb, ca, ref xa);
                break;
            case (PolygonShape pa, PolygonShape pb):
                AetherCollision.CollidePolygons(ref m, pa, ref xa, pb, ref xb);
                break;
            case (EdgeShape ea, CircleShape cb):
                AetherCollision.CollideEdgeAndCircle(ref m, ea, ref xa, cb, ref xb);
                break;
            case (CircleShape ca, EdgeShape eb):
                AetherCollision.CollideEdgeAndCircle(ref m, eb, ref xb, ca, ref xa);
                break;
            case (EdgeShape ea, PolygonShape pb):
                AetherCollision.CollideEdgeAndPolygon(ref m, ea, ref xa, pb, ref xb);
                break;
            case (PolygonShape pa, EdgeShape eb):
                AetherCollision.CollideEdgeAndPolygon(ref m, eb, ref xb, pa, ref xa);
                break;
            default:
                return false;
        }
        return m.PointCount > 0;
    }
}
