using Tinkerfall.Game;
using Tinkerfall.Game.Tests.Play;

namespace Tinkerfall.Game.Tests.Input;

/// <summary>The tutorial hand's glide cycle and the overlay that the first touch removes.</summary>
public sealed class TutorialHandTests : IDisposable
{
    private readonly PlayLab _lab = new();

    public void Dispose() => _lab.Dispose();

    /// <summary>A level whose tutorial overlay is on, the hand gliding from (100, 100) toward (700, 400) pixels.</summary>
    private HeadlessGame Start(float startMoveSec = 0.5f)
    {
        var rest = startMoveSec.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _lab.Level("level", """{ "name": "Goal", "components": [ { "type": "GameObjective", "objective": "disable" } ] }""", "", "start", $$"""
            "Canvas/Tutorial": { "active": true },
            "Canvas/Tutorial/From": { "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "anchoredPosition": [100, 100] } ] },
            "Canvas/Tutorial/To": { "components": [ { "type": "RectTransform", "anchorMin": [0, 0], "anchorMax": [0, 0], "anchoredPosition": [700, 400] } ] },
            "Canvas/Tutorial/Hand": { "components": [ { "type": "TutorialHand", "startMoveSec": {{rest}} } ] }
            """);
        var game = _lab.Load("level");
        game.Frame();
        return game;
    }

    private static Vector2 Hand(HeadlessGame game) => game.With(() => game.Get("Frame/Canvas/Tutorial/Hand").GetComponent<RectTransform>()!.ScreenPosition);

    [Fact]
    public void The_hand_rests_glides_toward_the_target_and_jumps_back_every_2_5_s()
    {
        using var game = Start();
        Assert.Equal(new Vector2(100, 100), Hand(game));
        game.Seconds(0.45f);
        Assert.Equal(new Vector2(100, 100), Hand(game));
        game.Seconds(1.9f);
        var late = Hand(game);
        Assert.True(late.X > 550 && late.X < 700, $"the hand is at {late}");
        Assert.True(Vector2.Distance(late, new Vector2(700, 400)) / Vector2.Distance(new Vector2(100, 100), new Vector2(700, 400)) < 0.2f);
        game.Seconds(0.2f);
        Assert.True(Vector2.Distance(Hand(game), new Vector2(100, 100)) < 30, $"no jump back: {Hand(game)}");
    }

    [Fact]
    public void With_a_rest_of_2_5_s_or_more_the_hand_never_moves()
    {
        using var game = Start(startMoveSec: 2.5f);
        for (var i = 0; i < 6; i++)
        {
            game.Seconds(0.5f);
            Assert.Equal(new Vector2(100, 100), Hand(game));
        }
    }

    [Fact]
    public void The_first_touch_that_begins_hides_the_overlay_for_good()
    {
        using var game = Start();
        var overlay = game.Get("Frame/Canvas/Tutorial");
        game.Seconds(1f);
        Assert.True(overlay.ActiveSelf);
        game.Tap(new Vector2(1000, 600));
        Assert.False(overlay.ActiveSelf);
    }

    [Fact]
    public void A_touch_already_down_when_the_overlay_shows_does_not_hide_it()
    {
        using var game = Start();
        var overlay = game.Get("Frame/Canvas/Tutorial");
        game.With(() => overlay.SetActive(false));
        game.Press(new Vector2(640, 360));
        game.With(() => overlay.SetActive(true));
        game.MoveTo(new Vector2(700, 300), 30);
        Assert.True(overlay.ActiveSelf);
        game.Release();
        Assert.True(overlay.ActiveSelf);
        game.Tap(new Vector2(640, 360));
        Assert.False(overlay.ActiveSelf);
    }
}
