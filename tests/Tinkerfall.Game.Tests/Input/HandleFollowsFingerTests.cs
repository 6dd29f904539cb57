using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Content;

namespace Tinkerfall.Game.Tests.Input;

/// <summary>While the player turns an item, the rotation handle goes round with the finger instead of waiting where the turn began.</summary>
public sealed class HandleFollowsFingerTests
{
    [Fact]
    public void The_handle_stays_on_the_line_to_the_finger_at_the_distance_it_was_gripped()
    {
        using var game = ShippedLevels.Game();
        game.Load("1_1");
        var keys = new HeadlessKeyDriver(game);
        keys.Tap(Key.Enter);
        Assert.True(game.RunUntil(() => GameController.s is { state: State.start } && InventoryBar.s is { IsShown: true }, 30f));
        keys.Tap(Key.D1);
        game.Frames(3);
        keys.Tap(Key.Enter);
        game.Frames(3);

        var input = game.With(SolutionPlayer.FindInput)!;
        var item = game.With(() => input.targetObj)!;
        Assert.True(game.RunUntil(() => input.RotateHandle is { ActiveInHierarchy: true }, 1f));
        var (centre, handle) = game.With(() => (item.Transform.Position, input.RotateHandle!.Transform.Position));
        var offset = new Vector2(handle.X - centre.X, handle.Y - centre.Y);
        var radius = offset.Length();
        var start = MathF.Atan2(offset.Y, offset.X);

        game.Press(game.With(() => SolutionPlayer.ScreenOf(handle)));
        // A finger sweeping a sixth of a turn, farther out than the handle.
        for (var i = 1; i <= 12; i++)
        {
            var a = start + i * MathF.PI / 36f;
            var finger = new Vector3(centre.X + 1.6f * radius * MathF.Cos(a), centre.Y + 1.6f * radius * MathF.Sin(a), 0);
            game.MoveTo(game.With(() => SolutionPlayer.ScreenOf(finger)));
            var now = game.With(() => input.RotateHandle!.Transform.Position);
            var d = new Vector2(now.X - centre.X, now.Y - centre.Y);
            Assert.Equal(radius, d.Length(), 2);
            Assert.Equal(a, MathF.Atan2(d.Y, d.X), 2);
        }
        game.Release();
        Assert.NotEqual(0f, game.With(() => item.Transform.EulerZ) % 360f, 1);
    }
}
