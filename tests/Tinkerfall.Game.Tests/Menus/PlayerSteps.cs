using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Menus;

/// <summary>
/// What a player does between the screens of the shipped game, through the real input path: waits for a button
/// to become clickable, closes a house interstitial in the way, clicks, and waits for the next scene.
/// </summary>
public static class PlayerSteps
{
    /// <summary>A player closes a house interstitial that covers the screen before going on.</summary>
    public static void CloseAnyAd(HeadlessGame g)
    {
        g.Frame();
        if (g.Find("HouseAds") is not { } ads) return;
        var card = ads.GetComponent<HouseAdsOverlay>()!.InterstitialCard!;
        if (!card.ActiveInHierarchy) return;
        g.Click(card.Transform.Find("Card/Face/Close")!.GameObject);
        g.Frame();
        Assert.False(card.ActiveInHierarchy);
    }

    public static void ClickWhenReady(HeadlessGame g, string path)
    {
        Assert.True(g.RunUntil(() => g.Find(path) is { ActiveInHierarchy: true } o && o.GetComponent<UiButton>() is { IsInteractable: true }
            && o.GetComponent<RectTransform>()!.IsScaledVisible, 10f), $"'{path}' never became clickable in '{g.Runtime.Scenes.Active.Name}'");
        g.Frames(20);
        CloseAnyAd(g);
        g.Click(path);
    }

    public static void ArriveIn(HeadlessGame g, string scene)
    {
        Assert.True(g.RunUntil(() => g.Runtime.Scenes.Active.Name == scene, 10f), $"still in '{g.Runtime.Scenes.Active.Name}', not '{scene}'");
        g.SettleLoads();
    }
}
