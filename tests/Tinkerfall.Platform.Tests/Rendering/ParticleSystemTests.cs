using Tinkerfall.Platform.Tests.Core;

namespace Tinkerfall.Platform.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly TestContent _content = new();

    public void Dispose() => _content.Dispose();

    private HeadlessGame Burst(string extra = "", string child = "")
    {
        _content.Scene("p", $$"""
            { "objects": [ { "id": "Fx", "position": [1, 2],
                "components": [ { "type": "ParticleSystem", "burst": 8, "lifetime": [0.3, 0.5], "speed": [1, 3], "gravity": [0, -9.8] {{extra}} } ],
                "children": [ {{child}} ] } ] }
            """);
        var game = _content.Game();
        game.Load("p");
        return game;
    }

    [Theory]
    [InlineData(false, 8, 80)]
    // Reduced motion: a quarter, rounded up, and never none.
    [InlineData(true, 2, 20)]
    public void Reduced_motion_emits_a_quarter_of_the_particles(bool reduced, int burst, int stream)
    {
        using var game = Burst(""", "duration": 1, "emissionRate": 80""");
        var fx = game.Get("Fx").GetComponent<ParticleSystem>()!;
        game.With(() => fx.Stop());
        game.Seconds(1f);
        game.With(() =>
        {
            if (reduced) Prefs.SetInt(MachineSettings.ReducedMotionKey, 1);
            fx.Play();
            Assert.Equal(burst, fx.ParticleCount);
        });
        game.Seconds(0.25f);
        // A quarter second of an 80-a-second stream on top of the burst, give or take a frame.
        Assert.InRange(game.With(() => fx.ParticleCount) - burst, stream / 4 - stream / 16 - 1, stream / 4 + stream / 16 + 1);
    }

    [Fact]
    public void The_alive_query_falls_to_false_after_the_last_particle_dies()
    {
        using var game = Burst(""", "duration": 0.1""");
        var fx = game.Get("Fx").GetComponent<ParticleSystem>()!;
        var lastDeath = 0f;
        game.With(() =>
        {
            Assert.Equal(8, fx.ParticleCount);
            Assert.True(fx.IsAlive());
            foreach (var p in fx.Particles) lastDeath = Math.Max(lastDeath, p.Lifetime);
        });
        Assert.InRange(lastDeath, 0.3f, 0.5f);
        game.Seconds(0.2f);
        game.With(() => Assert.False(fx.IsEmitting));
        Assert.True(game.RunUntil(() => !fx.IsAlive(), 2f));
        game.With(() =>
        {
            Assert.Equal(0, fx.ParticleCount);
            Assert.InRange(Time.GameTime, lastDeath - 1e-4, lastDeath + 1 / 60.0 + 1e-4);
        });
    }

    [Fact]
    public void Particles_stop_dying_while_game_time_is_frozen_and_move_under_gravity()
    {
        using var game = Burst(""", "speed": [0, 0], "spreadAngle": 0""");
        var fx = game.Get("Fx").GetComponent<ParticleSystem>()!;
        game.Frames(6);
        game.With(() => Time.TimeScale = 0);
        game.Frames(120);
        game.With(() =>
        {
            Assert.Equal(8, fx.ParticleCount);
            var p = fx.Particles[0];
            Assert.Equal(1f, p.Position.X, 3);
            Assert.True(p.Position.Y < 2f && p.Velocity.Y < 0, "gravity pulls the particle down");
            Time.TimeScale = 1;
        });
        game.Seconds(0.6f);
        game.With(() => Assert.Equal(0, fx.ParticleCount));
    }

    [Fact]
    public void Child_systems_count_for_the_alive_query()
    {
        using var game = Burst(""", "lifetime": [0.1, 0.1], "duration": 0.1""",
            """{ "name": "Sparks", "components": [ { "type": "ParticleSystem", "burst": 2, "lifetime": [2, 2], "duration": 0.1 } ] }""");
        var fx = game.Get("Fx").GetComponent<ParticleSystem>()!;
        game.Seconds(0.5f);
        game.With(() =>
        {
            Assert.Equal(0, fx.ParticleCount);
            Assert.False(fx.IsAlive(withChildren: false));
            Assert.True(fx.IsAlive());
        });
        game.Seconds(2f);
        game.With(() => Assert.False(fx.IsAlive()));
    }

    [Fact]
    public void Looping_and_rate_emission_keep_it_alive_until_stopped_and_reactivation_replays()
    {
        using var game = Burst(""", "loop": true, "burst": 0, "emissionRate": 20""");
        var fx = game.Get("Fx").GetComponent<ParticleSystem>()!;
        game.Seconds(3f);
        game.With(() =>
        {
            Assert.True(fx.IsAlive());
            Assert.InRange(fx.ParticleCount, 5, 11);
            fx.Stop();
        });
        Assert.True(game.RunUntil(() => !fx.IsAlive(), 0.6f));
        game.With(() =>
        {
            fx.GameObject.SetActive(false);
            fx.GameObject.SetActive(true);
            Assert.True(fx.IsEmitting);
        });
    }

    [Fact]
    public void Particles_draw_from_their_own_random_stream()
    {
        static int[] Draws(HeadlessGame g) => g.With(() => Enumerable.Range(0, 5).Select(_ => GameRandom.Range(0, 1000)).ToArray());
        using var withParticles = Burst();
        withParticles.Frames(30);
        _content.Scene("none", """{ "objects": [] }""");
        using var without = _content.Game();
        without.Load("none");
        without.Frames(30);
        Assert.Equal(Draws(without), Draws(withParticles));
    }
}
