using System.Numerics;
using Tinkerfall.Game;

namespace Tinkerfall.Reliability.Tests.Monkey;

/// <summary>
/// What must hold after every frame of random play: every pose, body velocity and interface value is a finite
/// number, and the open-objective count of a level is never below zero while nothing is happening.
/// </summary>
public static class Invariants
{
    /// <summary>
    /// The first broken value in the loaded scene or the survivors, or null when all is well. The laid-out screen
    /// rectangles cost a walk up to the canvas for each element, so they are checked when <paramref name="layout"/> is set.
    /// </summary>
    public static string? Check(HeadlessGame game, bool idle, bool layout = true)
    {
        var rt = game.Runtime;
        foreach (var scene in new[] { rt.Scenes.Active, rt.Scenes.Survivors })
        {
            var roots = scene.Roots;
            for (var i = 0; i < roots.Count; i++)
                if (Walk(roots[i].Transform, layout) is { } fault) return $"{fault} in '{scene.Name}'";
        }
        if (idle && GameController.s is { gameObjective: < 0 } gc)
            return $"the open objective count is {gc.gameObjective} while idle in state {gc.state}";
        return null;
    }

    // Walks the hierarchy by index: the checks run after every frame, so they allocate nothing.
    private static string? Walk(Transform t, bool layout)
    {
        var o = t.GameObject;
        if (!o.IsDestroyed && CheckObject(o, layout) is { } fault) return $"'{Path(o)}': {fault}";
        for (var i = 0; i < t.ChildCount; i++)
            if (Walk(t.GetChild(i), layout) is { } deeper) return deeper;
        return null;
    }

    private static string? CheckObject(GameObject o, bool layout)
    {
        var t = o.Transform;
        if (!Finite(t.LocalPosition)) return $"local position {t.LocalPosition}";
        if (!float.IsFinite(t.LocalAngle)) return $"local angle {t.LocalAngle}";
        if (!Finite(t.LocalScale)) return $"local scale {t.LocalScale}";
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            switch (c)
            {
                case Rigidbody body:
                    if (!Finite(body.Velocity)) return $"body velocity {body.Velocity}";
                    if (!float.IsFinite(body.AngularVelocity)) return $"body angular velocity {body.AngularVelocity}";
                    break;
                case RectTransform rect:
                    if (!Finite(rect.AnchoredPosition) || !Finite(rect.SizeDelta) || !Finite(rect.AnchorMin) || !Finite(rect.AnchorMax) || !Finite(rect.Pivot))
                        return $"rect settings {rect.AnchoredPosition} {rect.SizeDelta}";
                    if (layout && o.ActiveInHierarchy)
                    {
                        var r = rect.ScreenRect;
                        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || !float.IsFinite(r.Width) || !float.IsFinite(r.Height)) return $"screen rectangle {r}";
                    }
                    break;
                case Canvas canvas when o.ActiveInHierarchy:
                    if (!float.IsFinite(canvas.ScaleFactor)) return $"canvas scale {canvas.ScaleFactor}";
                    break;
                case CanvasGroup group:
                    if (!float.IsFinite(group.Alpha)) return $"canvas group alpha {group.Alpha}";
                    break;
            }
        }
        return null;
    }

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static string Path(GameObject o)
    {
        var names = new List<string>();
        for (var t = o.Transform; t is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
