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
        var deckStart = new[] { "SeesawBall", "ConveyorBox", "BombBoxLeft", "BombBoxRight", "BombBall" }.ToDictionary(o => o, At);
        var seesawBallTop = float.MinValue;
        var balloonObjective = 0;
        _game.Frame();
        Assert.Equal(2, _game.With(() => GameController.s!.gameObjective));
        for (var i = 0; i < 240; i++)
        {
            _game.Frame();
            seesawBallTop = MathF.Max(seesawBallTop, At("SeesawBall").Y);
        }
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

        // Seesaw: the bowling ball threw the soccer ball well up off the other end, and the pin held.
        Assert.True(seesawBallTop > deckStart["SeesawBall"].Y + 1.5f, $"the soccer ball rose to {seesawBallTop:F2}");
        Assert.InRange(Vector3.Distance(At("Seesaw"), new Vector3(-12, 6.56f, 0)), 0, 0.02f);

        // Conveyor: the box rode off the belt's right end.
        Assert.True(At("ConveyorBox").X > At("Conveyor").X + 1.3f, $"the box is at {At("ConveyorBox").X:F2}");

        // Portals: the tennis ball went in at the deck and flew out of the wall to the right.
        Assert.Equal(1, _game.Get("PortalIn/Mouth").GetComponent<PortalController>()!.crossings);
        Assert.True(At("PortalBall").X > At("PortalOut").X + 1, $"the tennis ball is at {At("PortalBall")}");

        // Bomb: gone, its effect shown, the boxes beside it thrown apart and the ball on top thrown up and away.
        Assert.False(_game.Get("Bomb").ActiveSelf);
        Assert.True(At("BombBoxLeft").X < deckStart["BombBoxLeft"].X - 0.5f);
        Assert.True(At("BombBoxRight").X > deckStart["BombBoxRight"].X + 0.5f);
        Assert.True(Vector3.Distance(At("BombBall"), deckStart["BombBall"]) > 1);

        // Walls: just outside the screen, and nothing got past them.
        Assert.Equal(9f * 1280 / 720 + 0.5f, At("Walls/Right").X, 3);
        foreach (var o in new[] { "RopeBox", "JumperBall", "SwitchBook", "FanBall", "Car/Body", "SeesawBall", "SeesawWeight", "ConveyorBox", "PortalBall", "BombBoxLeft", "BombBoxRight", "BombBall" })
            Assert.InRange(At(o).X, -16f, 16f);
    }
}
