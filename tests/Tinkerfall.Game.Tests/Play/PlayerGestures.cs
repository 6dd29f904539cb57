using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Play;

/// <summary>Player gestures and looks at a running level, for the tests of undo, hints, replays and keys.</summary>
public static class PlayerGestures
{
    public static PlacementHistory History(this HeadlessGame game) => game.With(() => PlacementHistory.s!);

    /// <summary>Takes an item out of <paramref name="slot"/> and drops it at a world point; returns the item.</summary>
    public static GameObject Take(this HeadlessGame game, int slot, float x, float y)
    {
        Assert.True(game.RunUntil(() => InventoryBar.s!.IsShown, 3), "the bar never slid in");
        var from = game.ScreenOf(game.Slot(slot));
        game.Press(from);
        var item = game.Input().targetObj ?? throw new InvalidOperationException("the press on the slot gave no item");
        game.DragTo(from, game.ScreenOf(x, y), 25);
        game.MoveTo(game.ScreenOf(x, y), 2);
        game.Release();
        game.Frame();
        return item;
    }

    /// <summary>Drags an object by its centre to a world point.</summary>
    public static void Move(this HeadlessGame game, GameObject obj, float x, float y)
    {
        var at = game.With(() => obj.Transform.Position);
        game.DragAndDrop(game.ScreenOf(at.X, at.Y), game.ScreenOf(x, y));
        game.Frame();
    }

    /// <summary>Turns the selected object by <paramref name="degrees"/> with the rotation handle.</summary>
    public static void Turn(this HeadlessGame game, GameObject obj, float degrees)
    {
        var input = game.Input();
        Assert.True(game.RunUntil(() => input.RotateHandle!.ActiveInHierarchy && input.targetObj == obj, 1), "the handle is not shown for the object");
        var (centre, handle) = game.With(() => (obj.Transform.Position, input.RotateHandle!.Transform.Position));
        var offset = new Vector2(handle.X - centre.X, handle.Y - centre.Y);
        var radius = offset.Length() + 0.25f;
        var a0 = MathF.Atan2(offset.Y, offset.X);
        Vector2 At(float a) => game.ScreenOf(centre.X + radius * MathF.Cos(a), centre.Y + radius * MathF.Sin(a));
        game.Press(At(a0));
        const int steps = 20;
        for (var i = 1; i <= steps; i++) game.MoveTo(At(a0 + degrees * i / steps * MathF.PI / 180f));
        game.Release();
        game.Frame();
    }

    /// <summary>Presses Ctrl with a key, as Ctrl+Z.</summary>
    public static void PressWithControl(this HeadlessGame game, Key key)
    {
        game.Host.HoldKey(Key.LeftControl);
        game.PressKey(key);
        game.Host.HoldKey(Key.LeftControl, false);
        game.Frame();
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
