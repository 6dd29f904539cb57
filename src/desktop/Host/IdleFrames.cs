using Tinkerfall.Desktop.Drawing;
using Tinkerfall.Platform;

namespace Tinkerfall.Desktop.Host;

/// <summary>
/// Decides whether a frame needs drawing: a screen on which nothing moved (a menu waiting for the player) is drawn
/// again only every <see cref="RefreshSeconds"/>, so an idle window costs almost nothing. What would be drawn is
/// summed up in a signature (every sprite's name, pose, size and colour, every line and label, the window's size)
/// and compared with that of the last drawn frame; live particles always count as movement. Whatever the window
/// draws must be summed up here, or a change to it would wait for the next refresh.
/// </summary>
internal sealed class IdleFrames
{
    /// <summary>Even a still screen is drawn this often: a window uncovered by another is repainted, and labels settle on their exact font size.</summary>
    public const double RefreshSeconds = 0.5;

    private readonly List<IWorldDrawable> _world = new();
    private readonly List<UiGraphic> _ui = new();
    private long _lastSignature;
    private double _sinceDrawn = double.MaxValue;

    /// <summary>True when this frame must be drawn; <paramref name="dt"/> is the time since the previous frame.</summary>
    public bool ShouldDraw(Runtime runtime, GameView view, double dt, bool forced)
    {
        var signature = Signature(runtime, view);
        _sinceDrawn += dt;
        if (!Decide(forced, signature != _lastSignature, _sinceDrawn)) return false;
        _lastSignature = signature;
        _sinceDrawn = 0;
        return true;
    }

    /// <summary>The rule by itself: draw when asked to, when something changed, or when the screen has gone unrefreshed too long.</summary>
    public static bool Decide(bool forced, bool changed, double sinceDrawn) => forced || changed || sinceDrawn >= RefreshSeconds;

    private long Signature(Runtime runtime, GameView view)
    {
        var h = new HashCode();
        h.Add(view);
        using (runtime.Enter())
        {
            if (Camera.Main is { } camera)
            {
                h.Add(camera.Transform.Position);
                h.Add(camera.PixelsPerUnit);
                h.Add(camera.Background);
            }
            if (runtime.Module<RenderWorld>() is { } world)
            {
                world.CollectDrawables(_world);
                foreach (var d in _world) AddWorld(ref h, d);
                _world.Clear();
            }
            if (runtime.Module<UiSystem>() is { } ui)
            {
                ui.CollectGraphics(_ui);
                foreach (var g in _ui) AddUi(ref h, g);
                _ui.Clear();
                // The keyboard focus ring is drawn around the focused button.
                h.Add(ui.FocusVisible);
                if (ui.FocusVisible && ui.Focused is { IsDestroyed: false } focused) h.Add(focused.GetComponent<RectTransform>()?.ScreenRect);
            }
        }
        return h.ToHashCode();
    }

    private static void AddWorld(ref HashCode h, IWorldDrawable d)
    {
        switch (d)
        {
            case SpriteRenderer s:
                h.Add(s.Sprite);
                h.Add(s.Transform.Position);
                h.Add(s.Transform.Angle);
                h.Add(s.Transform.LossyScale);
                h.Add(s.Color);
                h.Add(s.Size);
                h.Add(s.FlipX);
                h.Add(s.FlipY);
                break;
            case LineRenderer l:
                foreach (var p in l.Positions) h.Add(p);
                h.Add(l.Width);
                h.Add(l.Color);
                break;
            case ParticleSystem p:
                // Particles move every frame while any is alive.
                h.Add(p.Particles.Length > 0 ? Environment.TickCount64 : 0);
                break;
            default:
                h.Add(d.Serial);
                break;
        }
    }

    private static void AddUi(ref HashCode h, UiGraphic g)
    {
        h.Add(g.DrawRect(out var pressScale));
        h.Add(pressScale);
        h.Add(g.DrawColor);
        h.Add(g.Transform.Angle);
        switch (g)
        {
            case UiImage image:
                h.Add(image.Sprite);
                break;
            case Label label:
                h.Add(label.Text);
                h.Add(label.Bold);
                break;
        }
    }
}
