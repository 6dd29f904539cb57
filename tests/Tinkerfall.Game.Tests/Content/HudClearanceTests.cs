using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Content;

/// <summary>
/// The buttons over a level (hint, undo, redo, play, help, ...) must leave the puzzle in sight: a rafter or a
/// switch under the undo button is hard to read and, worse, cannot be reached with the pointer.
/// </summary>
public sealed class HudClearanceTests
{
    [Theory]
    [MemberData(nameof(ShippedLevels.SubLevels), MemberType = typeof(ShippedLevels))]
    public void No_button_covers_a_piece_of_the_puzzle_while_placing(string name)
    {
        using var game = ShippedLevels.Game();
        var scene = game.Load(name);
        Assert.True(game.RunUntil(() => GameController.s is { state: State.start }, 30f), $"{name} never reached placing");
        game.Frames(60);

        var covered = game.With(() =>
        {
            var found = new List<string>();
            var camera = Camera.Main!;
            foreach (var o in scene.AllObjects())
            {
                if (!o.ActiveInHierarchy || o.GetComponent<UiButton>() is null || o.GetComponent<RectTransform>() is not { } rt) continue;
                var r = rt.ScreenRect;
                // hidden buttons are scaled to nothing; a full-screen dim is a backdrop, not a button over the puzzle
                if (r.Width < 2 || r.Width >= Screen.Width) continue;
                const int Steps = 6;
                for (var i = 0; i <= Steps; i++)
                for (var j = 0; j <= Steps; j++)
                {
                    // a few pixels in from the edges: a button may touch the screen walls just off screen
                    var screen = new Vector3(r.X + 4 + (r.Width - 8) * i / Steps, r.Y + 4 + (r.Height - 8) * j / Steps, 0);
                    var world = camera.ScreenToWorldPoint(screen);
                    if (Physics2D.OverlapPoint(new Vector2(world.X, world.Y)) is { } c)
                    {
                        var what = $"{o.Name} covers {c.GameObject.Name}";
                        if (!found.Contains(what)) found.Add(what);
                    }
                }
            }
            return found;
        });

        Assert.True(covered.Count == 0, $"{name}: {string.Join("; ", covered)}");
    }
}
