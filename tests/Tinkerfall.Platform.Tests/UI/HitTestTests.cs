namespace Tinkerfall.Platform.Tests.UI;

public sealed class HitTestTests
{
    [Fact]
    public void Hits_come_front_to_back_by_canvas_order_then_drawing_order()
    {
        using var ui = new UiScene();
        var high = ui.Canvas("Front", sortOrder: 10);
        var low = ui.Canvas("Back", sortOrder: 0);
        ui.Box(low, "BackPanel", new(600, 400));
        ui.Box(low.Transform.GetChild(0).GameObject, "BackButton", new(100, 100));
        ui.Box(low, "BackLater", new(200, 200));
        ui.Box(high, "Overlay", new(1280, 720));
        var label = ui.Box(high, "Caption", new(300, 60), image: false);
        ui.Game.With(() => label.GameObject.AddComponent<Label>().Text = "Hello");

        // The later sibling is drawn over the earlier one and its children; the higher canvas over both.
        Assert.Equal(["Overlay", "BackLater", "BackButton", "BackPanel"], ui.HitNames(new(640, 360)));
        Assert.Equal(["Overlay", "BackPanel"], ui.HitNames(new(640 + 250, 360)));
        Assert.DoesNotContain("Caption", ui.HitNames(new(640, 360)));

        // A lower sort order set later still sorts behind.
        ui.Game.With(() => high.GetComponent<Canvas>()!.SortOrder = -1);
        Assert.Equal(["BackLater", "BackButton", "BackPanel", "Overlay"], ui.HitNames(new(640, 360)));
        Assert.Equal(["BackPanel", "Overlay"], ui.HitNames(new(640 + 250, 360)));
    }

    [Fact]
    public void Hidden_inactive_disabled_and_non_target_elements_are_skipped()
    {
        using var ui = new UiScene();
        var canvas = ui.Canvas("Canvas");
        var panel = ui.Box(canvas, "Panel", new(400, 400));
        ui.Box(panel.GameObject, "Inner", new(100, 100));
        var top = ui.Box(canvas, "Top", new(50, 50));
        var point = new Vector2(640, 360);
        Assert.Equal(["Top", "Inner", "Panel"], ui.HitNames(point));

        ui.Game.With(() => top.GetComponent<UiImage>()!.RaycastTarget = false);
        Assert.Equal(["Inner", "Panel"], ui.HitNames(point));

        ui.Game.With(() => panel.Transform.LocalScale = Vector3.Zero);
        Assert.Empty(ui.HitNames(point));

        ui.Game.With(() =>
        {
            panel.Transform.LocalScale = Vector3.One;
            panel.GetComponent<UiImage>()!.Enabled = false;
        });
        Assert.Equal(["Inner"], ui.HitNames(point));

        ui.Game.With(() => panel.GameObject.SetActive(false));
        Assert.Empty(ui.HitNames(point));

        ui.Game.With(() =>
        {
            panel.GameObject.SetActive(true);
            panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        });
        Assert.Empty(ui.HitNames(point));
        // Outside every rectangle.
        Assert.Empty(ui.HitNames(new(10, 10)));
    }
}
