using Tinkerfall.Reliability.Tests.Game;

namespace Tinkerfall.Reliability.Tests.Monkey;

/// <summary>
/// The monkey's checks catch what they are for: a saboteur that survives scene loads breaks one thing at a known
/// frame, and the run stops there with the object, the fault and the frame in its message.
/// </summary>
public sealed class MonkeyOracleTests : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "tinkerfall-oracle-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_home, recursive: true); } catch (IOException) { }
    }

    public enum Sabotage { NaNPosition, InfiniteScale, Throws }

    private sealed class Saboteur : Behaviour
    {
        public Sabotage What;
        public long AtFrame;

        protected override void Update()
        {
            if (Time.FrameCount < AtFrame) return;
            switch (What)
            {
                case Sabotage.NaNPosition:
                    Transform.LocalPosition = new Vector3(float.NaN, 0, 0);
                    break;
                case Sabotage.InfiniteScale:
                    Transform.LocalScale = new Vector3(1, float.PositiveInfinity, 1);
                    break;
                case Sabotage.Throws:
                    throw new InvalidOperationException("sabotage");
            }
        }
    }

    [Theory]
    [InlineData(Sabotage.NaNPosition, "local position")]
    [InlineData(Sabotage.InfiniteScale, "local scale")]
    [InlineData(Sabotage.Throws, "InvalidOperationException: sabotage")]
    public void A_broken_value_or_an_exception_stops_the_run_at_its_frame_naming_what_broke(Sabotage what, string named)
    {
        using var game = ShippedGame.Launch(_home, seed: 3);
        game.With(() =>
        {
            var saboteur = GameObject.Create("Saboteur");
            GameObject.DontDestroyOnLoad(saboteur);
            var s = saboteur.AddComponent<Saboteur>();
            s.What = what;
            s.AtFrame = 1_500;
        });
        var monkey = new Monkey(game, seed: 3);
        monkey.RunTo(5_000);
        Assert.NotNull(monkey.Fault);
        Assert.Contains(named, monkey.Fault);
        if (what != Sabotage.Throws) Assert.Contains("Saboteur", monkey.Fault);
        Assert.InRange(monkey.Frame, 1_490, 1_510);
    }

    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        string Run(string home)
        {
            using var game = ShippedGame.Launch(home, seed: 11);
            var monkey = new Monkey(game, seed: 11);
            monkey.RunTo(6_000);
            Assert.Null(monkey.Fault);
            return string.Join("\n", monkey.Recent) + "\n" + string.Join(",", monkey.FramesPerScene.OrderBy(p => p.Key, StringComparer.Ordinal));
        }
        var first = Run(_home + "-a");
        var second = Run(_home + "-b");
        Assert.Equal(first, second);
        foreach (var dir in new[] { _home + "-a", _home + "-b" })
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
