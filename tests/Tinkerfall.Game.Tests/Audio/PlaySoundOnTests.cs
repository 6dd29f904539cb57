namespace Tinkerfall.Game.Tests.Audio;

public sealed class PlaySoundOnTests : IDisposable
{
    private readonly AudioWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData(0.25f, 0f, null)]
    [InlineData(-0.25f, 0f, 0.25f)]
    [InlineData(0f, 0.25f, null)]
    [InlineData(0f, -0.25f, 0.25f)]
    [InlineData(0.2501f, 0f, 0.2501f)]
    [InlineData(0.2f, -0.2f, null)]
    [InlineData(3f, 0f, 3f)]
    [InlineData(1f, -2f, 2f)]
    [InlineData(-1.5f, 1.5f, 1.5f)]
    [InlineData(0f, 0f, null)]
    public void A_contact_is_heard_past_a_quarter_metre_per_second_at_its_larger_speed_unclamped(float vx, float vy, float? volume)
    {
        Assert.Equal(volume, PlaySoundOn.CollisionVolume(new Vector2(vx, vy)));
    }

    /// <summary>A bouncy ball dropped onto a floor, sounding TENNIS_BALL on contact, with a probe of its velocity.</summary>
    private HeadlessGame DropBall(State state, float height = 2f, float bounciness = 0.8f)
    {
        var ball = $$"""
            { "id": "Ball", "position": [0, {{height.ToString(System.Globalization.CultureInfo.InvariantCulture)}}], "components": [
                { "type": "Rigidbody" }, { "type": "CircleCollider", "radius": 0.25, "bounciness": {{bounciness.ToString(System.Globalization.CultureInfo.InvariantCulture)}} },
                { "type": "ContactVelocityProbe" }, { "type": "PlaySoundOn", "_onState": "collision", "sound": "TENNIS_BALL" } ] }
            """;
        const string floor = """{ "id": "Floor", "position": [0, -0.5], "components": [ { "type": "BoxCollider", "size": [20, 1] } ] }""";
        _world.Scene("drop", AudioWorld.Controller(state), AudioWorld.Controllers, floor, ball);
        var game = _world.Start("drop");
        game.Seconds(2f);
        return game;
    }

    [Fact]
    public void During_play_each_hit_sounds_at_the_speed_the_ball_has_when_the_contact_begins()
    {
        var game = DropBall(State.play);
        var probe = game.Get("Ball").GetComponent<ContactVelocityProbe>()!;
        var heard = _world.Output.OneShots.ToList();
        Assert.True(probe.AtContact.Count >= 2, "the ball bounced at least twice");
        var expected = probe.AtContact.Select(PlaySoundOn.CollisionVolume).Where(v => v is not null).Select(v => v!.Value).ToList();
        Assert.Equal(expected, heard.Select(e => e.Volume));
        Assert.All(heard, e => Assert.Equal("TENNIS_BALL", e.ClipId));
        Assert.True(heard[0].Volume > 1f, $"a 2 m drop rebounds faster than 1 m/s, and the volume follows unclamped ({heard[0].Volume})");
    }

    [Theory]
    [InlineData(State.intro)]
    [InlineData(State.start)]
    [InlineData(State.pausedFromStart)]
    [InlineData(State.pausedFromPlay)]
    [InlineData(State.end)]
    public void Outside_play_a_hit_is_silent_whatever_the_speed(State state)
    {
        var game = DropBall(state);
        Assert.NotEmpty(game.Get("Ball").GetComponent<ContactVelocityProbe>()!.AtContact);
        Assert.Empty(_world.Output.OneShots);
    }

    [Fact]
    public void A_ball_that_lands_dead_is_silent()
    {
        var game = DropBall(State.play, height: 0.26f, bounciness: 0f);
        var probe = game.Get("Ball").GetComponent<ContactVelocityProbe>()!;
        Assert.NotEmpty(probe.AtContact);
        Assert.All(probe.AtContact, v => Assert.Null(PlaySoundOn.CollisionVolume(v)));
        Assert.Empty(_world.Output.OneShots);
    }

    [Fact]
    public void Activation_and_deactivation_sounds_play_in_any_state_and_awake_and_start_never_do()
    {
        static string Item(string id, string when, string sound) =>
            $$"""{ "id": "{{id}}", "components": [ { "type": "PlaySoundOn", "_onState": "{{when}}", "sound": "{{sound}}" } ] }""";
        _world.Scene("s", AudioWorld.Controllers,
            Item("OnEnable", "enable", "STAR_UI"), Item("OnDisable", "disable", "PLOP"),
            Item("Awake", "awake", "WIN"), Item("Start", "start", "DART"), Item("Hit", "collision", "BOUNCE"));
        var game = _world.Start("s");
        // Long enough that the same sound may start again under the controller's repeat limit.
        game.Seconds(0.5f);
        Assert.Equal(["STAR_UI"], _world.OneShotIds);

        _world.Output.Clear();
        game.With(() =>
        {
            foreach (var id in new[] { "OnEnable", "OnDisable", "Awake", "Start", "Hit" }) game.Get(id).SetActive(false);
            foreach (var id in new[] { "OnEnable", "OnDisable", "Awake", "Start", "Hit" }) game.Get(id).SetActive(true);
        });
        game.Frame();
        Assert.Equal(["PLOP", "STAR_UI"], _world.OneShotIds);
    }

    [Fact]
    public void Without_a_sound_controller_nothing_plays_and_nothing_breaks()
    {
        _world.Scene("s", """{ "id": "Thing", "components": [ { "type": "PlaySoundOn", "_onState": "disable" } ] }""");
        var game = _world.Start("s");
        game.Frame();
        game.With(() => game.Get("Thing").SetActive(false));
        game.Frame();
        Assert.Empty(_world.Output.Events);
    }
}

/// <summary>Records its body's velocity each time one of its colliders starts touching another.</summary>
public sealed class ContactVelocityProbe : Behaviour
{
    public List<Vector2> AtContact { get; } = new();

    protected internal override void OnCollisionEnter(Collision collision) =>
        AtContact.Add(GetComponent<Rigidbody>()!.Velocity);
}
