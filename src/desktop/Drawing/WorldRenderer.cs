using System.Numerics;
using Raylib_cs;
using Tinkerfall.Platform;
using PColor = Tinkerfall.Platform.Color;

namespace Tinkerfall.Desktop.Drawing;

/// <summary>Draws the world as the main camera sees it: sprites, polylines and particles, back to front.</summary>
internal sealed class WorldRenderer
{
    private static readonly PColor NoCameraBackground = new(0.16f, 0.17f, 0.23f, 1f);

    private readonly ISpriteSource _sprites;
    private readonly List<IWorldDrawable> _drawables = new();
    private Vector2[] _points = new Vector2[64];

    public WorldRenderer(ISpriteSource sprites) => _sprites = sprites;

    public void Draw(Runtime runtime, GameView view)
    {
        var camera = Camera.Main;
        var background = camera?.Background ?? NoCameraBackground;
        Raylib.DrawRectangle(view.X, view.Y, view.Width, view.Height, background.ToRaylib());
        if (camera is null) return;
        var world = runtime.Module<RenderWorld>();
        if (world is null) return;
        world.CollectDrawables(_drawables);
        var ppu = camera.PixelsPerUnit;
        foreach (var d in _drawables)
        {
            switch (d)
            {
                case SpriteRenderer s:
                    DrawSprite(s, camera, view, ppu);
                    break;
                case LineRenderer l:
                    DrawLine(l, camera, view, ppu);
                    break;
                case ParticleSystem p:
                    DrawParticles(p, camera, view, ppu);
                    break;
            }
        }
        _drawables.Clear();
    }

    private Vector2 ToWindow(Camera camera, GameView view, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return view.ToWindow(new Vector2(s.X, s.Y));
    }

    private void DrawSprite(SpriteRenderer s, Camera camera, GameView view, float ppu)
    {
        var t = s.Transform;
        var info = _sprites.Info(s.Sprite!);
        var baseSize = s.Size != Vector2.Zero ? s.Size : info?.Size ?? Vector2.One;
        var scale = t.LossyScale;
        var size = new Vector2(baseSize.X * scale.X, baseSize.Y * scale.Y) * ppu;
        if (size.X == 0 || size.Y == 0) return;
        var pivot = info?.Pivot ?? new Vector2(0.5f);
        var flipX = s.FlipX ^ (size.X < 0);
        var flipY = s.FlipY ^ (size.Y < 0);
        DrawSpriteAt(s.Sprite!, ToWindow(camera, view, t.Position), new Vector2(MathF.Abs(size.X), MathF.Abs(size.Y)), pivot, -t.Angle, s.Color.ToRaylib(), flipX, flipY);
    }

    /// <summary>A sprite with its pivot at a window point; <paramref name="rotation"/> is clockwise degrees on the window.</summary>
    internal void DrawSpriteAt(string name, Vector2 at, Vector2 size, Vector2 pivot, float rotation, Raylib_cs.Color tint, bool flipX = false, bool flipY = false)
    {
        if (_sprites.TryGetTexture(name, out var texture, out var source))
        {
            if (flipX) source = source with { Width = -source.Width };
            if (flipY) source = source with { Height = -source.Height };
            var pivotPx = new Vector2((flipX ? 1 - pivot.X : pivot.X) * size.X, (1 - (flipY ? 1 - pivot.Y : pivot.Y)) * size.Y);
            Raylib.DrawTexturePro(texture, source, new Rectangle(at.X, at.Y, size.X, size.Y), pivotPx, rotation, tint);
        }
        else
        {
            Placeholder.Draw(name, at, size, pivot, rotation, tint);
        }
    }

    private void DrawLine(LineRenderer l, Camera camera, GameView view, float ppu)
    {
        var n = l.Positions.Length;
        if (_points.Length < n + 1) Array.Resize(ref _points, n * 2 + 1);
        for (var i = 0; i < n; i++) _points[i] = ToWindow(camera, view, l.Positions[i]);
        if (l.Loop) _points[n++] = _points[0];
        var width = Math.Max(1f, l.Width * ppu);
        var colour = l.Color.ToRaylib();
        for (var i = 0; i + 1 < n; i++) Raylib.DrawLineEx(_points[i], _points[i + 1], width, colour);
        if (width > 2.5f)
            for (var i = 1; i < n - (l.Loop ? 0 : 1); i++) Raylib.DrawCircleV(_points[i], width * 0.5f, colour);
    }

    private void DrawParticles(ParticleSystem p, Camera camera, GameView view, float ppu)
    {
        foreach (ref readonly var particle in p.Particles)
        {
            var size = p.SizeOf(particle) * ppu;
            if (size <= 0.2f) continue;
            var at = ToWindow(camera, view, particle.Position);
            var colour = p.ColorOf(particle).ToRaylib();
            if (p.Sprite is { } sprite)
            {
                var info = _sprites.Info(sprite);
                var aspect = info is null || info.Size.Y == 0 ? 1f : info.Size.X / info.Size.Y;
                DrawSpriteAt(sprite, at, new Vector2(size * aspect, size), new Vector2(0.5f), -particle.Angle, colour);
            }
            else
            {
                Raylib.DrawCircleV(at, size * 0.5f, colour);
            }
        }
    }
}
