using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Menus;

namespace Tinkerfall.Game.Tests.Content;

/// <summary>Every button a finger can hit is at least 40 by 40 pixels on a 1280 x 720 screen, on every screen and popup.</summary>
public sealed class TouchTargetTests
{
    public const float Smallest = 40f;

    private static List<string> SmallButtons(HeadlessGame g) => g.With(() =>
    {
        var small = new List<string>();
        foreach (var scene in new[] { g.Runtime.Scenes.Active, g.Runtime.Scenes.Survivors })
            foreach (var o in scene.AllObjects())
            {
                // The rotation handle is a collider in the room; a finger has to find it all the same.
                if (o.GetComponent<RotateObjectOnDrag>() is not null && o.GetComponent<CircleCollider>() is { } handle && Camera.Main is { } camera)
                {
                    var across = 2 * handle.Radius * camera.PixelsPerUnit * o.Transform.LossyScale.X;
                    if (across < Smallest) small.Add($"{o.Name} {across:0} px across");
                }
                // Buttons, and the inventory slots, which a press takes items from.
                if ((o.GetComponent<UiButton>() is null && o.GetComponent<ItemInfo>() is null) || o.GetComponent<RectTransform>() is not { } r) continue;
                var rect = r.ScreenRect;
                // Scaled to nothing (a panel's closed state) is nothing to touch; anything drawn must be big enough.
                if (rect.Width <= 0 || rect.Height <= 0) continue;
                if (rect.Width < Smallest - 0.5f || rect.Height < Smallest - 0.5f) small.Add($"{o.Name} {rect.Width:0}x{rect.Height:0}");
            }
        return small;
    });

    /// <summary>Every object under the canvases switched on and scaled up, so that hidden panels and popups are measured too.</summary>
    private static void ShowEverything(HeadlessGame g) => g.With(() =>
    {
        foreach (var scene in new[] { g.Runtime.Scenes.Active, g.Runtime.Scenes.Survivors })
            foreach (var o in scene.AllObjects().ToList())
                if (o.GetComponent<RectTransform>() is not null)
                {
                    o.SetActive(true);
                    if (o.Transform.LocalScale == Vector3.Zero) o.Transform.LocalScale = Vector3.One;
                }
    });

    [Theory]
    [InlineData("menu")]
    [InlineData("1")]
    [InlineData("1_1")]
    [InlineData("2_4")]
    public void Every_button_on_every_panel_is_big_enough_to_touch(string scene)
    {
        using var m = new ShippedMenu(ads: true);
        var g = m.Game;
        if (scene != "menu")
        {
            g.With(() => SceneController.s!.loadLevelName(scene));
            PlayerSteps.ArriveIn(g, scene);
        }
        g.Frames(60);
        ShowEverything(g);
        g.Frames(3);
        var small = SmallButtons(g);
        if (scene.Contains('_'))
        {
            // The pause panel opens by its own animation.
            g.With(() => GameController.s!.pause());
            g.Frames(60);
            small.AddRange(SmallButtons(g));
        }
        Assert.Empty(small);
    }
}
