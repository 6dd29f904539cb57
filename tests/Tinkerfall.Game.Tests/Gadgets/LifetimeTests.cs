using Tinkerfall.Game;
using static Tinkerfall.Game.Tests.Gadgets.GadgetLab;

namespace Tinkerfall.Game.Tests.Gadgets;

public sealed class LifetimeTests : IDisposable
{
    private readonly GadgetLab _lab = new();

    public void Dispose() => _lab.Dispose();

    private HeadlessGame AreaScene(State state, bool lampOn) => _lab.Scene("area", $$"""
        {{Controller(state)}},
        { "id": "Lamp", "active": {{(lampOn ? "true" : "false")}} },
        { "id": "Area", "position": [0, 0], "components": [
            { "type": "BoxCollider", "size": [2, 1], "isTrigger": true },
            { "type": "EnableOnTriggerStay", "enabledObject": "@Lamp" } ] },
        { "id": "Ball", "position": [0, 1.5], "components": [ { "type": "Rigidbody" }, { "type": "CircleCollider", "radius": 0.2 } ] }
        """).Load("area");

    /// <summary>Runs 1.5 s and reports, frame by frame, whether the ball overlapped the area and whether the lamp showed.</summary>
    private static List<(bool Inside, bool Shown)> Watch(HeadlessGame game)
    {
        var seen = new List<(bool, bool)>();
        for (var i = 0; i < 90; i++)
        {
            game.Frame();
            var y = game.With(() => game.Get("Ball").Transform.Position.Y);
            seen.Add((MathF.Abs(y) < 0.5f + 0.2f, game.Get("Lamp").ActiveSelf));
        }
        return seen;
    }

    [Fact]
    public void Area_shows_its_object_while_something_is_inside_during_a_run()
    {
        var seen = Watch(AreaScene(State.play, lampOn: false));
        Assert.Contains(seen, s => s.Inside);
        Assert.All(seen.Where(s => s.Inside).Skip(1).SkipLast(1), s => Assert.True(s.Shown));
        var firstInside = seen.FindIndex(s => s.Inside);
        Assert.All(seen.Take(firstInside), s => Assert.False(s.Shown));
        Assert.False(seen[^1].Shown, "hidden again once the ball has left");
    }

    [Fact]
    public void Entering_the_area_while_setting_up_shows_nothing()
    {
        var seen = Watch(AreaScene(State.start, lampOn: false));
        Assert.Contains(seen, s => s.Inside);
        Assert.All(seen, s => Assert.False(s.Shown));
    }

    [Fact]
    public void Leaving_the_area_hides_the_object_even_while_setting_up()
    {
        var seen = Watch(AreaScene(State.start, lampOn: true));
        var lastInside = seen.FindLastIndex(s => s.Inside);
        Assert.True(lastInside > 0 && seen[0].Shown);
        Assert.All(seen.Skip(lastInside + 2), s => Assert.False(s.Shown));
    }

    [Fact]
    public void Object_hidden_during_a_run_comes_back_on_stop_and_stays_hidden_while_paused()
    {
        var game = _lab.Scene("sign", $$"""
            {{Controller(State.start)}},
            { "id": "Sign" },
            { "id": "Keeper", "components": [ { "type": "DisableOnPlay", "obj": "@Sign" } ] }
            """).Load("sign");
        var sign = game.Get("Sign");
        game.Frames(2);
        Assert.True(sign.ActiveSelf);

        game.With(() => GameController.s!.play());
        game.Frame();
        Assert.False(sign.ActiveSelf, "hidden at the end of the first frame of the run");

        game.With(() => GameController.s!.pause());
        game.Frames(3);
        Assert.False(sign.ActiveSelf, "a paused run keeps it hidden");
        game.With(() => GameController.s!.pause());

        game.With(() => GameController.s!.reset());
        game.Frame();
        Assert.True(sign.ActiveSelf, "Stop brings it back in the next frame");
    }

    [Theory]
    [InlineData("pop", 0.5f)]
    [InlineData("", 0f)]
    [InlineData("idle", 0f)]
    public void Object_hides_itself_once_its_animation_leaves_the_named_state(string name, float stays)
    {
        var game = _lab.Scene("anim", $$"""
            { "id": "Popper", "components": [
                { "type": "Animator", "states": [
                    { "name": "pop", "length": 0.5, "next": "idle", "tracks": [ { "property": "scale", "keys": [ { "time": 0, "value": [0.5] }, { "time": 0.5, "value": [1] } ] } ] },
                    { "name": "idle", "length": 1, "loop": true } ] },
                { "type": "DisableOnAnimationEnd", "animationName": "{{name}}" } ] }
            """).Load("anim");
        var popper = game.Get("Popper");
        var frames = 0;
        while (popper.ActiveSelf && frames < 120)
        {
            game.Frame();
            frames++;
        }
        Assert.False(popper.ActiveSelf);
        // It goes at the end of the frame in which the animation moved on to another state (or at once).
        Assert.InRange(frames * (1f / 60f), stays, stays + 2f / 60f);
    }
}
