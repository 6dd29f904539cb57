using System.Numerics;
using Raylib_cs;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Drawing;

/// <summary>The physics debug view (F3): collider outlines by body kind, contact points and joints.</summary>
internal sealed class DebugRenderer
{
    private readonly List<DebugShape> _shapes = new();

    public void Draw(GameView view, Fonts fonts)
    {
        var camera = Camera.Main;
        if (camera is null) return;
        _shapes.Clear();
        try
        {
            PhysicsDebug.Collect(_shapes);
        }
        catch (InvalidOperationException)
        {
            return;
        }
        var ppu = camera.PixelsPerUnit;
        Vector2 W(Vector2 p)
        {
            var s = camera.WorldToScreenPoint(new Vector3(p, 0));
            return view.ToWindow(new Vector2(s.X, s.Y));
        }
        foreach (var shape in _shapes)
        {
            var colour = ColourOf(shape.Kind);
            if (shape.Kind == DebugKind.Contact)
            {
                Raylib.DrawCircleV(W(shape.Centre), 4, colour);
                continue;
            }
            if (shape.Radius > 0) Raylib.DrawCircleLinesV(W(shape.Centre), shape.Radius * ppu, colour);
            var pts = shape.Points;
            for (var i = 0; i + 1 < pts.Length; i++) Raylib.DrawLineEx(W(pts[i]), W(pts[i + 1]), 2f, colour);
            if (shape.Closed && pts.Length > 2) Raylib.DrawLineEx(W(pts[^1]), W(pts[0]), 2f, colour);
        }
        fonts.Draw("physics view (F3)", new Vector2(view.X + 8, view.Y + 8), 20, bold: true, Raylib_cs.Color.Yellow);
    }

    private static Raylib_cs.Color ColourOf(DebugKind kind) => kind switch
    {
        DebugKind.StaticShape => new Raylib_cs.Color(90, 220, 90, 255),
        DebugKind.KinematicShape => new Raylib_cs.Color(90, 160, 255, 255),
        DebugKind.DynamicShape => new Raylib_cs.Color(255, 170, 60, 255),
        DebugKind.SleepingShape => new Raylib_cs.Color(160, 160, 160, 255),
        DebugKind.TriggerShape => new Raylib_cs.Color(230, 90, 230, 255),
        DebugKind.Contact => new Raylib_cs.Color(255, 60, 60, 255),
        _ => new Raylib_cs.Color(255, 255, 120, 255),
    };
}
