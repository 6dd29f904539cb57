using Tinkerfall.Game;
using static Tinkerfall.Game.Tests.Gadgets.GadgetLab;

namespace Tinkerfall.Game.Tests.Gadgets;

public sealed class WallTests : IDisposable
{
    private readonly GadgetLab _lab = new();

    public void Dispose() => _lab.Dispose();

    [Theory]
    // screen width and height, camera x and y, camera size, wall x scale
    [InlineData(1280, 720, 0f, 0f, 5f, 0.5f)]
    [InlineData(1920, 1080, 0f, 1.5f, 5f, 1f)]
    [InlineData(720, 1280, 0f, 0f, 4f, 0.25f)]
    [InlineData(1280, 720, 3f, -1f, 5f, 0.5f)]
    public void Walls_sit_just_outside_the_screen_edges_by_their_scale(int width, int height, float cx, float cy, float size, float scale)
    {
        var game = _lab.Scene("walls", $$"""
            {{Camera(cx, cy, size)}},
            { "id": "Walls", "template": "gadgets/screen_walls",
              "overrides": { "Left": { "scale": [{{F(scale)}}, 14, 1] }, "Right": { "scale": [{{F(scale)}}, 14, 1] } } }
            """).Load("walls", width, height);
        game.Frame();

        // The half width the camera sees, e; with the camera at x = 0 the walls are at ±(e + s).
        var e = size * width / height;
        var right = game.With(() => game.Get("Walls/Right").Transform.Position);
        var left = game.With(() => game.Get("Walls/Left").Transform.Position);
        Assert.Equal(cx + e + scale, right.X, 4);
        Assert.Equal(cx - e - scale, left.X, 4);
        Assert.Equal(new Vector2(cy, 5), new Vector2(right.Y, right.Z));
        Assert.Equal(new Vector2(cy, 5), new Vector2(left.Y, left.Z));
    }

    [Theory]
    [InlineData(14f)]
    [InlineData(-14f)]
    public void A_ball_thrown_at_a_side_of_the_screen_stays_on_it(float speed)
    {
        var game = _lab.Scene("walls", $$"""
            {{Camera()}},
            {{Floor(-4)}},
            { "id": "Walls", "template": "gadgets/screen_walls" },
            { "id": "Ball", "position": [0, -3.7], "components": [
                { "type": "Rigidbody", "mass": 0.4 }, { "type": "CircleCollider", "radius": 0.3, "bounciness": 0.5 } ] }
            """).Load("walls");
        game.Frame();
        game.With(() => game.Get("Ball").GetComponent<Rigidbody>()!.Velocity = new Vector2(speed, 0));
        var edge = 5f * 1280 / 720;
        var widest = 0f;
        for (var i = 0; i < 180; i++)
        {
            game.Frame();
            widest = MathF.Max(widest, MathF.Abs(game.With(() => game.Get("Ball").Transform.Position.X)));
        }
        Assert.InRange(widest, edge - 1, edge + 0.3f);
    }
}
