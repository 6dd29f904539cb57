using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Gadgets;

/// <summary>The shipped gadget showcase scene, played as it stands.</summary>
public sealed class ShowcaseTests : IDisposable
{
    private readonly HeadlessGame _game = new(componentAssemblies: [typeof(GameController).Assembly]);

    public void Dispose() => _game.Dispose();

    private Vector3 At(string path) => _game.With(() => _game.Get(path).Transform.Position);

    [Fact]
    public void Every_gadget_of_the_showcase_does_its_part_in_one_run()
    {
        _game.Load("gadgets");
        var carStart = At("Car/Body");
        var balloonObjective = 0;
        _game.Frame();
        Assert.Equal(2, _game.With(() => GameController.s!.gameObjective));
        _game.Seconds(4);
        balloonObjective = _game.With(() => GameController.s!.gameObjective);

        // Rope: twelve nodes, still holding the box within their reach.
        var rope = _game.Get("Rope").GetComponent<RopeController>()!;
        Assert.Equal(13, rope.Nodes.Count);
        Assert.InRange(Vector3.Distance(At("Rope"), At("RopeBox")), 2.5f, 4.1f);
        Assert.Equal(14, _game.Get("Rope").GetComponent<LineRenderer>()!.PositionCount);

        // Switch and car: the book switched the motors on and the car drove right.
        Assert.True(_game.Get("Switch").GetComponent<MoveMotorOnCollision>()!.on);
        Assert.True(At("Car/Body").X > carStart.X + 2, "the car drove off");

        // Balloon and dart: burst, objective met, effect shown.
        Assert.False(_game.Get("Balloon").ActiveSelf);
        Assert.Equal(1, balloonObjective);
        Assert.Single(_game.With(() => PooledParticles.pooled!.particles[PooledParticles.BALLOON_EXPLODED].list));

        // Fan and tank: the tennis ball was blown off the shelf and floats in the tank.
        var ball = At("FanBall");
        var tank = At("Tank");
        Assert.InRange(ball.X, tank.X - 0.9f, tank.X + 0.9f);
        Assert.InRange(ball.Y, tank.Y - 0.2f, tank.Y + 0.5f);

        // Walls: just outside the screen, and nothing got past them.
        Assert.Equal(5f * 1280 / 720 + 0.5f, At("Walls/Right").X, 3);
        foreach (var o in new[] { "RopeBox", "JumperBall", "SwitchBook", "FanBall", "Car/Body" })
            Assert.InRange(At(o).X, -9f, 9f);
    }
}
