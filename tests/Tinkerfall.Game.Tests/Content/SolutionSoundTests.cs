using Tinkerfall.Game;

namespace Tinkerfall.Game.Tests.Content;

/// <summary>
/// Every shipped sub-level's solution played headless with the run's sound controller, listening to what it asks
/// the output to play. What happened in the run is watched on its own (contacts and trigger entries seen by probes
/// on the objects, balloons gone, switches turned, stars taken, the win), and each of those must have been heard
/// with the sound that belongs to it; no sound may start more often than a listener can bear, and leaving the
/// sub-level plays nothing.
/// </summary>
public sealed class SolutionSoundTests
{
    /// <summary>What makes a sound, by the sprite that shows it, and the sound a player must hear.</summary>
    private static readonly Dictionary<string, string> ContactSounds = new()
    {
        ["ball_soccer"] = "SOCCER_BALL", ["ball_basket"] = "BASKET_BALL", ["ball_billiard"] = "BILLYARD_BALL",
        ["ball_bowling"] = "BOWLING_BALL", ["ball_steel"] = "STEEL_BALL", ["ball_tennis"] = "TENNIS_BALL",
        ["book"] = "BOOK_DROP", ["box_cardboard"] = "CARDBOARD_BOX", ["dart"] = "DART", ["car_body"] = "SKATE_BOARD",
        ["plank_short"] = "BOOK_DROP", ["plank_medium"] = "BOOK_DROP", ["plank_long"] = "BOOK_DROP",
        ["ramp_short"] = "BOOK_DROP", ["ramp_medium"] = "BOOK_DROP", ["ramp_long"] = "BOOK_DROP", ["wedge"] = "BOOK_DROP",
        ["rope_node"] = "ROPE",
    };

    /// <summary>A contact or entry this fast (m/s, on one axis) is loud by any measure; slower ones are not required.</summary>
    private const float ClearlyLoud = 1.2f;

    /// <summary>Most starts of one sound within any second of the run.</summary>
    private const int MostPerSecond = 10;

    [Theory]
    [MemberData(nameof(ShippedLevels.SubLevels), MemberType = typeof(ShippedLevels))]
    public void Every_event_of_a_won_solution_is_heard_and_none_machine_guns(string scene)
    {
        using var game = ShippedLevels.Game();
        var output = (RecordingAudioOutput)game.Runtime.Module<AudioModule>()!.Output;
        game.With(() => GameObject.Instantiate(Runtime.Current.Templates.Get("audio/sound", "test", "$")));
        game.Load(scene);
        var watch = new RunWatch(game);
        var solution = game.With(() => Solution.Of(game.Runtime.Scenes.Active));
        var result = new SolutionPlayer(watch).Play(solution);
        Assert.True(result.won, $"{scene}: {result}");
        // The win panel plays its jingle and its stars after the win; time freezes under it once it is up.
        watch.Frames(240);

        var heard = output.OneShots.ToList();
        var ids = heard.Select(e => e.ClipId!).ToList();
        var missing = watch.Expected.Where(e => !ids.Contains(e.Sound)).Select(e => $"{e.Sound} ({e.Why})").Distinct().ToList();
        Assert.True(missing.Count == 0, $"{scene}: never heard {string.Join("; ", missing)}; heard {string.Join(", ", ids.Distinct())}");

        Assert.Equal(1, ids.Count(i => i == "WIN"));
        Assert.Equal(result.stars, ids.Count(i => i == "STAR_UI"));
        Assert.InRange(ids.Count(i => i == "STAR_COLLECT"), Math.Min(1, watch.StarsTaken), watch.StarsTaken);
        Assert.InRange(ids.Count(i => i == "BALLOON_BLAST"), Math.Min(1, watch.BalloonsPopped), watch.BalloonsPopped);
        foreach (var group in heard.GroupBy(e => e.ClipId))
        {
            var times = group.Select(e => e.At).ToList();
            var worst = times.Max(t => times.Count(u => u >= t && u < t + 1.0));
            Assert.True(worst <= MostPerSecond, $"{scene}: {group.Key} started {worst} times within one second");
        }

        // Leaving takes every star and balloon still there down with the scene: no sound of theirs is heard.
        var before = output.OneShots.Count();
        game.Load("menu");
        game.Frame();
        var after = output.OneShots.Skip(before).Select(e => e.ClipId).ToList();
        Assert.DoesNotContain("STAR_COLLECT", after);
        Assert.DoesNotContain("BALLOON_BLAST", after);
    }

    /// <summary>
    /// A play driver that looks at the scene after every frame: once the simulation runs it puts a probe on every
    /// object that can sound, and notes what happened that a player must hear.
    /// </summary>
    private sealed class RunWatch(HeadlessGame game) : IPlayDriver
    {
        private readonly IPlayDriver _inner = new HeadlessPlayDriver(game);
        private readonly HashSet<GameObject> _probed = new();
        private readonly HashSet<GameObject> _gone = new();
        private readonly HashSet<MoveMotorOnCollision> _turned = new();
        private bool _won;

        public List<(string Sound, string Why)> Expected { get; } = new();
        public int StarsTaken { get; private set; }
        public int BalloonsPopped { get; private set; }

        public void Press(Vector2 screen) { _inner.Press(screen); Observe(); }
        public void MoveTo(Vector2 screen, int frames = 1) { for (var i = 0; i < frames; i++) { _inner.MoveTo(screen, 1); Observe(); } }
        public void Release() { _inner.Release(); Observe(); }
        public void Frames(int n) { for (var i = 0; i < n; i++) { _inner.Frames(1); Observe(); } }
        public bool RunUntil(Func<bool> condition, float maxSeconds) => _inner.RunUntil(() => { Observe(); return condition(); }, maxSeconds);
        public T With<T>(Func<T> action) => _inner.With(action);

        private void Observe() => game.With(() =>
        {
            if (GameController.s is not { } controller) return;
            if (controller.state == State.play && !_won) Look(controller);
            if (controller.gameObjective == 0 && controller.state is State.play or State.end) _won = true;
        });

        private void Look(GameController controller)
        {
            StarsTaken = Math.Max(StarsTaken, controller.totalStars);
            if (controller.totalStars > 0) Expected.Add(("STAR_COLLECT", "a star was taken"));
            foreach (var obj in game.Runtime.Scenes.Active.AllObjects())
            {
                var sprite = obj.GetComponent<SpriteRenderer>()?.Sprite;
                if (obj.GetComponent<MoveMotorOnCollision>() is { on: true } sw && _turned.Add(sw))
                {
                    Expected.Add(("REMOTE_BUTTON", $"{obj.Name} was switched"));
                    Expected.Add(("CAR_REMOTE", $"{obj.Name} started a motor"));
                }
                if (sprite == "balloon" && !obj.ActiveInHierarchy && !obj.IsDestroyed && _probed.Contains(obj) && _gone.Add(obj))
                {
                    BalloonsPopped++;
                    Expected.Add(("BALLOON_BLAST", $"{obj.Name} burst"));
                }
                if (!obj.ActiveInHierarchy || !_probed.Add(obj)) continue;
                if (sprite is not null && ContactSounds.TryGetValue(sprite, out var sound)) obj.AddComponent<SoundProbe>().Init(this, sound, own: true);
                else if (sprite == "basket_goal") obj.AddComponent<SoundProbe>().Init(this, "BASKET", own: false);
                else if (sprite == "water_tank") obj.AddComponent<SoundProbe>().Init(this, "PLOP", own: false);
                else if (sprite == "air_flow") obj.AddComponent<SoundProbe>().Init(this, "FAN", own: false, slow: 0.3f);
                else if (obj.GetComponent<JumperController>() is not null) obj.AddComponent<SoundProbe>().Init(this, "BOUNCE", own: false, slow: 0f);
            }
        }

        public void Heard(string sound, string why)
        {
            if (!_won) Expected.Add((sound, why));
        }
    }

    /// <summary>Notes each contact or trigger entry of its object while the simulation runs, with its speed.</summary>
    private sealed class SoundProbe : Behaviour
    {
        private RunWatch? _watch;
        private string _sound = "";
        private bool _own;
        private float _loud = ClearlyLoud;

        public void Init(RunWatch watch, string sound, bool own, float slow = ClearlyLoud)
        {
            _watch = watch;
            _sound = sound;
            _own = own;
            _loud = slow;
        }

        protected internal override void OnCollisionEnter(Collision collision)
        {
            if (_own && GetComponent<Rigidbody>() is not { BodyType: BodyType.Dynamic }) return;
            var v = _own ? GetComponent<Rigidbody>()!.Velocity : collision.OtherVelocity;
            if (collision.Rigidbody is null && !_own) return;
            Note(v, $"{GameObject.Name} was struck at {MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Y)):0.0} m/s");
        }

        protected internal override void OnTriggerEnter(Collider other)
        {
            if (_own || other.AttachedRigidbody is not { BodyType: BodyType.Dynamic } body) return;
            Note(body.Velocity, $"{other.GameObject.Name} entered {GameObject.Name}");
        }

        private void Note(Vector2 v, string why)
        {
            if (GameController.s is not { state: State.play }) return;
            if (MathF.Abs(v.X) > _loud || MathF.Abs(v.Y) > _loud || _loud == 0f) _watch?.Heard(_sound, why);
        }
    }
}
