using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Play;

/// <summary>The effect pool's growth and reuse, and the watch that hands finished effects back.</summary>
public sealed class EffectPoolTests : IDisposable
{
    private readonly PlayLab _lab = new();

    public void Dispose() => _lab.Dispose();

    private HeadlessGame Start(out PooledParticles pool)
    {
        _lab.Level("level", """{ "name": "Goal", "components": [ { "type": "GameObjective", "objective": "disable" } ] }""");
        var game = _lab.Load("level");
        game.Frame();
        pool = game.With(() => PooledParticles.pooled!);
        return game;
    }

    private static int Playing(List<GameObject> list) => list.Count(o => o.ActiveInHierarchy);

    [Fact]
    public void A_list_grows_by_one_only_when_every_instance_is_still_playing_and_never_shrinks()
    {
        using var game = Start(out var pool);
        var stars = pool.particles[PooledParticles.STARS].list;
        game.With(() => pool.spawn(PooledParticles.STARS, new Vector3(1, 1, 0)));
        Assert.Single(stars);
        game.Seconds(0.2f);
        game.With(() => pool.spawn(PooledParticles.STARS, new Vector3(2, 1, 0)));
        game.With(() => pool.spawn(PooledParticles.STARS, new Vector3(3, 1, 0)));
        Assert.Equal(3, stars.Count);

        game.Seconds(2f);
        Assert.Equal(0, Playing(stars));
        var first = stars.ToArray();
        for (var i = 0; i < 3; i++) game.With(() => pool.spawn(PooledParticles.STARS, new Vector3(-i, 0, 0)));
        Assert.Equal(first, stars);
        Assert.Equal(3, Playing(stars));
        Assert.Equal(new Vector3(0, 0, 0), stars[0].Transform.Position);
        game.With(() => pool.spawn(PooledParticles.STARS, Vector3.Zero));
        Assert.Equal(4, stars.Count);
        Assert.All(stars, s => Assert.Equal(pool.Transform, s.Transform.Parent));
        Assert.Empty(pool.particles[PooledParticles.STARS_END].list);
    }

    [Fact]
    public void A_finished_effect_is_handed_back_at_the_first_half_second_check_after_its_last_particle_died()
    {
        using var game = Start(out var pool);
        game.With(() => pool.spawn(PooledParticles.STARS, Vector3.Zero));
        var effect = pool.particles[PooledParticles.STARS].list[0];
        var system = effect.GetComponent<ParticleSystem>()!;
        var shownAt = game.With(() => Time.GameTime);
        double? diedAt = null;
        while (effect.ActiveSelf && game.With(() => Time.GameTime) - shownAt < 5)
        {
            game.Frame();
            if (diedAt is null && !game.With(() => system.IsAlive(true))) diedAt = game.With(() => Time.GameTime) - shownAt;
        }
        var returnedAt = game.With(() => Time.GameTime) - shownAt;
        Assert.False(effect.ActiveSelf);
        Assert.NotNull(diedAt);
        var check = Math.Ceiling(diedAt!.Value / 0.5 - 1e-6) * 0.5;
        Assert.True(returnedAt >= 0.5);
        Assert.InRange(returnedAt, check, check + 1.5 / 60);
    }

    [Fact]
    public void The_watch_stands_still_while_game_time_is_frozen()
    {
        using var game = Start(out var pool);
        game.With(() => pool.spawn(PooledParticles.STARS, Vector3.Zero));
        game.With(() => Time.TimeScale = 0);
        game.Frames(300);
        Assert.Equal(1, Playing(pool.particles[PooledParticles.STARS].list));
        game.With(() => Time.TimeScale = 1);
        game.Seconds(1.6f);
        Assert.Equal(0, Playing(pool.particles[PooledParticles.STARS].list));
    }

    [Fact]
    public void A_reused_instance_keeps_its_rotation_unless_the_request_gives_one()
    {
        using var game = Start(out var pool);
        var bursts = pool.particles[PooledParticles.BALLOON_EXPLODED].list;
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        game.With(() => pool.spawn(PooledParticles.BALLOON_EXPLODED, new Vector3(1, 2, 0), turned));
        Assert.Equal(45f, game.With(() => bursts[0].Transform.EulerZ), 3);
        game.With(() => bursts[0].Transform.LocalScale = new Vector3(2, 2, 1));
        game.Seconds(2f);
        Assert.False(bursts[0].ActiveSelf);

        game.With(() => pool.spawn(PooledParticles.BALLOON_EXPLODED, new Vector3(-1, 0, 0)));
        var reused = Assert.Single(bursts);
        Assert.True(reused.ActiveSelf);
        Assert.Equal(new Vector3(-1, 0, 0), reused.Transform.Position);
        Assert.Equal(45f, game.With(() => reused.Transform.EulerZ), 3);
        Assert.Equal(new Vector3(2, 2, 1), reused.Transform.LocalScale);

        game.With(() => pool.spawn(PooledParticles.BALLOON_EXPLODED, Vector3.Zero));
        Assert.Equal(0f, game.With(() => bursts[1].Transform.EulerZ), 3);
    }
}
