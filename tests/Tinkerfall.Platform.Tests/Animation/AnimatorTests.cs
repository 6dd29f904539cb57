using Tinkerfall.Platform.Tests.Core;

namespace Tinkerfall.Platform.Tests.Animation;

public sealed class AnimatorTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    private const string PanelStates = """
        {
          "states": [
            { "name": "hidden", "length": 0.1,
              "tracks": [ { "property": "scale", "keys": [ { "time": 0, "value": [0] } ] } ] },
            { "name": "pop", "length": 0.5, "next": "shown",
              "tracks": [
                { "property": "scale", "keys": [ { "time": 0, "value": [0] }, { "time": 0.5, "value": [1] } ] },
                { "path": "Title", "property": "alpha", "keys": [ { "time": 0, "value": [0] }, { "time": 0.25, "value": [1] } ] },
                { "path": "Badge", "property": "active", "keys": [ { "time": 0, "value": [0] }, { "time": 0.4, "value": [1] } ] }
              ] },
            { "name": "shown", "length": 1, "loop": true,
              "tracks": [ { "property": "angle", "keys": [ { "time": 0, "value": [0] }, { "time": 0.5, "value": [10] }, { "time": 1, "value": [0] } ] } ] }
          ]
        }
        """;

    private HeadlessGame PanelGame(string animatorExtra = "")
    {
        _content.Text("animations/panel.json", PanelStates);
        _content.Scene("a", $$"""
            { "objects": [ { "id": "Panel", "layer": "UI",
                "components": [ { "type": "Animator", "controller": "panel", "defaultState": "hidden" {{animatorExtra}} } ],
                "children": [
                  { "name": "Title", "components": [ { "type": "SpriteRenderer", "sprite": "title" } ] },
                  { "name": "Badge", "active": false }
                ] } ] }
            """);
        var game = _content.Game();
        game.Load("a");
        game.Frame();
        return game;
    }

    [Fact]
    public void A_state_with_a_next_state_plays_through_and_hands_over()
    {
        using var game = PanelGame();
        var panel = game.Get("Panel");
        var anim = panel.GetComponent<Animator>()!;
        game.With(() =>
        {
            Assert.Equal("hidden", anim.CurrentStateName);
            Assert.Equal(Vector3.Zero with { Z = 1 }, panel.Transform.LocalScale);
            anim.Play("pop");
            Assert.True(anim.IsInState("pop"));
        });
        game.Frames(15); // 0.25 s
        game.With(() =>
        {
            Assert.Equal(0.5f, panel.Transform.LocalScale.X, 3);
            Assert.Equal(0.5f, anim.NormalizedTime, 3);
            Assert.Equal(1f, panel.Transform.Find("Title")!.GameObject.GetComponent<SpriteRenderer>()!.Color.A, 3);
            Assert.False(panel.Transform.Find("Badge")!.GameObject.ActiveSelf);
        });
        game.Frames(9); // 0.4 s
        game.With(() => Assert.True(panel.Transform.Find("Badge")!.GameObject.ActiveSelf));
        game.Frames(6); // 0.5 s: the clip is over
        game.With(() =>
        {
            Assert.Equal("shown", anim.CurrentStateName);
            Assert.Equal(1f, panel.Transform.LocalScale.X, 3);
        });
        game.Frames(15); // 0.25 s into the looping state
        game.With(() => Assert.Equal(5f, panel.Transform.LocalAngle, 2));
        game.Frames(60); // one loop later, the same pose
        game.With(() =>
        {
            Assert.Equal("shown", anim.CurrentStateName);
            Assert.Equal(5f, panel.Transform.LocalAngle, 2);
            Assert.InRange(anim.NormalizedTime, 1.2f, 1.3f);
        });
    }

    [Fact]
    public void Game_time_drives_animators_unless_they_ask_for_real_time()
    {
        using var game = PanelGame();
        var panel = game.Get("Panel");
        var anim = panel.GetComponent<Animator>()!;
        game.With(() =>
        {
            anim.Play("pop");
            Time.TimeScale = 0;
        });
        game.Frames(60);
        game.With(() =>
        {
            Assert.Equal("pop", anim.CurrentStateName);
            Assert.Equal(0f, panel.Transform.LocalScale.X);
            anim.UnscaledTime = true;
        });
        game.Frames(31);
        game.With(() => Assert.Equal("shown", anim.CurrentStateName));

        game.With(() =>
        {
            anim.Play("pop");
            anim.Speed = 0;
        });
        game.Frames(40);
        game.With(() => Assert.Equal(0f, anim.NormalizedTime));
    }

    [Fact]
    public void Reactivation_restarts_the_default_state_and_unknown_states_are_ignored()
    {
        using var game = PanelGame();
        var panel = game.Get("Panel");
        var anim = panel.GetComponent<Animator>()!;
        game.With(() => anim.Play("pop"));
        game.Frames(40);
        game.With(() =>
        {
            Assert.Equal("shown", anim.CurrentStateName);
            anim.Play("no-such-state");
            Assert.Equal("shown", anim.CurrentStateName);
            Assert.True(anim.HasState("pop"));
            Assert.False(anim.HasState("no-such-state"));
            panel.SetActive(false);
            panel.SetActive(true);
            Assert.Equal("hidden", anim.CurrentStateName);
        });
    }

    [Fact]
    public void Scene_states_extend_and_override_the_file()
    {
        using var game = PanelGame("""
            , "states": [ { "name": "pop", "length": 0.2, "tracks": [ { "property": "scale", "keys": [ { "time": 0, "value": [2, 3] } ] } ] } ]
            """);
        var panel = game.Get("Panel");
        var anim = panel.GetComponent<Animator>()!;
        game.With(() => anim.Play("pop"));
        game.Frames(30);
        game.With(() =>
        {
            Assert.Equal("pop", anim.CurrentStateName);
            Assert.True(anim.IsFinished);
            Assert.Equal(new Vector3(2, 3, 1), panel.Transform.LocalScale);
        });
    }

    [Theory]
    [InlineData("""{ "states": [ { "name": "a", "next": "b" } ] }""", "$.states[0].next", "no state 'b'")]
    [InlineData("""{ "states": [ { "name": "a", "tracks": [ { "property": "wobble", "keys": [ { "time": 0, "value": [1] } ] } ] } ] }""", "$.states[0].tracks[0].property", "'wobble' cannot be animated")]
    [InlineData("""{ "states": [ { "name": "a", "tracks": [ { "property": "color", "keys": [ { "time": 0, "value": [1] } ] } ] } ] }""", "$.states[0].tracks[0].keys[0].value", "takes 3 to 4 numbers")]
    [InlineData("""{ "states": [ { "name": "a", "tracks": [ { "property": "angle", "keys": [ { "time": 1, "value": [1] }, { "time": 0, "value": [0] } ] } ] } ] }""", "$.states[0].tracks[0].keys[1].time", "time order")]
    [InlineData("""{ "states": [ { "name": "a" }, { "name": "a" } ] }""", "$.states[1].name", "defined twice")]
    [InlineData("""{ "states": [ { "name": "a", "lenght": 1 } ] }""", "$.states[0].lenght", "no setting")]
    public void A_broken_animation_file_is_named_with_the_fault(string json, string path, string problem)
    {
        _content.Text("animations/broken.json", json);
        var e = Assert.Throws<SceneFileException>(() => AnimationSystem.Read(new ContentFiles(_content.Root), "broken"));
        Assert.Equal("animations/broken.json", e.File);
        Assert.Equal(path, e.JsonPath);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void An_animator_whose_file_is_broken_plays_nothing_and_the_game_goes_on()
    {
        _content.Text("animations/broken.json", """{ "states": [ { "name": "a", "next": "b" } ] }""");
        _content.Scene("b", """{ "objects": [ { "id": "P", "components": [ { "type": "Animator", "controller": "broken" } ] } ] }""");
        using var game = _content.Game();
        game.Load("b");
        game.Frames(3);
        game.With(() => Assert.Equal("", game.Get("P").GetComponent<Animator>()!.CurrentStateName));
        Assert.Contains("animations/broken.json", File.ReadAllText(Path.Combine(game.HomeFolder, "tinkerfall.log")));
    }
}
