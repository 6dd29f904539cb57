using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Content;

namespace Tinkerfall.Game.Tests.Settings;

/// <summary>The interface size setting scales a level's buttons and bar about the screen edges they are anchored to; the menus keep their fit.</summary>
public sealed class InterfaceSizeTests
{
    private static (Rect Play, Rect Bar) LevelRects(int? uiScale)
    {
        using var game = ShippedLevels.Game();
        if (uiScale is { } s) game.With(() => Prefs.SetInt(MachineSettings.UiScaleKey, s));
        game.Load("1_1");
        game.PressKey(Key.Enter);
        Assert.True(game.RunUntil(() => InventoryBar.s is { IsShown: true }, 10f));
        game.Frames(5);
        return game.With(() =>
        {
            var play = SolutionPlayer.PlayButtonPoint() is not null
                ? game.Runtime.Scenes.Active.AllObjects().First(o => o.Name == "Play" && o.ActiveInHierarchy).GetComponent<RectTransform>()!.ScreenRect
                : default;
            return (play, InventoryBar.s!.GetComponent<RectTransform>()!.ScreenRect);
        });
    }

    [Theory]
    [InlineData(75)]
    [InlineData(150)]
    // Out of range is clamped.
    [InlineData(400)]
    public void Level_buttons_grow_and_shrink_with_the_setting_and_stay_on_screen(int percent)
    {
        var (play, bar) = LevelRects(null);
        var (scaledPlay, scaledBar) = LevelRects(percent);
        var k = Math.Clamp(percent, MachineSettings.MinUiScale, MachineSettings.MaxUiScale) / 100f;
        Assert.Equal(play.Width * k, scaledPlay.Width, 1);
        Assert.Equal(bar.Height * k, scaledBar.Height, 1);
        Assert.InRange(scaledPlay.X + scaledPlay.Width, 0, 1280);
        Assert.InRange(scaledPlay.Y + scaledPlay.Height, 0, 720);
        Assert.InRange(scaledBar.Y, 0, 720);
    }
}
